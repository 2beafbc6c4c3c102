using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stormkins.Engine.Hosting;

/// <summary>
/// The work time of every frame with the wall-clock moment it began, for benchmarks that look at the
/// frames of one stretch of a run (lined up with log lines by their arrival time). Pacing waits are not counted.
/// </summary>
public sealed class FrameTimeLog
{
    private readonly List<(long StartUnixMicros, double Milliseconds)> _frames = new();

    /// <summary>Times one frame.</summary>
    public void Time(Action frame)
    {
        var start = DateTime.UtcNow;
        var began = Stopwatch.GetTimestamp();
        frame();
        var elapsed = Stopwatch.GetElapsedTime(began);
        _frames.Add(((start - DateTime.UnixEpoch).Ticks / 10, elapsed.TotalMilliseconds));
    }

    public int Count => _frames.Count;

    /// <summary>One line per frame: its start in Unix microseconds and its work time in milliseconds.</summary>
    public void WriteTo(string path)
    {
        var text = new StringBuilder(_frames.Count * 24);
        foreach (var (start, ms) in _frames)
            text.Append(start.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(ms.ToString("F3", CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(path, text.ToString());
    }
}
