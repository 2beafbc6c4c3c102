/*
 * Runs the headless player with a chosen --sdk and checks how start-up ends when the native SDK
 * answers, fails, stays silent or sends an event. Run supplies the shared arguments, and each test
 * adds an --sdk-script that makes named calls misbehave, often with --answer to settle the
 * question that follows. Exit code 0 means the game was created, 1 that the arguments or script
 * were refused, and 2 that the shell quit. The printed lines then show which path led there.
 */
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The phone's start-up as a headless player runs it: the device adapters on the stand-in of the native SDK, answered by its script.</summary>
public sealed class DeviceStartTests : IDisposable
{
    /// <summary>
    /// Compared as a whole line. Its count tells the paths apart: once when initialisation
    /// succeeded, even after a retry, and zero when the run quit first.
    /// </summary>
    private const string SdkReady = "<b>[SDKManager]</b> : init sdk success.";
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each row, so each row gets its own temporary
    /// folder and no saved data from another.
    /// </summary>
    private PlayerRun Run(string sdk, params string[] more) => PlayerRun.Start(
        ["--headless", "--exit-when-game-created", "--timeout", "60", "--fps", "0", "--sdk", sdk,
         "--data-dir", _temp["data"], .. more]);

    /// <summary>
    /// /dev/zero has no end, so only the size limit can stop that read. The last row shows that a
    /// misspelt call name is refused rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("", "--sdk-script names no file and holds no JSON")]
    [InlineData("/dev/zero", "is longer than 1,048,576 bytes")]
    [InlineData("{\"fail\":{\"initt\":\"error\"}}", "initt fail, which no class of the stand-in has")]
    public void A_script_that_cannot_be_used_is_one_line_and_exit_code_1(string script, string said)
    {
        var run = Run("android", "--sdk-script", script);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(said, Assert.Single(run.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal)));
        // Stack trace lines in .NET begin this way, so their absence shows that the error was
        // reported without a trace.
        Assert.DoesNotContain("   at ", run.Output + run.Errors);
    }

    [Theory]
    [InlineData("android", "SDK_Android")]
    [InlineData("ios", "SDK_iOS")]
    public void The_device_start_up_logs_in_through_the_SDK_and_analytics_counts_its_player(string sdk, string tag)
    {
        var run = Run(sdk);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Lines;
        Assert.Contains(SdkReady, lines);
        Assert.Contains("game root object created", run.Output);
        // A failed match gives an empty group, not an exception. The two NotEqual checks below
        // therefore have to pass before the values mean anything in the expected analytics line.
        var account = Regex.Match(run.Output, $@"<b>\[{tag}\]</b> : accountId = (\d+)").Groups[1].Value;
        var puid = Regex.Match(run.Output, "\"puid\":\"(pu[0-9a-f]+)\"").Groups[1].Value;
        Assert.NotEqual("", account);
        Assert.NotEqual("", puid);
        Assert.Contains($"\"os\":\"{sdk}\"", run.Output);
        Assert.Contains($"[devserver] analytics /track from distinct ID \"{puid}\", account \"{account}\"", lines);
        // Catches an event sent under another ID, for instance one tracked before the login had
        // supplied the puid.
        Assert.DoesNotContain(lines, l => l.StartsWith("[devserver] analytics /track from", StringComparison.Ordinal) && !l.Contains(puid, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[devserver] analytics /track: gameStart", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("confirm", 0)]
    [InlineData("cancel", 2)]
    public void A_failed_initialisation_asks_and_the_answer_retries_or_quits(string answer, int exitCode)
    {
        // failTimes limits the failure to the first init, so confirm retries into a working SDK
        // and ends with 0, while cancel ends with 2 and no ready line.
        var run = Run("android", "--answer", answer, "--sdk-script", """{"fail":{"init":"error"},"failTimes":{"init":1}}""");

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Single(run.Lines, l => l.StartsWith("[error] <b>[SDKManager]</b> : init sdk failed, error - {errorDomain=", StringComparison.Ordinal));
        Assert.Equal(exitCode == 0 ? 1 : 0, run.Lines.Count(l => l == SdkReady));
    }

    /// <summary>
    /// Three ways to hang a start: a call that throws, an answer that is not valid JSON, and no
    /// answer at all. Each happens once, so the retry can succeed.
    /// </summary>
    [Theory]
    [InlineData("""{"fail":{"showLoginView":"exception"},"failTimes":{"showLoginView":1}}""", "java.lang.IllegalStateException: showLoginView failed")]
    [InlineData("""{"fail":{"currentAccessToken":"garbled"},"failTimes":{"currentAccessToken":1}}""", "the native SDK's answer cannot be read (JsonException)")]
    [InlineData("""{"fail":{"init":"silent"},"failTimes":{"init":1}}""", "the native SDK did not answer init within 2 s")]
    public void A_start_the_native_SDK_leaves_hanging_asks_and_the_retry_goes_on_to_the_game(string script, string error)
    {
        var settings = _temp["limit.json"];
        // Two seconds keeps the silent row short. That row's expected message quotes the limit, so
        // the two values have to change together.
        File.WriteAllText(settings, """{"SdkStartTimeLimitSeconds":2}""");

        var run = Run("android", "--answer", "confirm", "--settings", settings, "--sdk-script", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.Lines, l => l.StartsWith("[error] <b>[SDKManager]</b> : init sdk failed, error - " + error, StringComparison.Ordinal));
        Assert.Single(run.Lines, l => l == SdkReady);
    }

    [Fact]
    public void Addiction_before_the_login_quits_with_the_shell_s_exit_code()
    {
        // The event follows guide with no delay while the script's general delay is 3 seconds, so
        // it arrives before the SDK is ready.
        var run = Run("ios", "--sdk-script", """{"delaySeconds":3,"uiEvents":[{"type":"Addiction","after":"guide","delaySeconds":0}]}""");

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("<b>[SDK_iOS]</b> : 防沉迷不在游戏时间内", run.Lines);
        Assert.DoesNotContain(SdkReady, run.Lines);
    }

    [Fact]
    public void The_help_names_the_device_choice_and_an_unknown_device_is_refused()
    {
        var help = PlayerRun.Start(["--help"]);
        var wrong = PlayerRun.Start(["--headless", "--sdk", "blackberry"]);

        Assert.Contains("--sdk editor|android|ios", help.Output);
        // This refusal is looked for in Errors, whereas an unusable script is looked for among the
        // printed lines.
        Assert.Equal(1, wrong.ExitCode);
        Assert.Contains("--sdk takes editor, android, ios, not 'blackberry'", wrong.Errors);
    }
}
