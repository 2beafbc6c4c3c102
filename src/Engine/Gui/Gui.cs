using System.Numerics;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Ui;

namespace Stormkins.Engine.Gui;

/// <summary>
/// The immediate-mode GUI: a component draws its controls from its GUI hook each frame, and a control's
/// return value tells what the player did to it. Rectangles are screen pixels from the top-left, y down;
/// inside a scroll view they are in the view's content coordinates.
/// </summary>
public static class Gui
{
    /// <summary>The styles used by controls drawn without one.</summary>
    public static GuiSkin Skin { get; set; } = GuiSkin.Default;
    static Gui() => ClassWideState.Register(typeof(Gui), () => Skin = GuiSkin.Default);

    /// <summary>The fingers on the screen this frame; the mouse, while its button is held, is finger 0.
    /// A press that began on a canvas above the GUI is that canvas's and is not listed. Readable at any
    /// point of the frame.</summary>
    public static IReadOnlyList<Touch> Touches => TouchesOf(World.Current);

    public static void Label(RectF position, string text, GuiStyle? style = null) =>
        Pass.Label(position, text, style ?? Skin.Label);

    /// <summary>True on the frame the control is clicked: pressed and released over it without dragging away.</summary>
    public static bool Button(RectF position, string text, GuiStyle? style = null) =>
        Pass.Button(position, text, style ?? Skin.Button);

    /// <summary>A one-line text field; a click gives it the keyboard. Returns the text as edited this frame.</summary>
    public static string TextField(RectF position, string text, GuiStyle? style = null) =>
        Pass.TextField(position, text ?? "", style ?? Skin.TextField);

    /// <summary>The height a text takes in a control of this width and style, padding included: wrapped
    /// when the style wraps, otherwise one line per line break.</summary>
    public static float TextHeight(string text, float width, GuiStyle? style = null) =>
        Pass.TextHeight(text ?? "", width, style ?? Skin.Label);

    public static void Box(RectF position, string text = "", GuiStyle? style = null) =>
        Pass.Box(position, text, style ?? Skin.Box);

    /// <summary>
    /// Opens a scrolled, clipped area at <paramref name="position"/> showing the content area
    /// <paramref name="viewRect"/> moved by <paramref name="scrollPosition"/>. Controls until
    /// <see cref="EndScrollView"/> use the content area's coordinates. Returns the scroll position after
    /// this frame's scroll-bar drag and the wheel of the frame before, kept within the content.
    /// </summary>
    public static Vector2 BeginScrollView(RectF position, Vector2 scrollPosition, RectF viewRect) =>
        Pass.BeginScrollView(position, scrollPosition, viewRect);

    public static void EndScrollView() => Pass.EndScrollView();

    private static GuiContext Pass =>
        GuiContext.Current ?? throw new InvalidOperationException("GUI controls can only be drawn in the GUI pass (a component's OnGui hook)");

    internal static IReadOnlyList<Touch> TouchesOf(World world)
    {
        var input = world.Input;
        if (!input.PointerDown && !input.PointerReleased) return Array.Empty<Touch>();
        if (UiSystem.For(world)?.PressHeldAboveGui == true) return Array.Empty<Touch>();
        var phase = input.PointerReleased ? TouchPhase.Ended
            : input.PointerPressed ? TouchPhase.Began
            : input.PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        var p = input.PointerPosition;
        var d = input.PointerDelta;
        return new[] { new Touch(0, phase, new Vector2(p.X, world.Screen.Height - p.Y), new Vector2(d.X, 0f - d.Y)) };
    }
}
