/*
 * Fetches asset bundles through AssetBundleRequest from an http, a file and a jar address, and
 * checks what a waiting task sees on success and on failure. Address puts the bytes where the
 * chosen kind of address can reach them, and Fetch runs a task on a scene object and steps frames
 * until it ends. The server comes from the class fixture and is shared by the tests, while the
 * folders and the frame stepper belong to one test instance.
 */
using System.Collections;
using System.IO.Compression;
using Engine.Tests.Core;
using Engine.Tests.Net;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Net;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Assets;

public sealed class AssetBundleRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private readonly List<TempDir> _folders = new();

    private readonly TestHttpServer _server = fixture.Server;
    private readonly NetFrames _net = new();

    /// <summary>
    /// StartTask is called on a component, so the tests need one with no behaviour of its own.
    /// </summary>
    private sealed class Host : Component { }

    private static byte[] Bundle() => new AssetBundleWriter().AddTemplate("Game", """{ "name": "Game" }""").ToArray();

    /// <summary>
    /// The address ends in the given name for each source, because the tests expect the bundle's
    /// name and the error texts to carry that last segment.
    /// </summary>
    private string Address(string source, byte[] bytes, string name)
    {
        var folder = new TempDir();
        _folders.Add(folder);
        var file = folder[name];
        File.WriteAllBytes(file, bytes);
        switch (source)
        {
            case "http":
                _server.ServeBytes("/bundles/" + name, bytes);
                return _server.Url("/bundles/" + name);
            case "file":
                return new Uri(file).AbsoluteUri;
            default:
                var package = folder["base.apk"];
                using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
                    zip.CreateEntryFromFile(file, "assets/DataAssets/" + name);
                return "jar:" + new Uri(package).AbsoluteUri + "!/assets/DataAssets/" + name;
        }
    }

    /// <summary>Runs the request as the boot does: a task yields it and takes the bundle afterwards.</summary>
    private (AssetBundleRequest Request, AssetBundle? Bundle) Fetch(string uri)
    {
        var host = new SceneObject(_net.Frames.World, "Entry").AddComponent<Host>();
        AssetBundleRequest? request = null;
        AssetBundle? bundle = null;
        var finished = false;

        IEnumerator LoadGame()
        {
            request = AssetBundleRequest.Send(uri);
            yield return request;
            // Read only after the yield, when the request has ended; on failure this is null and
            // the task still runs on to set finished.
            bundle = request.Bundle;
            finished = true;
        }

        host.StartTask(LoadGame());
        _net.StepUntil(() => finished, uri);
        return (request!, bundle);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("file")]
    [InlineData("jar")]
    public void A_bundle_arrives_through_a_web_request_and_its_task_takes_it(string source)
    {
        var (request, bundle) = Fetch(Address(source, Bundle(), "res_prefabs_init.abpak"));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.NotNull(bundle);
        // The name keeps its extension and drops the folders or archive path before it.
        Assert.Equal("res_prefabs_init.abpak", bundle.Name);
        Assert.Equal("Game", bundle.LoadTemplate("Game")!.InstantiateIn(_net.Frames.World).Name);
    }

    [Fact]
    public void A_failed_request_or_bytes_that_are_not_a_bundle_give_no_bundle()
    {
        using var log = new LogCapture();
        _server.ServeStatus("/bundles/missing.abpak", 404);

        var (missing, none) = Fetch(_server.Url("/bundles/missing.abpak"));
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Null(none);
        Assert.NotNull(missing.Error);

        // The server delivers these bytes successfully, so the failure comes from reading them as
        // a bundle: DataProcessingError here, against ProtocolError for the 404 above.
        var (garbage, alsoNone) = Fetch(Address("http", "not a bundle"u8.ToArray(), "garbage.abpak"));
        Assert.Equal(WebRequestResult.DataProcessingError, garbage.Result);
        Assert.Null(alsoNone);
        Assert.Equal("'garbage.abpak' is not an asset bundle", garbage.Error);
        Assert.Contains(log.Errors, e => e.Contains("asset bundle 'garbage.abpak' cannot be loaded"));
    }

    /// <summary>
    /// The test framework calls this after each test, so files behind file and jar addresses stay
    /// in place while a request reads them.
    /// </summary>
    public void Dispose()
    {
        foreach (var folder in _folders) folder.Dispose();
    }
}
