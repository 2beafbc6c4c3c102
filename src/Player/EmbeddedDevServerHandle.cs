using Stormkins.Content.Serving;

namespace Stormkins.Player;

/// <summary>Keeps the embedded dev server for the length of a run and stops it when the run ends.</summary>
internal sealed class EmbeddedDevServerHandle(DevServer server) : IDisposable
{
    public string BaseUrl => server.BaseUrl;

    public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
