/*
 * Checks which findings DebugTest logs while it walks the children of a template. Child builds the
 * tree one object at a time, ShellWorld captures the engine log, and the tests compare that log as
 * a whole, so an extra, missing or reordered line fails them.
 */
using Shell.Tests.Support;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Text;
using Stormkins.Engine.Ui;

namespace Shell.Tests.Tools;

public class DebugTestTests
{
    private static readonly byte[] FontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Player", "Fonts", "WenQuanYiMicroHei.ttf"));

    /// <summary>
    /// The UiText component is added only when a font name is given, so a child without one also
    /// covers objects that carry no text. The font data stays the same and only its name varies,
    /// which makes the name the deciding input.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, float z = 0, string? font = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        o.Rect.LocalZ = z;
        if (font is not null) o.AddComponent<UiText>().Font = Font.FromBytes(FontBytes, font);
        return o;
    }

    [Fact]
    public void A_flat_template_with_plain_fonts_logs_nothing()
    {
        using var w = new ShellWorld();
        var root = new SceneObject("Panel");
        Child(Child(root, "Title", font: "WenQuanYiMicroHei"), "Icon");
        Child(root, "Body");
        new SceneObject("Checker").AddComponent<DebugTest>().PrintAllChildrenTemplates(root);
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void Each_finding_names_the_childs_own_parent_depth_first()
    {
        using var w = new ShellWorld();
        var root = new SceneObject("Panel");
        var frame = Child(root, "Frame");
        Child(frame, "Deep", z: 0.5f);
        Child(root, "Label", font: "Font_Main_GBK");
        Child(root, "Tilted", z: -2f, font: "MainTitle");

        new SceneObject("Checker").AddComponent<DebugTest>().PrintAllChildrenTemplates(root);

        // Frame sits at z 0 without text and logs nothing, yet its child Deep is reported before
        // Label, which proves the depth-first order. "Font_Main_GBK" meets two checks and gives
        // two lines.
        Assert.Equal(
            [
                (LogLevel.Error, "<color=red>Frame_Deep<0, 0, 0.5></color>"),
                (LogLevel.Error, "Panel_Label:Font_Main"),
                (LogLevel.Error, "Panel_Label:GBK"),
                (LogLevel.Error, "<color=red>Panel_Tilted<0, 0, -2></color>"),
                (LogLevel.Error, "Panel_Tilted:Font_Main"),
            ],
            w.Log.Lines);
    }
}
