using System.Collections.Concurrent;
using System.Text;

namespace Stormkins.Engine.Logging;

/// <summary>
/// The engine's log: every line goes to standard output and, once a file is attached, to that file
/// ("Player.log" in the persistent-data folder). Safe to call from any thread; lines are never interleaved.
/// A caller only queues its line: one writer thread hands queued lines to the console and the file in
/// batches, so workers that log a line per file never queue up behind each other's writes. Attaching,
/// detaching, redirecting, <see cref="Flush"/> and the end of the process write out what is queued.
/// One record is one line: control characters in it are written escaped (<see cref="LogLineEscape"/>).
/// </summary>
public static class EngineLog
{
    /// <summary>The log file's name in the persistent-data folder.</summary>
    public const string FileName = "Player.log";

    /// <summary>The name the previous run's log is kept under, beside the file.</summary>
    public static string PreviousFileName(string fileName) => Path.GetFileNameWithoutExtension(fileName) + "-prev.log";

    private static readonly object Gate = new();
    // Entries are objects: a queue of a value type is framework code that no ahead-of-time image holds, which
    // the first log line compiled on the main thread.
    private static readonly ConcurrentQueue<Entry> Pending = new();
    private static readonly SemaphoreSlim Queued = new(0);
    private static StreamWriter? _file;

    /// <summary>Opens the log file; tests open a full device instead.</summary>
    internal static Func<string, Stream> OpenFile = path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
    private static TextWriter _console = Console.Out;
    private static bool _consoleRendersRichText;
    private static int _writerStarted;
    private static int _wakePending;

    /// <summary>Raised after each line is queued, on the writing thread (tests and the on-screen console listen).</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        // Universal time: the local one's first use reads the time zone, which the writer thread does instead.
        Pending.Enqueue(new Entry(line, DateTime.UtcNow));
        Wake();
        LineWritten?.Invoke(level, message);
    }

    /// <summary>Writes out every queued line before it returns.</summary>
    public static void Flush()
    {
        lock (Gate) WriteQueued();
    }

    /// <summary>Starts copying the log to a file, replacing any earlier one (the previous run's log is kept as "-prev").</summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            WriteQueued();
            CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Renamed, not copied: a rename needs no room, so a full disk never empties the previous log.
            if (File.Exists(path)) File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName(Path.GetFileName(path))), overwrite: true);
            _file = new StreamWriter(OpenFile(path), new UTF8Encoding(false));
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            WriteQueued();
            CloseFile();
        }
    }

    // The close writes what the writer still buffers; on a full disk that fails, and the log must not
    // take the process down with it (an exception here at exit is an abort).
    private static void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        _file = null;
    }

    /// <summary>Redirects the console half of the log (tests silence it or capture it); queued lines go to the old one.</summary>
    /// <param name="renderRichText">Whether the console shows the lines' bold and colour tags as a terminal's
    /// escape sequences instead of as text; the file always keeps the text as written.</param>
    public static void SetConsole(TextWriter writer, bool renderRichText = false)
    {
        lock (Gate)
        {
            WriteQueued();
            _console = writer;
            _consoleRendersRichText = renderRichText;
        }
    }

    /// <summary>Whether standard output is a terminal that shows escape sequences (not redirected, not "dumb", no NO_COLOR).</summary>
    public static bool StandardOutputIsColourTerminal =>
        !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("TERM") is not (null or "" or "dumb")
                                    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));

    private static void Wake()
    {
        if (Interlocked.Exchange(ref _writerStarted, 1) == 0) StartWriter();
        if (Interlocked.Exchange(ref _wakePending, 1) == 0) Queued.Release();
    }

    private static void StartWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => Flush();
        new Thread(() =>
        {
            while (true)
            {
                Queued.Wait();
                Volatile.Write(ref _wakePending, 0);
                Flush();
            }
        })
        {
            IsBackground = true,
            Name = "engine log writer",
        }.Start();
    }

    // Called under the gate, so batches leave in the order their lines were queued.
    private static void WriteQueued()
    {
        if (Pending.IsEmpty) return;
        var console = new StringBuilder();
        var file = _file is null ? null : new StringBuilder();
        while (Pending.TryDequeue(out var entry))
        {
            var line = LogLineEscape.Escape(entry.Line);
            console.Append(_consoleRendersRichText ? Ui.RichText.ToAnsi(line) : line).Append(Environment.NewLine);
            file?.Append(entry.Stamp.ToLocalTime().ToString("HH:mm:ss.fff")).Append(' ').Append(line).Append(Environment.NewLine);
        }
        try
        {
            _console.Write(console.ToString());
            _console.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed pipe must not take the game down with it.
        }
        try
        {
            if (file is not null)
            {
                _file!.Write(file.ToString());
                _file.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Nor a full disk.
        }
    }

    private sealed class Entry(string line, DateTime stamp)
    {
        public string Line { get; } = line;
        public DateTime Stamp { get; } = stamp;
    }
}
