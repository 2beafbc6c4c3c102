/*
 * Checks the exact text and level of the lines that the logging calls write. Each test that
 * expects lines, or their absence, opens a LogCapture first, writes, and then compares what was
 * collected. The table of lines holds its calls as delegates, so nothing is written until the
 * capture exists.
 */
using Bridge.Logger;
using Shell.Tests.Support;
using Stormkins.Engine.Logging;

namespace Shell.Tests.Logger;

public class LogTests
{
    /// <summary>
    /// A null or empty hex colour falls back to #2ee3ecff. A hex colour tints only the header,
    /// while a TextCol wraps the whole line. Null header and text are written as empty strings.
    /// </summary>
    public static TheoryData<Action, LogLevel, string> Lines => new()
    {
        { () => Log.Info("GameEntry", "game start!"), LogLevel.Info, "<b>[GameEntry]</b> : game start!" },
        { () => Log.Warning("Zip", "slow"), LogLevel.Warning, "<b>[Zip]</b> : slow" },
        { () => Log.Error("SDKManager", "init sdk failed, error - x"), LogLevel.Error, "<b>[SDKManager]</b> : init sdk failed, error - x" },
        { () => Log.Info("ff0000ff", "H", "m"), LogLevel.Info, "<b><color=#ff0000ff>[H]</color></b> : m" },
        { () => Log.Info("", "H", "m"), LogLevel.Info, "<b><color=#2ee3ecff>[H]</color></b> : m" },
        { () => Log.Warning(null, "H", "m"), LogLevel.Warning, "<b><color=#2ee3ecff>[H]</color></b> : m" },
        { () => Log.Error("", "H", "m"), LogLevel.Error, "<b><color=#2ee3ecff>[H]</color></b> : m" },
        { () => Log.Info(Log.TextCol.Cyan, "H", "m"), LogLevel.Info, "<color=cyan><b>[H]</b> : m</color>" },
        { () => Log.Info(Log.TextCol.ServerResp, "H", "m"), LogLevel.Info, "<color=#adc555ff><b>[H]</b> : m</color>" },
        // Braces in arguments are text, not format items.
        { () => Log.Info("A{0}", "{\"code\":1} {1} {"), LogLevel.Info, "<b>[A{0}]</b> : {\"code\":1} {1} {" },
        { () => Log.Error("x", "}{"), LogLevel.Error, "<b>[x]</b> : }{" },
        { () => Log.Info(Log.TextCol.Red, "{", "}"), LogLevel.Info, "<color=red><b>[{]</b> : }</color>" },
        { () => Log.Info(null, (string?)null), LogLevel.Info, "<b>[]</b> : " },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_operation_writes_its_line_at_its_level(Action write, LogLevel level, string expected)
    {
        using var log = new LogCapture();
        write();
        Assert.Equal([(level, expected)], log.Lines);
    }

    [Fact]
    public void The_colour_table_has_the_ten_colours()
    {
        string[] expected = ["cyan", "magenta", "green", "yellow", "white", "red", "#bd868dff", "#4fba70ff", "#557bc6ff", "#adc555ff"];
        // The casts from 0 to 9 pin the enum's numeric order as well as its strings: 0 is cyan, 5
        // is red and 9 is #adc555ff.
        Assert.Equal(expected, Enumerable.Range(0, 10).Select(i => Log.TextCol2StrMap[(Log.TextCol)i]));
    }

    [Fact]
    public void Writes_nothing_for_editor_lines_an_unknown_colour_or_an_exception()
    {
        using var log = new LogCapture();
        Log.EditorInfo("H", "m");
        Log.EditorInfo(Log.TextCol.Green, "H", "m");
        // The table's values end at 9, so 10 has no entry and the lookup throws before a line is
        // written.
        Assert.Throws<KeyNotFoundException>(() => Log.Info((Log.TextCol)10, "H", "m"));
        var ex = Assert.Throws<InvalidOperationException>(() => Log.Exception("Zip", "bad {0}"));
        Assert.Equal("<b>[Zip]</b> : bad {0}", ex.Message);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Lines_from_worker_threads_all_arrive_whole()
    {
        using var log = new LogCapture();
        Parallel.For(0, 200, i => Log.Info("Zip", "entry " + i));
        // The 200 texts differ from each other, so a lost line lowers the count of the set and a
        // garbled one fails the check of each text.
        var texts = log.Texts.ToHashSet();
        Assert.Equal(200, texts.Count);
        Assert.All(Enumerable.Range(0, 200), i => Assert.Contains($"<b>[Zip]</b> : entry {i}", texts));
    }
}
