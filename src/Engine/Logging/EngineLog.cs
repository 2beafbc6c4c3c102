using System.Text;

namespace Stormkins.Engine.Logging;

/// <summary>
/// The engine's log: every line goes to standard output and, once a file is attached, to that file
/// ("Player.log" in the persistent-data folder). Safe to call from any thread; lines are never interleaved.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static TextWriter _console = Console.Out;

    /// <summary>Raised after each line is written, on the writing thread (tests and the on-screen console listen).</summary>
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
        lock (Gate)
        {
            try
            {
                _console.WriteLine(line);
                _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
            }
            catch (IOException)
            {
                // A closed pipe or a full disk must not take the game down with it.
            }
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>Starts copying the log to a file, replacing any earlier one (the previous run's log is kept as "-prev").</summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path))
            {
                var prev = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-prev.log");
                File.Copy(path, prev, overwrite: true);
            }
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Redirects the console half of the log (tests silence it or capture it).</summary>
    public static void SetConsole(TextWriter writer)
    {
        lock (Gate) _console = writer;
    }
}
