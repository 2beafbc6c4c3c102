using System.Globalization;
using Stormkins.Engine.Logging;

namespace Bridge.Logger;

/// <summary>
/// The shell's tagged logger. Every line is "<b>[header]</b> : message" in the console's rich text,
/// written to the engine's log (which accepts lines from any thread, so unpack workers call it too).
/// Headers and messages are arguments, never part of the format, so a "{" in them is written as is.
/// </summary>
public static class Log
{
    public const string InfoFormat = "<b>[{0}]</b> : {1}";
    public const string InfoFormatWithColor = "<b><color=#{0}>[{1}]</color></b> : {2}";
    public const string DefaultColorStr = "2ee3ecff";
    public const string SystemColorStr = "bd868dff";
    public const string UIColorStr = "4fba70ff";

    public enum TextCol
    {
        Cyan = 0,
        Magenta = 1,
        Green = 2,
        Yellow = 3,
        White = 4,
        Red = 5,
        System = 6,
        View = 7,
        ServerReq = 8,
        ServerResp = 9,
    }

    public static readonly IReadOnlyDictionary<TextCol, string> TextCol2StrMap = new Dictionary<TextCol, string>
    {
        [TextCol.Cyan] = "cyan",
        [TextCol.Magenta] = "magenta",
        [TextCol.Green] = "green",
        [TextCol.Yellow] = "yellow",
        [TextCol.White] = "white",
        [TextCol.Red] = "red",
        [TextCol.System] = "#bd868dff",
        [TextCol.View] = "#4fba70ff",
        [TextCol.ServerReq] = "#557bc6ff",
        [TextCol.ServerResp] = "#adc555ff",
    };

    public static void Info(string? header, string? info) => EngineLog.Info(Plain(header, info));

    public static void Info(string? color, string? header, string? info) => EngineLog.Info(Colored(color, header, info));

    /// <summary>A value outside the table fails before anything is written.</summary>
    public static void Info(TextCol textCol, string? header, string? info)
    {
        var color = TextCol2StrMap[textCol];
        EngineLog.Info("<color=" + color + ">" + Plain(header, info) + "</color>");
    }

    // Device builds write nothing here; this player is one.
    public static void EditorInfo(string? header, string? info) { }

    public static void EditorInfo(TextCol textCol, string? header, string? info) { }

    public static void Warning(string? header, string? warning) => EngineLog.Warning(Plain(header, warning));

    public static void Warning(string? color, string? header, string? warning) => EngineLog.Warning(Colored(color, header, warning));

    public static void Error(string? header, string? error) => EngineLog.Error(Plain(header, error));

    public static void Error(string? color, string? header, string? error) => EngineLog.Error(Colored(color, header, error));

    /// <summary>Writes nothing; aborts the caller with the formatted message.</summary>
    public static void Exception(string? header, string? error) => throw new InvalidOperationException(Plain(header, error));

    private static string Plain(string? header, string? info) =>
        string.Format(CultureInfo.InvariantCulture, InfoFormat, header ?? "", info ?? "");

    private static string Colored(string? color, string? header, string? info) =>
        string.Format(CultureInfo.InvariantCulture, InfoFormatWithColor,
            string.IsNullOrEmpty(color) ? DefaultColorStr : color, header ?? "", info ?? "");
}
