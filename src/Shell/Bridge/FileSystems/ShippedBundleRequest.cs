using Stormkins.Engine.Assets;
using Stormkins.Engine.Tasks;

namespace Bridge;

/// <summary>
/// Loads an asset bundle from a "file://" address as the engine's bundle request does, over
/// <see cref="ShippedFileRequest"/>; <see cref="Bundle"/> is null when it could not be loaded.
/// </summary>
internal sealed class ShippedBundleRequest : IWaitCondition
{
    private readonly ShippedFileRequest _file;
    private AssetBundle? _bundle;
    private bool _loaded;

    private ShippedBundleRequest(ShippedFileRequest file) => _file = file;

    public static ShippedBundleRequest Send(string uri) => new(ShippedFileRequest.Get(uri));

    public bool IsDone => _file.IsDone;

    public AssetBundle? Bundle
    {
        get
        {
            if (!_loaded && _file.IsDone)
            {
                _loaded = true;
                if (_file.Data is { } data) _bundle = AssetBundle.LoadFromMemory(data);
            }
            return _bundle;
        }
    }
}
