using System.Diagnostics;
using Stormkins.Engine.Java;

namespace Stormkins.DeviceSdk;

/// <summary>
/// Sends the stand-in's answers to the callback object from its own thread, each after the latency, as a
/// phone's SDK answers from its worker threads: never inside the call that asked. Answers sent in one call
/// keep their order.
/// </summary>
internal sealed class AnswerChannel : IDisposable
{
    /// <summary>The scene object every native message is addressed to.</summary>
    public const string CallbackObject = "OrvixManager";

    private readonly object _gate = new();
    private readonly PriorityQueue<Answer, (long Due, long Order)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private readonly int _latencyMs;
    private long _order;
    private int _inFlight;
    private bool _stopped;

    private readonly record struct Answer(string Method, string Payload);

    public AnswerChannel(int latencyMilliseconds)
    {
        _latencyMs = Math.Max(0, latencyMilliseconds);
        _thread = new Thread(Run) { IsBackground = true, Name = "device SDK answers" };
        _thread.Start();
    }

    /// <summary>Queues a message for the callback object, due after the latency plus <paramref name="extraMilliseconds"/>.</summary>
    public void Send(string method, string? payload, int extraMilliseconds = 0)
    {
        lock (_gate)
        {
            if (_stopped) return;
            var due = _clock.ElapsedMilliseconds + _latencyMs + Math.Max(0, extraMilliseconds);
            _queue.Enqueue(new Answer(method, payload ?? ""), (due, _order++));
            _inFlight++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every queued answer has been posted (true) or the time is up (false).</summary>
    public bool WaitUntilPosted(TimeSpan timeout)
    {
        var end = _clock.Elapsed + timeout;
        lock (_gate)
        {
            while (_inFlight > 0)
            {
                var left = end - _clock.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _inFlight == 0;
            }
            return true;
        }
    }

    private void Run()
    {
        lock (_gate)
        {
            while (!_stopped)
            {
                if (!_queue.TryPeek(out var answer, out var key))
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                var wait = key.Due - _clock.ElapsedMilliseconds;
                if (wait > 0)
                {
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(wait));
                    continue;
                }
                _queue.Dequeue();
                NativeMessageChannel.Post(CallbackObject, answer.Method, answer.Payload);
                _inFlight--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            _inFlight = 0;
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join();
    }
}
