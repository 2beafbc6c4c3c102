using Stormkins.Engine.Net;
using Stormkins.Engine.Tasks;

namespace Stormkins.Engine.Assets;

/// <summary>
/// Fetches an asset bundle through a web request (http(s), file:// or jar:file://…!/… addresses) and
/// loads it once the bytes are in. A task yields it to wait until it is done; <see cref="Bundle"/> is
/// then the loaded bundle, or null when the request failed or the bytes were not a bundle.
/// </summary>
public sealed class AssetBundleRequest : IWaitCondition
{
    private readonly string _name;
    private AssetBundle? _bundle;
    private bool _loaded;

    private AssetBundleRequest(WebRequest request, string name)
    {
        Request = request;
        _name = name;
    }

    /// <summary>Starts the request (main thread).</summary>
    public static AssetBundleRequest Send(string uri)
    {
        ArgumentException.ThrowIfNullOrEmpty(uri);
        return new AssetBundleRequest(WebRequest.Get(uri).Send(), NameOf(uri));
    }

    /// <summary>The underlying request: progress, status code and error text.</summary>
    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    /// <summary>The request's result, except that bytes which are not a bundle count as a processing error.</summary>
    public WebRequestResult Result => !IsDone ? WebRequestResult.InProgress
        : Request.Result != WebRequestResult.Success ? Request.Result
        : Bundle is null ? WebRequestResult.DataProcessingError
        : WebRequestResult.Success;

    public string? Error => Result switch
    {
        WebRequestResult.InProgress or WebRequestResult.Success => null,
        _ when Request.Result != WebRequestResult.Success => Request.Error,
        _ => $"'{_name}' is not an asset bundle",
    };

    /// <summary>The bundle, loaded on first use after the request is done; null while running or on failure.</summary>
    public AssetBundle? Bundle
    {
        get
        {
            if (!IsDone) return null;
            if (!_loaded)
            {
                _loaded = true;
                if (Request.Result == WebRequestResult.Success && Request.Data is { } data)
                    _bundle = AssetBundle.LoadFromMemory(data, _name);
            }
            return _bundle;
        }
    }

    public void Abort() => Request.Abort();

    private static string NameOf(string uri)
    {
        var path = uri;
        var bang = path.LastIndexOf('!');
        if (bang >= 0) path = path[(bang + 1)..];
        var query = path.IndexOfAny(['?', '#']);
        if (query >= 0) path = path[..query];
        var slash = path.LastIndexOf('/');
        var name = Uri.UnescapeDataString(slash >= 0 ? path[(slash + 1)..] : path);
        return name.Length == 0 ? "bundle" : name;
    }
}
