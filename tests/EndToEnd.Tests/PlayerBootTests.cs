/*
 * Starts the player as a separate process and judges it from outside, by its exit code, its output
 * lines and the files it leaves in its data folder. xUnit builds a new instance for each test
 * case, so a case gets its own temporary folder, made ready in the constructor and released in
 * Dispose. Boot serves the tests that need a configuration override; the others call
 * PlayerRun.Start directly to choose their own arguments, environment or player folder. The signal
 * and second-player tests leave out the exit switch and act on the living process from a callback
 * that fires once the game object has been reported.
 */
using Stormkins.Engine.Assets;

namespace EndToEnd.Tests;

public sealed class PlayerBootTests : IDisposable
{
    /// <summary>
    /// Both markers are compared as whole trimmed lines when searched in Lines, but as a substring
    /// when searched in the text of Player.log.
    /// </summary>
    private const string GameStart = "<b>[GameEntry]</b> : game start!";
    private const string SdkReady = "<b>[SDKManager]</b> : init sdk success.";
    private readonly TempDir _temp = new();

    public PlayerBootTests() => Directory.CreateDirectory(DataDir);

    private string DataDir => _temp["data"];

    private string WriteFile(string name, string text)
    {
        var path = _temp[name];
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The configuration file is written while the argument list is being built, so it is on disk
    /// before the process starts. Extra arguments follow the standard ones.
    /// </summary>
    private PlayerRun Boot(string configJson, params string[] more) => PlayerRun.Start(
        ["--headless", "--scene", "Load", "--exit-when-game-created", "--timeout", "60", "--fps", "0",
         "--data-dir", DataDir, "--config", WriteFile("config.json", configJson), .. more]);

    /// <summary>
    /// The second and third rows share one configuration and differ in the bundle alone, so they
    /// show that a bundle in the data folder takes precedence over the other source.
    /// </summary>
    [Theory]
    [InlineData("""{ "ActiveHotUpdate": false, "ResourceLoadType": 0 }""", false, "Game [FromResources]")]
    [InlineData("""{ "ActiveHotUpdate": false, "ResourceLoadType": 1 }""", false, "Game [Sky, Safe, Start, GameOver]")]
    [InlineData("""{ "ActiveHotUpdate": false, "ResourceLoadType": 1 }""", true, "Game [FromDownloadedBundle]")]
    public void The_boot_reaches_the_game_from_its_source(string config, bool downloadedBundle, string game)
    {
        // The child's name ends up in the "game root object created" line, which is how the test
        // tells this template from the ones in the other two rows.
        if (downloadedBundle)
            new AssetBundleWriter()
                .AddTemplate("Game", """{ "name": "Game", "children": [ { "name": "FromDownloadedBundle" } ] }""")
                .WriteTo(Path.Combine(DataDir, "DataAssets", "res_prefabs_init.abpak"));

        var run = Boot(config);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Lines;
        // IndexOf gives -1 for a missing line, and the check below covers that for both markers:
        // with start = 3 and ready = -1, ready > start is false and the test fails.
        int start = Array.IndexOf(lines, GameStart), ready = Array.IndexOf(lines, SdkReady);
        Assert.True(start >= 0 && ready > start, run.ToString());
        Assert.Contains("game root object created: " + game, lines);
        // With nothing to update, no server starts, and a development run's events go nowhere.
        Assert.DoesNotContain(lines, l => l.StartsWith("[devserver]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("analytics: not sent", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.Contains(GameStart, log);
        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.json")));
    }

    [Fact]
    public void The_default_first_scene_is_the_splash_which_goes_on_to_the_entry_scene()
    {
        // No --scene is passed here, unlike in Boot, so the player picks its first scene itself.
        var run = PlayerRun.Start(["--headless", "--exit-when-game-created", "--timeout", "60", "--data-dir", DataDir]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene 'Splash' loaded", run.Lines);
        Assert.Contains("scene 'Load' loaded", run.Lines);
    }

    [Fact]
    public void Secrets_of_the_build_settings_never_reach_the_log()
    {
        // GetProperty throws when a name is absent, so renaming one of these settings fails the
        // test instead of leaving a value unchecked.
        var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"))).RootElement;
        // The production secret is overridden with a known text, which gives the search below
        // something definite to look for.
        var run = Boot("{}", "--settings", WriteFile("settings.json", """{ "HotPatchProductionSecret": "0123456789abcdef0123456789abcdef" }"""));
        Assert.Equal(0, run.ExitCode);
        var everything = run.Output + run.Errors + File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.DoesNotContain("0123456789abcdef0123456789abcdef", everything);
        Assert.DoesNotContain(shipped.GetProperty("HotPatchEditorSecret").GetString()!, everything);
        Assert.DoesNotContain(shipped.GetProperty("ArchivePassword").GetString()!, everything);
    }

    /// <summary>
    /// The first row is JSON cut off after the colon; the second is valid JSON whose field name
    /// lacks its last letter. They reach different error texts but must end the same way.
    /// </summary>
    [Theory]
    [InlineData("""{ "ResourceLoadType": """, "project configuration overrides do not parse")]
    [InlineData("""{ "ResourceLoadTyp": 0 }""", "overrides name no field \"ResourceLoadTyp\"")]
    public void A_configuration_that_does_not_read_ends_the_run_with_one_clear_line(string config, string expected)
    {
        var run = Boot(config);
        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain(GameStart, run.Lines);
    }

    [Theory]
    [InlineData("missing", "is missing from the resources folder")]
    [InlineData("broken", "\"Configs/ProjectConfig\" does not parse")]
    public void A_player_built_without_a_readable_configuration_asset_says_so_and_exits_1(string fault, string expected)
    {
        // The damage is done to a copy, because the folder beside the tests is the one other runs
        // start from.
        var copy = _temp["player"];
        CopyPlayer(AppContext.BaseDirectory, copy);
        var asset = Path.Combine(copy, "Assets", "Resources", "Configs", "ProjectConfig.json");
        if (fault == "missing") File.Delete(asset);
        else File.WriteAllText(asset, "{ \"GameName\": 5 ");

        // Passing the copy as the player folder makes both the working directory and the started
        // dll come from it.
        var run = PlayerRun.Start(["--headless", "--timeout", "60", "--data-dir", DataDir], copy);

        Assert.Equal(1, run.ExitCode);
        // Assert.Single returns the one matching line, so the two checks below apply to that same
        // line.
        var error = Assert.Single(run.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("Configs/ProjectConfig", error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The rows expect 3 when the time runs out, 0 when the asked number of frames is done, and 1
    /// for arguments that are refused. The screenshot row is refused in combination with
    /// --headless, which the test adds to every row.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--timeout", "0.5" }, 3)]
    [InlineData(new[] { "--exit-after-frames", "5" }, 0)]
    [InlineData(new[] { "--fps" }, 1)]
    [InlineData(new[] { "--answer", "maybe" }, 1)]
    [InlineData(new[] { "--screenshot", "x.png" }, 1)]
    [InlineData(new[] { "--scene", "Nowhere" }, 1)]
    [InlineData(new[] { "--bogus" }, 1)]
    [InlineData(new[] { "--fresh", "--exit-after-frames", "1" }, 1)]
    public void Exit_codes_follow_the_command_line(string[] args, int expected)
    {
        var run = PlayerRun.Start(["--headless", "--data-dir", DataDir, .. args]);
        Assert.True(run.ExitCode == expected, run.ToString());
    }

    /// <summary>
    /// A null display removes DISPLAY from the child's environment, while ":7353" sets it to a
    /// display that cannot be opened; the message must name the right one of the two causes.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "[warning] no display (DISPLAY is not set): running headless")]
    [InlineData(":7353", 0, "[warning] no display (the display :7353 cannot be opened): running headless")]
    [InlineData(null, 1, "[error] --screenshot needs a window, and there is no display (DISPLAY is not set); run under xvfb-run -a")]
    public void Without_a_display_a_windowed_run_says_so_and_goes_on_headless_unless_a_screenshot_was_asked_for(
        string? display, int expected, string line)
    {
        // The expected exit code doubles as the switch: 0 runs without a screenshot, 1 asks for
        // one. No --headless is passed, so the player itself has to notice that there is no
        // display.
        string[] screenshot = expected == 0 ? [] : ["--screenshot", _temp["shot.png"]];
        var run = PlayerRun.Start(["--exit-when-game-created", "--timeout", "60", "--fps", "0", "--data-dir", DataDir, .. screenshot],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(run.ExitCode == expected, run.ToString());
        Assert.Single(run.Lines, l => l.Contains("display", StringComparison.Ordinal));
        Assert.Contains(line, run.Lines);
        // The game object must be reported exactly when the run is expected to succeed.
        Assert.Equal(expected == 0, run.Lines.Any(l => l.StartsWith("game root object created", StringComparison.Ordinal)));
        Assert.False(File.Exists(_temp["shot.png"]));
    }

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    [InlineData(SigHup)]
    public void SIGTERM_SIGINT_and_a_closed_terminal_end_a_headless_run_like_closing_the_window_and_save(int signal)
    {
        // Without --exit-when-game-created the player goes on running, so an exit code of 0 here
        // is the answer to the signal. Kill returns 0 when the signal was sent.
        var run = PlayerRun.Start(["--headless", "--timeout", "60", "--data-dir", DataDir], onLine: "game root object created",
            then: process => Assert.Equal(0, Kill(process.Id, signal)));
        Assert.True(run.ExitCode == 0, run.ToString());
        // Read after the process has ended, so the value comes from a save made no later than the
        // shutdown.
        Assert.Contains("\"CanSave\":{\"int\":1}", File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
    }

    private const int SigHup = 1, SigInt = 2, SigTerm = 15;

    [Fact]
    public void A_second_player_on_the_same_data_folder_says_so_in_one_line_and_exits_with_code_4_leaving_the_first_alone()
    {
        PlayerRun? second = null;
        string? logMeanwhile = null;
        // The second player runs to its end inside the first one's callback, so the first is still
        // holding the data folder. The log is read before the signal, which shows its state while
        // both runs overlapped.
        var first = PlayerRun.Start(["--headless", "--timeout", "60", "--data-dir", DataDir], onLine: "game root object created", then: process =>
        {
            second = PlayerRun.Start(["--headless", "--exit-when-game-created", "--timeout", "60", "--data-dir", DataDir]);
            logMeanwhile = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
            Assert.Equal(0, Kill(process.Id, SigTerm));
        });

        Assert.True(second!.ExitCode == 4, second.ToString());
        // Standard output and standard error are joined before splitting, so a second message on
        // either stream would fail the test.
        var said = Assert.Single((second.Output + second.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("another player is running on the data folder", said);
        Assert.Contains("game root object created", logMeanwhile);
        Assert.False(File.Exists(Path.Combine(DataDir, "Player-prev.log")));
        Assert.True(first.ExitCode == 0, first.ToString());
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. It binds to libc, so the tests that call it need a
    /// Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Subfolders are made first because File.Copy does not create them. File.Copy also throws on
    /// an existing target, so the destination must not already hold these files.
    /// </summary>
    private static void CopyPlayer(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        _temp.Dispose();
    }
}
