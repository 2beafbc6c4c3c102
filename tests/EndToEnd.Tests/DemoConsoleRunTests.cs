namespace EndToEnd.Tests;

/// <summary>The demo console as the player opens it from the command line, headless, pressing rows through its input.</summary>
public sealed class DemoConsoleRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "console-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(new string[0], "android")]
    [InlineData(new[] { "--sdk", "ios" }, "ios")]
    public void The_console_scene_runs_on_the_stand_in_and_its_presses_reach_the_sdk(string[] sdk, string platform)
    {
        var run = PlayerRun.Start(
        [
            "--scene", "DemoConsole", "--headless", "--fps", "60", "--fixed-step", "--exit-after-frames", "200", "--timeout", "60",
            "--data-dir", Path.Combine(_dir, "data"), "--console-press", "init", "--console-press", "loginWithVisitor", .. sdk,
        ]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.Lines, l => l.StartsWith($"device SDK stand-in installed ({platform}", StringComparison.Ordinal));
        Assert.Contains("scene 'DemoConsole' loaded", run.Lines);
        Assert.Contains("set ingame params listener", run.Lines);
        Assert.Contains("console-press: init", run.Lines);
        Assert.Contains("console-press: loginWithVisitor", run.Lines);
        Assert.Contains("[OrvixSDK] init ok, content version 1.0", run.Lines);
        Assert.DoesNotContain(run.Lines, l => l.Contains("ListDemoManager", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
    }
}
