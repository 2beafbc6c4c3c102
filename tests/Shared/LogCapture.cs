/*
 * Collects log lines from the moment it is created until it is disposed, silencing the console
 * meanwhile. Both the event and the console setting are class-wide, so Dispose must run to undo
 * them.
 */
using Stormkins.Engine.Logging;

namespace Tests.Shared;

/// <summary>Records the engine log's lines while alive and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture()
    {
        EngineLog.SetConsole(TextWriter.Null);
        EngineLog.LineWritten += OnLine;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a copy made under the lock, so a caller can go through it while new lines
        // arrive.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToList();

    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    public int Count(string text) => Lines.Count(l => l.Text == text);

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
