using Stormkins.Engine.Assets;
using Stormkins.Engine.Net;
using Stormkins.Engine.Tasks;

namespace Bridge;

/// <summary>
/// An asset bundle fetched through a web request (file, package-entry or http address) and loaded
/// from the received bytes; <see cref="Bundle"/> is null when either step failed.
/// </summary>
internal sealed class ShippedBundleRequest : IWaitCondition
{
    private readonly WebRequest _request;
    private AssetBundle? _bundle;
    private bool _loaded;

    private ShippedBundleRequest(WebRequest request) => _request = request;

    public static ShippedBundleRequest Send(string uri) => new(WebRequest.Get(uri).Send());

    public bool IsDone => _request.IsDone;

    public AssetBundle? Bundle
    {
        get
        {
            if (!_loaded && _request.IsDone)
            {
                _loaded = true;
                if (_request.Result == WebRequestResult.Success && _request.Data is { } data)
                    _bundle = AssetBundle.LoadFromMemory(data, _request.Url[(_request.Url.LastIndexOf('/') + 1)..]);
            }
            return _bundle;
        }
    }
}
