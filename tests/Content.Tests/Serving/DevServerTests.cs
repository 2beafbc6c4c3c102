using System.Net;
using Content.Tests.Support;
using Stormkins.Content.Packing;
using Stormkins.Content.Serving;

namespace Content.Tests.Serving;

public sealed class DevServerTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task A_server_started_before_its_content_folder_exists_serves_what_is_packed_into_it_later()
    {
        var root = _temp["not-yet"];
        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = root, Port = 0, Log = _ => { } });
        using var http = new HttpClient();

        ContentPacker.Pack(new PackOptions
        {
            SourceDir = SampleSource.Make(_temp), OutDir = root, BaseUrl = server.BaseUrl, Password = SampleSource.Password, Log = _ => { },
        });

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl + "/packages/v1/Levels.zip")).StatusCode);
    }

    [Fact]
    public async Task A_request_made_before_a_server_started_in_the_background_is_running_is_answered_once_it_is()
    {
        var address = DevServer.StartInBackground(new DevServerOptions { ContentRoot = _temp["content"], Port = 0, Log = _ => { } }, out var started);
        using var http = new HttpClient();
        var early = await http.GetAsync(address + "/health");

        await using var server = await started;
        Assert.Equal(address, server.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, early.StatusCode);
        Assert.Equal("ok", await early.Content.ReadAsStringAsync());
    }
}
