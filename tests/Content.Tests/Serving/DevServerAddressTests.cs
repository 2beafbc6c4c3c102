/*
 * Sends one request for each table row to a running dev server and checks the status, the Allow
 * header and the log. The packed sample is shared by all rows through the class fixture, while
 * each row starts its own server, so its log holds that row's request alone.
 */
using System.Net;
using Stormkins.Content.Serving;

namespace Content.Tests.Serving;

/// <summary>Which address answers which method: the server's own table, as a client meets it.</summary>
public sealed class DevServerAddressTests(PackedSample sample) : IClassFixture<PackedSample>
{
    /// <summary>
    /// Each row gives method, path, expected status and the expected Allow list, null when there
    /// must be none. "/Health/" shows that letter case and a closing slash don't matter; the row
    /// with %2F must not reach rules.json, which lies outside packages.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string?> Requests => new()
    {
        { "GET", "/health", HttpStatusCode.OK, null },
        { "GET", "/Health/", HttpStatusCode.OK, null },
        { "POST", "/health", HttpStatusCode.MethodNotAllowed, "GET" },
        { "POST", "/getBunble", HttpStatusCode.OK, null },
        { "GET", "/getBunble", HttpStatusCode.MethodNotAllowed, "POST" },
        { "GET", "/packages/v1/Levels.zip", HttpStatusCode.OK, null },
        { "HEAD", "/packages/v1/Levels.zip", HttpStatusCode.OK, null },
        { "DELETE", "/packages/v1/Levels.zip", HttpStatusCode.MethodNotAllowed, "GET, HEAD" },
        { "GET", "/packages/v1/Missing.zip", HttpStatusCode.NotFound, null },
        { "GET", "/packages/v1/..%2F..%2Frules.json", HttpStatusCode.NotFound, null },
        { "GET", "/packages/v1", HttpStatusCode.NotFound, null },
        { "GET", "/packages/v1/deep/Levels.zip", HttpStatusCode.NotFound, null },
        { "POST", "/analytics/track", HttpStatusCode.OK, null },
        { "GET", "/analytics/track", HttpStatusCode.MethodNotAllowed, "POST" },
        { "GET", "/faults", HttpStatusCode.OK, null },
        { "POST", "/faults", HttpStatusCode.MethodNotAllowed, "GET, PUT, DELETE" },
        { "GET", "/", HttpStatusCode.NotFound, null },
        { "GET", "/nothing", HttpStatusCode.NotFound, null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Each_address_answers_its_methods_and_names_them_to_a_wrong_one(string method, string path, HttpStatusCode status, string? allowed)
    {
        var log = new List<string>();
        // The server may log from other threads, so both the write and the later read take the
        // lock.
        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentRoot = sample.Root, Port = 0, Log = l => { lock (log) log.Add(l); } });
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + path);
        if (method == "POST") request.Content = new StringContent("""{"gameId":"test","pn":"p","gameVresion":1}""");

        using var reply = await http.SendAsync(request);

        Assert.Equal(status, reply.StatusCode);
        // HttpClient files Allow under the content headers; an empty collection becomes null to
        // match the table.
        Assert.Equal(allowed, reply.Content.Headers.Allow.Count > 0 ? string.Join(", ", reply.Content.Headers.Allow) : null);
        // The reply can arrive before the server has logged it, so the log is read only once the
        // server is idle.
        Assert.True(server.WaitIdle(TimeSpan.FromSeconds(10)));
        lock (log) Assert.Single(log, l => l.StartsWith($"[devserver] {method} ", StringComparison.Ordinal) && l.Contains($" -> {(int)status}", StringComparison.Ordinal));
    }
}
