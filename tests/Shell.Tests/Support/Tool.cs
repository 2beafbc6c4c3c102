/*
 * Starts a process without a shell, waits for it to end and returns its standard output, or throws
 * with both streams' text when the exit code is not zero.
 */
using System.Diagnostics;

namespace Shell.Tests.Support;

/// <summary>Runs a command-line tool (zip, unzip, md5sum) and hands back its output.</summary>
public static class Tool
{
    public static string Run(string file, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Passed one by one, so an argument with spaces stays whole without manual quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block, and
        // WaitForExit would never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} exited {process.ExitCode}: {error.Result}{output.Result}");
        return output.Result;
    }
}
