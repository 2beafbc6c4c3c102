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
