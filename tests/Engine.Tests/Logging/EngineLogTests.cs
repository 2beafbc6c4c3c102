using Stormkins.Engine.Logging;

namespace Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        EngineLog.DetachFile();
        EngineLog.SetConsole(Console.Out);
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole_and_each_thread_keeps_its_order()
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console);
        var file = Path.Combine(_dir, "Player.log");
        EngineLog.AttachFile(file);

        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 500; i++) EngineLog.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, $"t{t} line {i}");
        });
        EngineLog.DetachFile();
        EngineLog.SetConsole(TextWriter.Null);

        var consoleLines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var fileLines = File.ReadAllLines(file);
        Assert.Equal(4000, consoleLines.Length);
        Assert.Equal(4000, fileLines.Length);
        // The file has the same lines as the console, each after its time of day.
        Assert.Equal(consoleLines, fileLines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        for (var t = 0; t < 8; t++)
        {
            var mine = consoleLines.Where(l => l.Contains($"t{t} line ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 500).Select(i => (i % 2 == 0 ? "" : "[error] ") + $"t{t} line {i}"), mine);
        }
    }

    [Fact]
    public void Flush_hands_every_queued_line_to_the_console_before_it_returns()
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console);

        EngineLog.Warning("careful");
        EngineLog.Flush();

        Assert.Equal("[warning] careful" + Environment.NewLine, console.ToString());
    }
}
