using System.Globalization;
using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Storage;

/// <summary>
/// What every store does with what it cannot read: keeps it beside itself as "NAME.corrupt-STAMP" (a
/// number added when that name is taken), so nothing is lost that someone might still mend, and says so
/// in one warning line naming the copy.
/// </summary>
public static class UnreadableFile
{
    /// <summary>The part of a kept name after the original one, before its time stamp.</summary>
    public const string Marker = ".corrupt-";

    /// <summary>The name <paramref name="name"/> is kept under at <paramref name="now"/>, one that <paramref name="taken"/> does not hold.</summary>
    public static string AsideName(string name, DateTimeOffset now, Func<string, bool> taken)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = name + Marker + stamp;
        for (var n = 1; taken(aside); n++) aside = $"{name}{Marker}{stamp}-{n}";
        return aside;
    }

    /// <summary>
    /// Moves the file aside (or copies it, when the store goes on using what it could read of it) and
    /// warns: "<paramref name="store"/>: PATH cannot be read (<paramref name="reason"/>); kept it as NAME
    /// and <paramref name="then"/>". Returns the kept path, or null when it could not be kept.
    /// </summary>
    public static string? KeepAside(string path, string store, string reason, string then, bool copy = false, IStoreFiles? files = null, TimeProvider? time = null)
    {
        files ??= StoreFiles.Instance;
        var aside = AsideName(path, (time ?? TimeProvider.System).GetUtcNow(), files.Exists);
        try
        {
            if (copy) files.Copy(path, aside);
            else files.Move(path, aside);
            EngineLog.Warning($"{store}: {path} cannot be read ({reason}); kept it as {Path.GetFileName(aside)} and {then}");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{store}: {path} cannot be read ({reason}) nor kept aside ({ex.Message}); {then}");
            return null;
        }
    }
}
