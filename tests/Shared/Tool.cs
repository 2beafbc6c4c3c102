/*
 * Starts a program, waits for it to end and returns what it wrote. Try reports any exit code to
 * the caller, while Run builds on it and throws unless the code is 0.
 */
using System.Diagnostics;

namespace Tests.Shared;

/// <summary>Runs a command-line program (zip, unzip, md5sum, the content tool) and hands back its exit code and output.</summary>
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
        // Passed one by one, so arguments with spaces need no quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; otherwise a full pipe would block it and
        // WaitForExit would never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    public static string Run(string file, string workingDirectory, params string[] arguments)
    {
        var (code, output, error) = Try(file, workingDirectory, arguments);
        if (code != 0) throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} exited {code}: {error}{output}");
        return output;
    }
}
