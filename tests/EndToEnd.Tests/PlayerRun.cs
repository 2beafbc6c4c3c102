using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>Runs the player as its own process and collects its exit code and standard output.</summary>
public sealed class PlayerRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Errors { get; private init; } = "";
    public string[] Lines => Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The player's folder: by default the one the project reference put beside the tests.</summary>
    /// <param name="launcher">A command the player runs under, with its arguments (for example xvfb-run for a window).</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? playerDir = null, IReadOnlyList<string>? launcher = null)
    {
        var dir = playerDir ?? AppContext.BaseDirectory;
        var info = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
            StandardOutputEncoding = Encoding.UTF8,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (var a in launcher.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(Path.Combine(dir, "Stormkins.Player.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <param name="onLine">When a line containing this text appears, <paramref name="then"/> runs with the process.</param>
    /// <param name="environment">Variables to set for the player; a null value removes the variable.</param>
    public static PlayerRun Start(IEnumerable<string> args, string? playerDir = null, string? onLine = null, Action<Process>? then = null,
        IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null)
    {
        var info = StartInfo(args, playerDir, launcher);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        using var seen = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (onLine is not null && e.Data.Contains(onLine, StringComparison.Ordinal)) seen.Set();
        };
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        if (onLine is not null && then is not null)
        {
            if (!seen.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"the player never wrote '{onLine}'");
            then(process);
        }
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the player did not end within 90 s");
        }
        process.WaitForExit();
        lock (output)
            return new PlayerRun { ExitCode = process.ExitCode, Output = output.ToString(), Errors = errors.Result };
    }

    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";
}
