/*
 * Checks that WorkPool runs queued items on threads other than the caller's, and that an item that
 * throws is logged while the rest still run. Two events carry the results back to the test thread,
 * with time limits so that a lost item fails the test instead of hanging it.
 */
using System.Collections.Concurrent;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Threading;

namespace Engine.Tests.Threading;

public class WorkPoolTests
{
    [Fact]
    public void Work_runs_off_the_calling_thread_and_a_failing_item_is_logged_without_stopping_others()
    {
        var errors = new ConcurrentQueue<string>();
        // The countdown covers just the eight good items, so the log line of the failing one needs
        // its own signal.
        using var logged = new ManualResetEventSlim();
        void OnLine(LogLevel level, string text)
        {
            // EngineLog is shared by the process, so lines from other work are filtered out.
            if (level != LogLevel.Error || !text.Contains("boom")) return;
            errors.Enqueue(text);
            logged.Set();
        }
        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.LineWritten += OnLine;
        try
        {
            var caller = Environment.CurrentManagedThreadId;
            var threads = new ConcurrentBag<int>();
            using var done = new CountdownEvent(8);
            WorkPool.Queue(() => throw new InvalidOperationException("boom"));
            for (var i = 0; i < 8; i++)
                WorkPool.Queue(() => { threads.Add(Environment.CurrentManagedThreadId); done.Signal(); });
            Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
            Assert.DoesNotContain(caller, threads);
            Assert.True(logged.Wait(TimeSpan.FromSeconds(10)));
            Assert.Contains("work item failed", Assert.Single(errors));
        }
        finally
        {
            EngineLog.LineWritten -= OnLine;
            EngineLog.SetConsole(Console.Out);
        }
    }
}
