using System.Runtime.InteropServices;

namespace Stormkins.Bench.Soak;

/// <summary>POSIX signals to a child process: SIGTERM lets the player quit in order, SIGKILL does not.</summary>
internal static class Signals
{
    public const int SigKill = 9;
    public const int SigTerm = 15;

    public static string Name(int signal) => signal == SigKill ? "SIGKILL" : signal == SigTerm ? "SIGTERM" : "signal " + signal;

    public static bool Send(int pid, int signal) => kill(pid, signal) == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
