/*
 * Exercises EngineLog, whose console, file and file opener are static and so shared by the tests.
 * A test points the console at a StringWriter or at nothing, attaches a log file in a temp folder,
 * writes lines, and then compares what reached the two outputs. Lines are queued, so a test calls
 * Flush or DetachFile before it looks at the results. Dispose puts the shared state back after
 * each test.
 */
using Stormkins.Engine.Logging;

namespace Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        // The file is detached first, so that the log has let go of it before the temp folder is
        // disposed.
        EngineLog.DetachFile();
        EngineLog.OpenFile = OpenLog;
        EngineLog.SetConsole(Console.Out);
        _temp.Dispose();
    }

    private static readonly Func<string, Stream> OpenLog = EngineLog.OpenFile;

    [Fact]
    public void A_full_disk_loses_the_lines_it_has_no_room_for_and_never_the_process()
    {
        EngineLog.SetConsole(TextWriter.Null);
        // The Linux device /dev/full opens normally but refuses writes with a "no space" error, so
        // the failure comes when lines are written and not when the file is attached.
        EngineLog.OpenFile = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        EngineLog.AttachFile(_temp["Player.log"]);

        EngineLog.Info("a line the disk has no room for");
        EngineLog.Flush();
        EngineLog.Info("the last line of a run");
        EngineLog.DetachFile();
        // Attaching again after the failed writes must work too. There is no assertion: the test
        // passes when no exception escapes from these calls.
        EngineLog.AttachFile(_temp["Player.log"]);
        EngineLog.DetachFile();
    }

    [Fact]
    public void The_previous_runs_log_is_renamed_not_copied_so_rotating_needs_no_room()
    {
        var file = _temp["Player.log"];
        File.WriteAllText(file, "last run\n");
        // This older log has to give way to the renamed one; its text must be gone from
        // Player-prev.log afterwards.
        File.WriteAllText(_temp["Player-prev.log"], "the run before\n");
        // A writer of the last run still holding its file: after a rename its lines land in the kept log.
        using var lastRun = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));

        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.AttachFile(file);
        lastRun.Write("its final line\n");
        lastRun.Flush();
        EngineLog.Info("this run");
        EngineLog.DetachFile();

        // The final line was written after AttachFile returned. A copy taken during the attach
        // would hold only "last run", so finding both lines here shows that the file itself was
        // moved.
        Assert.Equal("last run\nits final line\n", File.ReadAllText(_temp["Player-prev.log"]));
        // Single shows that the new run began with an empty file; EndsWith skips the time in front
        // of the text.
        Assert.EndsWith("this run", File.ReadAllLines(file).Single());
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole_and_each_thread_keeps_its_order()
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console);
        var file = _temp["Player.log"];
        EngineLog.AttachFile(file);

        Parallel.For(0, 8, t =>
        {
            // Even lines are Info and odd ones Error, so the order check below also covers a
            // thread that switches between levels. Eight threads with 500 lines give the 4000
            // expected.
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
            // Filtering keeps the relative order, so this checks the order within a thread and
            // leaves the interleaving between threads open.
            var mine = consoleLines.Where(l => l.Contains($"t{t} line ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 500).Select(i => (i % 2 == 0 ? "" : "[error] ") + $"t{t} line {i}"), mine);
        }
    }

    /// <summary>
    /// Line breaks and control characters become visible escapes, so "msg\r\nfake" cannot pass for
    /// two records. Tabs and non-ASCII letters are kept.
    /// </summary>
    [Theory]
    [InlineData("unzip a.txt\n<b>[AppResHotUpdate]</b> : all asset download over", "unzip a.txt\\n<b>[AppResHotUpdate]</b> : all asset download over")]
    [InlineData("msg\r\nfake", "msg\\r\\nfake")]
    [InlineData("bell\u0007 esc\u001b[2J del\u007f nel\u0085 ls\u2028", "bell\\u0007 esc\\u001B[2J del\\u007F nel\\u0085 ls\\u2028")]
    [InlineData("tab\tkept, 中文 kept", "tab\tkept, 中文 kept")]
    public void A_record_with_line_breaks_or_control_characters_stays_one_escaped_line(string message, string written)
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console);
        var file = _temp["Player.log"];
        EngineLog.AttachFile(file);

        EngineLog.Info(message);
        EngineLog.DetachFile();
        EngineLog.SetConsole(TextWriter.Null);

        Assert.Equal(written + Environment.NewLine, console.ToString());
        var line = Assert.Single(File.ReadAllLines(file));
        // Only the text up to the first space, the time of day, is cut off, so spaces inside the
        // message survive.
        Assert.Equal(written, line[(line.IndexOf(' ') + 1)..]);
    }

    [Fact]
    public void Flush_hands_every_queued_line_to_the_console_before_it_returns()
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console);

        EngineLog.Warning("careful");
        // No file is attached here and nothing is detached, so Flush alone must bring the line
        // out.
        EngineLog.Flush();

        Assert.Equal("[warning] careful" + Environment.NewLine, console.ToString());
    }

    /// <summary>
    /// A style change writes a reset and then the styles still open: green inside bold gives reset,
    /// bold, colour. Closing both tags after "y" gives a single reset, as no text stands between
    /// them. Tags or colour names that are not recognised stay as plain text.
    /// </summary>
    [Theory]
    [InlineData("<b>[GameEntry]</b> : game start!", "\e[0m\e[1m[GameEntry]\e[0m : game start!")]
    [InlineData("<color=#ff0000>失败</color> <b>x <color=green>y</color></b>",
        "\e[0m\e[38;2;255;0;0m失败\e[0m \e[0m\e[1mx \e[0m\e[1m\e[38;2;0;128;0my\e[0m")]
    [InlineData("a < b, <i>not ours</i>, <color=nope>x</color>", "a < b, <i>not ours</i>, <color=nope>x</color>")]
    [InlineData("plain", "plain")]
    public void A_terminal_console_shows_the_tags_as_escape_sequences_while_the_file_keeps_the_text(string line, string shown)
    {
        var console = new StringWriter();
        EngineLog.SetConsole(console, renderRichText: true);
        var file = _temp["Player.log"];
        EngineLog.AttachFile(file);

        EngineLog.Info(line);
        EngineLog.DetachFile();

        Assert.Equal(shown + Environment.NewLine, console.ToString());
        Assert.EndsWith(" " + line, Assert.Single(File.ReadAllLines(file)));
    }
}
