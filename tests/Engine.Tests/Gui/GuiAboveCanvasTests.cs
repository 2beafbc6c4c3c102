/*
 * Checks how the GUI pass and a canvas share the screen when the canvas may lie above the GUI.
 * Scene puts one GUI button and one canvas panel partly over each other and counts the clicks each
 * receives. The tests then read either the order of the draw commands or the effect of scripted
 * pointer frames. Only a canvas with AboveGui set hides the GUI controls under it from the
 * pointer.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Engine.Tests.GuiControls;

/// <summary>A canvas above the GUI (a system view over the game) against the GUI's controls under it.</summary>
public class GuiAboveCanvasTests
{
    private static readonly RectF ButtonArea = new(100, 100, 300, 100);
    // The panel covers the left part of the GUI button only: (50..250, 50..250) in y-down pixels.
    private static readonly Vector2 Covered = new(150, 150), Uncovered = new(350, 150);

    private sealed class Scene
    {
        public readonly GuiHarness Gui;
        public readonly SceneObject Panel;
        public int GuiClicks, PanelClicks;

        public Scene(bool aboveGui, string layer = "Default")
        {
            Gui = new GuiHarness(() => { if (Stormkins.Engine.Gui.Gui.Button(ButtonArea, "GUI")) GuiClicks++; });
            var root = new SceneObject(Gui.World, "Overlay");
            var canvas = root.AddComponent<Canvas>();
            canvas.AboveGui = aboveGui;
            canvas.SortingLayerName = layer;
            var height = Gui.World.Screen.Height;
            // Canvas offsets count y upwards and pointer positions count it downwards, so the
            // vertical range is flipped by the screen height: height - 250 to height - 50 here is
            // 50 to 250 for the pointer.
            Panel = root.AddChild("Panel", Vector2.Zero, Vector2.Zero, new Vector2(50, height - 250), new Vector2(250, height - 50));
            Panel.AddComponent<UiImage>().RaycastTarget = true;
            Panel.AddComponent<Button>().OnClick.AddListener(() => PanelClicks++);
        }

        /// <summary>
        /// Takes three frames: down, moved while held, released. The middle frame lets both sides
        /// see the pointer travel before the button comes up.
        /// </summary>
        public void Press(Vector2 down, Vector2 up)
        {
            Gui.Pointer(down.X, down.Y, true);
            Gui.Pointer(up.X, up.Y, true);
            Gui.Pointer(up.X, up.Y, false);
        }
    }

    [Theory]
    [InlineData(false, "Default")]
    [InlineData(false, "UI")]
    [InlineData(true, "Default")]
    public void A_canvas_above_the_gui_draws_after_the_gui_pass_and_others_before_it(bool aboveGui, string layer)
    {
        var scene = new Scene(aboveGui, layer);
        scene.Gui.Step();
        var commands = scene.Gui.Commands.ToList();
        var panel = commands.FindIndex(c => c.Tag == scene.Panel.Path);
        var button = commands.FindIndex(c => c.Tag == "Gui.Button");
        Assert.True(panel >= 0 && button >= 0);
        Assert.Equal(aboveGui, panel > button);
        // The first and the last GUI button command are both checked, so the panel must lie wholly
        // before or wholly after the button's background and label.
        Assert.Equal(aboveGui, panel > commands.FindLastIndex(c => c.Tag == "Gui.Button"));
    }

    /// <summary>Where the press goes down and comes up, and who gets the click.</summary>
    [Theory]
    [InlineData("under a plain canvas the GUI still takes the press", false, 150, 150, "gui+panel")]
    [InlineData("covered by the canvas above: only the canvas", true, 150, 150, "panel")]
    [InlineData("the uncovered part of the button still works", true, 350, 350, "gui")]
    [InlineData("a press begun on the canvas, released on the button", true, 150, 350, "none")]
    public void While_a_canvas_above_the_gui_covers_a_point_gui_controls_under_it_get_no_press(
        string _, bool aboveGui, float downX, float upX, string expected)
    {
        var scene = new Scene(aboveGui);
        scene.Press(new Vector2(downX, 150), new Vector2(upX, 150));
        // A double click count falls through to the last arm and shows up as a tuple such as (2,
        // 0) in the failure message.
        var got = (scene.GuiClicks, scene.PanelClicks) switch
        {
            (1, 1) => "gui+panel", (0, 1) => "panel", (1, 0) => "gui", (0, 0) => "none", var other => other.ToString(),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_press_begun_on_a_canvas_above_the_gui_is_no_gui_touch_until_it_ends()
    {
        var scene = new Scene(aboveGui: true);
        var seen = new List<int>();
        // The first press belongs to the canvas, so moving it to the uncovered part and releasing
        // it there still gives no GUI touch.
        foreach (var (at, down) in new[] { (Covered, true), (Uncovered, true), (Uncovered, false), (Uncovered, true) })
        {
            scene.Gui.Pointer(at.X, at.Y, down);
            seen.Add(Gui.Touches.Count);
        }
        // The last press begins on the uncovered button and is the GUI's again.
        Assert.Equal(new[] { 0, 0, 0, 1 }, seen);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_gui_button_shows_hover_only_where_the_canvas_leaves_it_uncovered(bool covered, bool hovered)
    {
        var scene = new Scene(aboveGui: true);
        var at = covered ? Covered : Uncovered;
        scene.Gui.Pointer(at.X, at.Y, false);
        // Glyph commands carry a texture, so the one command without a texture is the button's
        // background. The pointer is up, which keeps the pressed look out of the comparison.
        var fill = Assert.Single(scene.Gui.Tagged("Gui.Button"), c => c.Texture is null).Color;
        Assert.Equal(hovered ? GuiSkin.Default.Button.HoverBackground : GuiSkin.Default.Button.Background, fill);
    }
}
