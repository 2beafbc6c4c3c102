/*
 * Starts the player, records its output and sends at most one planned signal, at the trigger or at
 * the cap. Output events, timers and the waiting caller work concurrently, so Lines is locked and
 * two flags are swapped atomically. RunAsync returns only once the process has ended and its
 * output is drained, which is when the results are complete.
 */
using System.Diagnostics;

namespace Stormkins.Bench.Soak;

/// <summary>One run of the headless player as a child process, killed by plan, with its output kept.</summary>
internal sealed class PlayerRun
{
    public int ExitCode { get; private set; }
    public bool Killed { get; private set; }
    /// <summary>
    /// Set when the time limit ended the run; Killed tells only of a planned signal.
    /// </summary>
    public bool HitLimit { get; private set; }
    public string? KillPhase { get; private set; }
    public List<string> Lines { get; } = new();
    public TimeSpan Elapsed { get; private set; }

    public bool Wrote(string text)
    {
        lock (Lines) return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static async Task<PlayerRun> RunAsync(string playerDir, string workingDir, IEnumerable<string> args,
        IReadOnlyDictionary<string, string> environment, KillPlan? kill, TimeSpan limit)
    {
        var info = PlayerProcess.StartInfo(playerDir, args, workingDir);
        foreach (var (k, v) in environment) info.Environment[k] = v;

        var run = new PlayerRun();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the player did not start");
        var killOnce = 0;
        void KillNow(int signal, string phase)
        {
            // The trigger's timer and the cap's can both get here; the first one wins.
            if (Interlocked.Exchange(ref killOnce, 1) != 0) return;
            try
            {
                // HasExited throws once the process object is disposed, which a timer outliving
                // the run can meet.
                if (process.HasExited) return;
            }
            catch (InvalidOperationException) { return; }
            if (Signals.Send(process.Id, signal))
            {
                run.Killed = true;
                run.KillPhase = phase;
            }
        }
        void KillLater(double seconds, int signal, string phase) =>
            _ = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => KillNow(signal, phase), TaskScheduler.Default);

        // Lets only the first matching line set off the kill, however often the trigger is
        // written.
        var triggered = 0;
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data is null) return;
            lock (run.Lines) run.Lines.Add(e.Data);
            if (kill is not null && kill.Matches(e.Data) && Interlocked.Exchange(ref triggered, 1) == 0)
            {
                if (kill.DelaySeconds <= 0) KillNow(kill.Signal, kill.Phase);
                else KillLater(kill.DelaySeconds, kill.Signal, kill.Phase);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (run.Lines) run.Lines.Add("[stderr] " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (kill is not null)
        {
            if (kill.Trigger is null) KillLater(kill.DelaySeconds, kill.Signal, kill.Phase);
            // Always started beside the trigger: with a delay of 2 and a cap of 8, the signal goes
            // at 2 and the later call returns at once.
            KillLater(kill.CapSeconds, kill.Signal, "at the cap, before its moment came");
        }

        using var stop = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            run.HitLimit = true;
            // Takes child processes down too, then waits without a limit so that ExitCode can be
            // read.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.WaitForExit(); // drains the output events
        Interlocked.Exchange(ref killOnce, 1); // a late timer must never signal a reused process ID
        run.ExitCode = process.ExitCode;
        run.Elapsed = clock.Elapsed;
        return run;
    }
}
