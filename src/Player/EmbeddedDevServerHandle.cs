using Stormkins.Content.Serving;
using Stormkins.Engine.Logging;

namespace Stormkins.Player;

/// <summary>
/// The embedded dev server of a run, kept off the main thread: its address is known at once and the server
/// starts on a pool thread (a request made meanwhile waits for it); ending the run starts its stop without
/// waiting for it.
/// </summary>
internal sealed class EmbeddedDevServerHandle : IDisposable
{
    private readonly Task<DevServer> _server;

    private EmbeddedDevServerHandle(string baseUrl, Task<DevServer> server)
    {
        BaseUrl = baseUrl;
        _server = server;
        server.ContinueWith(t => EngineLog.Error($"the embedded dev server did not start: {t.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Starts serving the packed sample content (that <paramref name="version"/>, when given); throws
    /// <see cref="DirectoryNotFoundException"/> at once when there is nothing to serve.
    /// </summary>
    public static EmbeddedDevServerHandle Start(string? version)
    {
        var url = EmbeddedDevServer.StartInBackground(null, version, EngineLog.Info, out var server);
        return new EmbeddedDevServerHandle(url, server);
    }

    public void Dispose() =>
        _server.ContinueWith(t => t.Result.DisposeAsync().AsTask(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);
}
