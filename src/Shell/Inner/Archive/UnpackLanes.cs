using System.Collections.Concurrent;
using Stormkins.Engine.Threading;

/// <summary>
/// The threads that unpack archives, bounded for all archives together (one lane per core by default):
/// archives wait in a queue for a free lane, and an archive large enough to share takes the lanes that
/// are free as helpers, each reading its own part of the archive. Crossing threads: the queue and the
/// free-lane count (atomic); each job runs on the lane that took it.
/// </summary>
internal sealed class UnpackLanes(int lanes)
{
    private readonly ConcurrentQueue<Action> _jobs = new();
    private int _free = lanes;

    public UnpackLanes() : this(Environment.ProcessorCount) { }

    public int Count { get; } = lanes;

    /// <summary>Lanes free at this moment.</summary>
    public int Free => Volatile.Read(ref _free);

    /// <summary>Runs <paramref name="job"/> on a lane as soon as one is free.</summary>
    public void Queue(Action job)
    {
        _jobs.Enqueue(job);
        if (TryTake()) WorkPool.Queue(Drain);
    }

    /// <summary>Takes a free lane for a helper, or returns false when none is free.</summary>
    public bool TryTake()
    {
        var free = Volatile.Read(ref _free);
        while (free > 0)
        {
            var seen = Interlocked.CompareExchange(ref _free, free - 1, free);
            if (seen == free) return true;
            free = seen;
        }
        return false;
    }

    /// <summary>Gives back a lane taken with <see cref="TryTake"/>; a queued job gets it first.</summary>
    public void Return()
    {
        Interlocked.Increment(ref _free);
        if (!_jobs.IsEmpty && TryTake()) WorkPool.Queue(Drain);
    }

    private void Drain()
    {
        try
        {
            while (_jobs.TryDequeue(out var job)) job();
        }
        finally
        {
            Return();
        }
    }
}
