using Stormkins.Engine;
using Stormkins.Engine.Tasks;

namespace Bridge;

/// <summary>
/// Reads a "file://" address on the thread pool and completes on the main thread at a frame boundary,
/// as a web request does. Stands in for the engine's web request for local files until that lands.
/// </summary>
internal sealed class ShippedFileRequest : IWaitCondition
{
    private ShippedFileRequest() { }

    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public byte[]? Data { get; private set; }

    public static ShippedFileRequest Get(string uri)
    {
        var request = new ShippedFileRequest();
        var world = World.Current;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            byte[]? data = null;
            try
            {
                var u = new Uri(uri);
                if (u.IsFile) data = File.ReadAllBytes(u.LocalPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or UriFormatException)
            {
                data = null;
            }
            world.Post(() =>
            {
                request.Data = data;
                request.Succeeded = data is not null;
                request.IsDone = true;
            });
        });
        return request;
    }
}
