/*
 * Starts the player on the DemoConsole scene and judges it by its exit code and printed lines,
 * headless for two SDK choices and once in a window under xvfb-run. The presses go in as
 * --console-press arguments, and the window run also leaves a screenshot to measure. Data folder
 * and screenshot live in a temporary folder that is disposed after each test. The window test
 * needs the player built beforehand, in the folder that PlayerBuildDir works out from the test's
 * own output path.
 */
namespace EndToEnd.Tests;

/// <summary>The demo console as the player opens it from the command line, headless, pressing rows through its input.</summary>
public sealed class DemoConsoleRunTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
    }

    /// <summary>
    /// The first row passes no --sdk and still expects android, so it pins the platform this scene
    /// gets by default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "android")]
    [InlineData(new[] { "--sdk", "ios" }, "ios")]
    public void The_console_scene_runs_on_the_stand_in_and_its_presses_reach_the_sdk(string[] sdk, string platform)
    {
        var run = PlayerRun.Start(
        [
            "--scene", "DemoConsole", "--headless", "--fps", "60", "--fixed-step", "--exit-after-frames", "200", "--timeout", "60",
            "--data-dir", _temp["data"], "--console-press", "init", "--console-press", "loginWithVisitor", .. sdk,
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.Lines, l => l.StartsWith($"device SDK stand-in installed ({platform}", StringComparison.Ordinal));
        Assert.Contains("scene 'DemoConsole' loaded", run.Lines);
        Assert.Contains("set ingame params listener", run.Lines);
        Assert.Contains("console-press: init", run.Lines);
        Assert.Contains("console-press: loginWithVisitor", run.Lines);
        // The press line alone shows that the row was pressed; this one shows that the SDK
        // answered it.
        Assert.Contains("[OrvixSDK] init ok, content version 1.0", run.Lines);
        Assert.DoesNotContain(run.Lines, l => l.Contains("ListDemoManager", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_window_the_presses_land_through_the_window_s_input_and_the_frame_is_saved()
    {
        var shot = _temp["console.png"];
        // The run lasts to frame 241 so that frame 240, the one saved, is reached before the exit.
        // The -a switch lets xvfb-run pick a free display number.
        var run = PlayerRun.Start(
        [
            "--scene", "DemoConsole", "--fps", "60", "--fixed-step", "--screenshot", shot, "--screenshot-frame", "240",
            "--exit-after-frames", "241", "--timeout", "90", "--data-dir", _temp["data"],
            "--sdk-script", "{\"delaySeconds\":0.5}", "--console-press", "init", "--console-press", "fetch ranking list",
        ], playerDir: PlayerBuildDir(), launcher: ["xvfb-run", "-a", "-s", "-screen 0 1920x2400x24"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("console-press: fetch ranking list", run.Lines);
        Assert.Contains("screenshot of frame 240 (1080x1920) saved to " + shot, run.Lines);
        // A PNG of this size in one flat colour compresses to far less than 50,000 bytes, so the
        // length tells a drawn frame from a blank one.
        Assert.True(new FileInfo(shot).Length > 50_000, "the frame looks empty");
    }

    /// <summary>The player's own build folder (one per system), which has the window library's native part beside it.</summary>
    private static string PlayerBuildDir()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last folder of the output path is the framework and its parent the configuration. A
        // test built as Release therefore looks for the Release player.
        var (framework, configuration) = (output.Name, output.Parent!.Name);
        // Climbs until a folder holds Stormkins.slnx, then goes down into the player's output for
        // the current runtime identifier. Above the root Parent is null, which ends the loop and
        // leads to the exception.
        for (var dir = output; dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stormkins.slnx"))) return Path.Combine(dir.FullName, "src", "Player", "bin", configuration, framework,
                    System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier);
        throw new DirectoryNotFoundException("the repository was not found above the test folder");
    }
}
