using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Threading;

/// <summary>Background work items on the thread pool. A work item that throws is logged; the pool goes on.</summary>
public static class WorkPool
{
    public static void Queue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ThreadPool.QueueUserWorkItem(static w => Run(w), work, preferLocal: false);
    }

    /// <summary>
    /// Lets <paramref name="count"/> work items run at once without waiting for the pool to grow, for
    /// callers that queue that many long items together (each would otherwise wait for a slow thread injection).
    /// </summary>
    public static void EnsureThreads(int count)
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        // The items' own threads, plus the ones the pool's other users (transfers, timers) keep busy.
        var wanted = count + Environment.ProcessorCount;
        if (workers < wanted) ThreadPool.SetMinThreads(wanted, io);
    }

    private static void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception ex)
        {
            EngineLog.Error($"work item failed: {ex}");
        }
    }
}
