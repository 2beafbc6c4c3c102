using System.Globalization;
using System.Text.RegularExpressions;

namespace Stormkins.Engine.Platform;

/// <summary>A device's screen: size in pixels and the insets (notch, home bar) outside its safe area.</summary>
public sealed partial record DeviceProfile(int Width, int Height, int TopInset = 0, int BottomInset = 0)
{
    public static readonly DeviceProfile Default = new(1080, 1920);

    /// <summary>Largest side or inset accepted, far above any screen, so sizes never overflow.</summary>
    public const int MaxSide = 32768;

    /// <summary>Parses "WxH" or "WxH+top,bottom", for example "1080x2340+90,0".</summary>
    public static DeviceProfile Parse(string text)
    {
        var m = ProfilePattern().Match(text.Trim());
        if (!m.Success) throw new FormatException($"device '{text}' is not WxH or WxH+top,bottom");
        int I(Group g) => !g.Success ? 0
            : int.TryParse(g.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v <= MaxSide ? v
            : throw new FormatException($"device '{text}' has a number out of range");
        var p = new DeviceProfile(I(m.Groups[1]), I(m.Groups[2]), I(m.Groups[3]), I(m.Groups[4]));
        if (p.Width <= 0 || p.Height <= 0 || p.TopInset + p.BottomInset >= p.Height)
            throw new FormatException($"device '{text}' has no room left for a safe area");
        return p;
    }

    public override string ToString() =>
        TopInset == 0 && BottomInset == 0 ? $"{Width}x{Height}" : $"{Width}x{Height}+{TopInset},{BottomInset}";

    [GeneratedRegex(@"^(\d+)[xX](\d+)(?:\+(\d+)(?:,(\d+))?)?$")]
    private static partial Regex ProfilePattern();
}
