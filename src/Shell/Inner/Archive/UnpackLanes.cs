using System.Collections.Concurrent;
using Stormkins.Engine.Threading;

/// <summary>
/// The threads that unpack archives, bounded for all archives together (one lane per core by default):
/// archives wait in a queue for a free lane, and an archive large enough to share takes the lanes that
/// are free as helpers, each reading its own part of the archive. A lane whose queue has run dry helps an
/// archive that offered to share before it is given back, so the last archives do not finish on one lane
/// each while the others idle. Crossing threads: the queue and the free-lane count (atomic), the offers
/// (under their lock); each job runs on the lane that took it.
/// </summary>
internal sealed class UnpackLanes(int lanes)
{
    private readonly ConcurrentQueue<Action> _jobs = new();
    private readonly List<Func<bool>> _offers = new();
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

    /// <summary>
    /// Offers work a free lane may help with: <paramref name="help"/> runs on that lane and returns false when
    /// there was nothing left to help with, which withdraws the offer.
    /// </summary>
    public void Offer(Func<bool> help)
    {
        lock (_offers) _offers.Add(help);
    }

    public void Withdraw(Func<bool> help)
    {
        lock (_offers) _offers.Remove(help);
    }

    private void Drain()
    {
        try
        {
            do
            {
                while (_jobs.TryDequeue(out var job)) job();
            } while (TryHelp());
        }
        finally
        {
            Return();
        }
    }

    /// <summary>Helps the latest offer (the one with most left, likely); false when there is none.</summary>
    private bool TryHelp()
    {
        Func<bool> help;
        lock (_offers)
        {
            if (_offers.Count == 0) return false;
            help = _offers[^1];
        }
        if (!help()) Withdraw(help);
        return true;
    }
}
