/*
 * Starts the player, gathers both output streams into one list and returns only after the process
 * has exited, so callers read a finished run. The kill is a race between the exit and the delay,
 * and the limit bounds the whole run.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stormkins.Bench.KillAnywhere;

/// <summary>One run of the headless player as a child process, SIGKILLed after a delay when asked, its output kept.</summary>
internal sealed class ChildPlayer
{
    private const int SigKill = 9;

    public int ExitCode { get; private set; }
    public bool Killed { get; private set; }
    public List<string> Lines { get; } = new();

    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public static async Task<ChildPlayer> RunAsync(string playerDir, IEnumerable<string> args, double? killAfterSeconds, TimeSpan limit)
    {
        var info = PlayerProcess.StartInfo(playerDir, args);
        var run = new ChildPlayer();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the player did not start");
        // The two streams raise their events on pool threads, possibly at once, hence the lock;
        // null data marks a stream's end.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (run.Lines) run.Lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (run.Lines) run.Lines.Add("[stderr] " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var stop = new CancellationTokenSource(limit);
        var exited = process.WaitForExitAsync(stop.Token);
        // A run that exits before the delay is not signalled, and Killed stays false if the signal
        // cannot be delivered.
        if (killAfterSeconds is { } delay && await Task.WhenAny(exited, Task.Delay(TimeSpan.FromSeconds(delay))) != exited)
            run.Killed = kill(process.Id, SigKill) == 0;
        try
        {
            await process.WaitForExitAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            // Running over the limit ends the whole process tree but leaves Killed unchanged, so
            // it is not counted as a requested kill.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.WaitForExit(); // drains the output events
        run.ExitCode = process.ExitCode;
        return run;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
