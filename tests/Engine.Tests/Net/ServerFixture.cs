namespace Engine.Tests.Net;

/// <summary>One test server per test class; tests give their routes distinct paths.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public TestHttpServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await TestHttpServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
