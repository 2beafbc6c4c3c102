/*
 * Subscribes to the engine log on construction and stores its lines for tests to read. Handler and
 * readers lock the same list, so lines may arrive from other threads. Dispose it to unsubscribe
 * and give the log its console back.
 */
using Stormkins.Engine.Logging;

namespace Engine.Tests.Core;

/// <summary>Collects the engine log's lines while alive and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture()
    {
        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Errors
    {
        // ToList runs inside the lock, giving the caller a snapshot.
        get { lock (_lines) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); }
    }

    public IReadOnlyList<string> All
    {
        get { lock (_lines) return _lines.Select(l => l.Text).ToList(); }
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        EngineLog.SetConsole(Console.Out);
    }
}
