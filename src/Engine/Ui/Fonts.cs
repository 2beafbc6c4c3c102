using Stormkins.Engine.Hosting;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Ui;

/// <summary>The font texts use when they name none, and the font files bundled with the player.</summary>
public static class Fonts
{
    public const string BundledFileName = "WenQuanYiMicroHei.ttf";

    /// <summary>The bundled bold face, a subset cut to the characters of the screens and the sample content.</summary>
    public const string BundledBoldFileName = "NotoSansSC-Bold-Subset.otf";

    private static Font? _default;
    static Fonts() => ClassWideState.Register(typeof(Fonts), () => _default = null);
    private static readonly Lazy<Font> Bundled = new(() => LoadWithBold(FindBundled()));

    /// <summary>Set by <see cref="UiSystem.Install"/>; throws until a font is set.</summary>
    public static Font Default
    {
        get => _default ?? throw new InvalidOperationException("no default font: install the UI system first");
        set => _default = value;
    }

    public static Font? DefaultOrNull => _default;

    /// <summary>The bundled font, loaded once per process from "Assets/Fonts" next to the program.</summary>
    public static Font LoadBundled() => Bundled.Value;

    /// <summary>A font file with the bundled bold face of its folder as its <see cref="Font.BoldFace"/>, when that file is there.</summary>
    public static Font LoadWithBold(string path)
    {
        var font = Font.Load(path);
        var bold = Path.Combine(Path.GetDirectoryName(path) ?? ".", BundledBoldFileName);
        if (File.Exists(bold)) font.BoldFace = Font.Load(bold);
        return font;
    }

    public static string FindBundled()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", BundledFileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"the bundled font is missing: {path}", path);
        return path;
    }
}
