using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// Runs the smoke window under xvfb-run, driven through X by drive-window.sh, and collects its output.
/// A missing xvfb-run fails the test: the windowed path is what these tests are for. Each run has a process
/// group of its own, as a command started from a terminal has, so a Ctrl+C can go to all of it.
/// </summary>
internal sealed record SmokeRun(int ExitCode, string[] Lines, string Errors)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static SmokeRun Start(string steps, string xvfbScreen, params string[] appArgs)
    {
        var xvfbRun = FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is missing: install xvfb, xauth and xdotool (.ci/run does)");
        if (FindOnPath("xdotool") is null) throw new InvalidOperationException("xdotool is missing: install it (.ci/run does)");

        var start = new ProcessStartInfo("setsid")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { xvfbRun, "-a", "-s", $"-screen 0 {xvfbScreen}x24", "bash", Path.Combine(AppContext.BaseDirectory, "drive-window.sh"), steps, "dotnet", SmokeDll() })
            start.ArgumentList.Add(a);
        foreach (var a in appArgs) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the smoke window did not end within {Limit.TotalSeconds} s\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new SmokeRun(process.ExitCode, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.ToString());
    }

    public override string ToString() => $"exit {ExitCode}\n{string.Join('\n', Lines)}\n{Errors}";

    /// <summary>The smoke executable, built next to this project with the same configuration.</summary>
    private static string SmokeDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = baseDir.Name;
        var configuration = baseDir.Parent!.Name;
        var root = baseDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Stormkins.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("repository root not found above " + baseDir.FullName);
        var dll = Path.Combine(root.FullName, "tests", "WindowSmoke", "bin", configuration, framework, "WindowSmoke.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the smoke window is not built", dll);
        return dll;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
