/*
 * Starts a child process without a shell, waits for it to end and returns what it wrote. Try
 * reports whatever exit code came back, Run builds on it and turns a non-zero code into an
 * exception, and ContentTool goes through Try to launch a dll with the dotnet host.
 */
using System.Diagnostics;

namespace Content.Tests.Support;

/// <summary>Runs a command-line program and hands back its exit code and output.</summary>
public static class Tool
{
    public static (int ExitCode, string Output, string Error) Try(string file, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs: reading one to its end first could block
        // forever once the child fills the other.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    public static string Run(string file, string workingDirectory, params string[] arguments)
    {
        var (code, output, error) = Try(file, workingDirectory, arguments);
        // The message carries both streams, since some programs report failures on standard
        // output.
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} exited {code}: {error}{output}");
        return output;
    }

    /// <summary>The content tool from this test's output folder, run as its own process.</summary>
    public static (int ExitCode, string Output, string Error) ContentTool(string workingDirectory, params string[] arguments) =>
        Try(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", workingDirectory,
            [Path.Combine(AppContext.BaseDirectory, "Stormkins.Content.dll"), .. arguments]);
}
