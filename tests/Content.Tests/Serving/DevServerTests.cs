/*
 * Checks that a dev server whose content folder does not exist at start still serves a version
 * packed into it afterwards. The server has to start first: port 0 lets the system choose a port,
 * and the pack needs the resulting BaseUrl.
 */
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
}
