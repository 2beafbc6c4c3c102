/*
 * Checks the tool's command line from outside: error text and exit code 1 for mistakes, and a
 * clean stop on signals. Most tests run the tool to its end through ContentTool.Run. The signal
 * test starts the process itself, because it must read output and send a signal while the server
 * runs. The last test hosts DevServer in the test process to collect its log lines. All share the
 * packed sample.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Content.Tests.Support;
using Stormkins.Content.Serving;

namespace Content.Tests.Serving;

/// <summary>The tool's command line as a studio meets it: wrong input is one clear line, Ctrl+C stops the server.</summary>
public sealed class ServeCommandTests(PackedSample sample) : IClassFixture<PackedSample>
{
    /// <summary>
    /// Each row pairs the arguments with text fragments that must all appear on the error stream.
    /// </summary>
    public static TheoryData<string[], string[]> Mistakes => new()
    {
        { ["pack"], ["Option '--source' is required.", "Option '--out' is required.", "Option '--base-url' is required.", "--password-setting"] },
        { ["pack", "--source", "empty", "--out", "out", "--base-url", "http://127.0.0.1:9", "--password", "x"], ["holds no package folder"] },
        { ["serve", "--content", "missing"], ["error: no packed content at", "missing"] },
        { ["serve", "--content", ".", "--port", "0", "--fault", "package=A,kind=snap"], ["unknown fault kind \"snap\"; the kinds are refuse, status, cut,", "delay"] },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_on_the_command_line_names_what_is_wrong_and_exits_1(string[] args, string[] said)
    {
        // Needed by the row that packs from an empty source. The folder is shared by the rows, and
        // creating it again does nothing.
        Directory.CreateDirectory(sample.Temp["empty"]);

        var result = ContentTool.Run(sample.Temp.Path, args);

        Assert.True(result.ExitCode == 1, result.Error + result.Output);
        foreach (var text in said) Assert.Contains(text, result.Error);
        // A mistyped content path must not be created as a side effect.
        Assert.False(Directory.Exists(sample.Temp["missing"]));
    }

    [Fact]
    public void A_port_in_use_is_one_line_naming_port_0()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the tool is sure to find it taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString();

        var result = ContentTool.Run(sample.Temp.Path, "serve", "--content", sample.Root, "--port", port);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal($"error: port {port} on 127.0.0.1 is in use; pick another with --port N, or --port 0 for a free one", result.Error.Trim());
    }

    /// <summary>
    /// 2 is SIGINT, which Ctrl+C sends, and 15 is SIGTERM.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(15)]
    public void Ctrl_C_and_SIGTERM_stop_the_server(int signal)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Stormkins.Content.dll"), "serve", "--content", sample.Root, "--port", "0" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        string? line;
        // Waits for the line that says the server is up; a signal sent during start-up could end
        // the process before it can stop in order. A null line means the output closed without
        // that message.
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.EndsWith("Ctrl+C stops it", StringComparison.Ordinal)) { }
        Assert.NotNull(line);

        // kill returns 0 when the signal was sent.
        Assert.Equal(0, Kill(process.Id, signal));

        var ended = process.WaitForExit(TimeSpan.FromSeconds(20));
        // Ends a hung server before the assertion fails, so it does not outlive the test.
        if (!ended) process.Kill();
        Assert.True(ended, "the server did not stop");
        // A process killed by an unhandled signal does not report 0, so this shows that the server
        // shut itself down.
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("dev server stopped", process.StandardOutput.ReadToEnd());
    }

    [Theory]
    [InlineData("""{"gameId":"other","pn":"p","gameVresion":1}""", "hot patch refused with code 1001: unknown game 'other' for package 'p' (no rule names this game and package at code 1)")]
    [InlineData("[1]", "hot patch refused with code 1002: request body is not a JSON object")]
    public async Task A_refused_hot_patch_request_is_logged_with_the_reason(string body, string logged)
    {
        var log = new List<string>();
        await using var server = await DevServer.StartAsync(new DevServerOptions
        {
            ContentRoot = sample.Root, Port = 0, Log = l => { lock (log) log.Add(l); },
        });
        using var http = new HttpClient();

        await http.PostAsync(server.BaseUrl + "/getBunble", new StringContent(body, Encoding.UTF8, "application/json"));

        // The reply can reach the client before the server has finished with the request, so the
        // log is read only once the server is idle. The lock is needed because the server adds
        // lines from its own threads.
        Assert.True(server.WaitIdle(TimeSpan.FromSeconds(10)));
        lock (log) Assert.Contains("[devserver] " + logged, log);
    }

    /// <summary>
    /// Process.Kill ends a process outright on Unix and cannot send a chosen signal, so the C
    /// library is called directly.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
