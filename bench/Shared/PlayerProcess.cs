using System.Diagnostics;
using System.Text;

namespace Stormkins.Bench;

/// <summary>How the benches start the built player as a child process: its output read as UTF-8 lines.</summary>
internal static class PlayerProcess
{
    public static ProcessStartInfo StartInfo(string playerDir, IEnumerable<string> args, string? workingDir = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        if (workingDir is not null) info.WorkingDirectory = workingDir;
        info.ArgumentList.Add(Path.Combine(playerDir, "Stormkins.Player.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
