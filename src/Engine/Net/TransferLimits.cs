using System.Globalization;

namespace Stormkins.Engine.Net;

/// <summary>
/// The three ways a transfer is cut short: an abort, the whole-request time limit and the idle limit
/// (no byte for too long, restarted by each read). One token carries all three; <see cref="Describe"/>
/// tells which one fired, so each gets its own error text on the common failure path.
/// </summary>
internal sealed class TransferLimits : IDisposable
{
    private readonly CancellationToken _abort;
    private readonly CancellationTokenSource _whole = new();
    private readonly CancellationTokenSource _idle = new();
    private readonly CancellationTokenSource _any;
    private readonly double _timeoutSeconds;
    private readonly TimeSpan _idleLimit;

    public TransferLimits(CancellationToken abort, double timeoutSeconds, double idleSeconds)
    {
        _abort = abort;
        _timeoutSeconds = timeoutSeconds;
        _idleLimit = idleSeconds > 0 ? TimeSpan.FromSeconds(idleSeconds) : Timeout.InfiniteTimeSpan;
        if (timeoutSeconds > 0) _whole.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        _any = CancellationTokenSource.CreateLinkedTokenSource(abort, _whole.Token, _idle.Token);
        Received();
    }

    public CancellationToken Token => _any.Token;

    /// <summary>Something arrived: the idle limit starts again.</summary>
    public void Received()
    {
        if (_idleLimit != Timeout.InfiniteTimeSpan) _idle.CancelAfter(_idleLimit);
    }

    /// <summary>The error text when one of the limits ended the transfer; null for any other failure.</summary>
    public string? Describe()
    {
        if (_abort.IsCancellationRequested) return "Request aborted";
        if (_whole.IsCancellationRequested)
            return $"Request timeout: no reply within {Seconds(_timeoutSeconds)} s";
        if (_idle.IsCancellationRequested)
            return $"Connection lost: no data received for {Seconds(_idleLimit.TotalSeconds)} s";
        return null;
    }

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _any.Dispose();
        _whole.Dispose();
        _idle.Dispose();
    }
}
