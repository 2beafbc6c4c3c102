/*
 * Turns the window's input into lines on standard output and, when hand-drawn, paints a loading
 * screen that reacts to that input. OnFrame reads the input, prints the events and updates the
 * scroll offset, typed text and pressed state; Draw reads those fields to build the picture. Load
 * must supply the font before the first Draw. With a retained UI, HandDrawn is false and the
 * delegates supply the button's bounds and scroll position instead.
 */
using System.Numerics;
using Stormkins.Engine;
using Stormkins.Engine.Input;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace WindowSmoke;

/// <summary>
/// Reports what the window gives the application on standard output, one line per event. When no
/// retained UI draws the screen, it draws a loading screen straight into the draw list: key art, icon,
/// a clipped scrolling card, a button, a progress bar at 40 %.
/// </summary>
public sealed class SmokeScreen : Component
{
    private static readonly Color Indigo = Color.FromHex("#141a33");
    private static readonly Color IndigoLight = Color.FromHex("#26315c");
    private static readonly Color Amber = Color.FromHex("#ffb547");
    private static readonly Color AmberDeep = Color.FromHex("#f0962a");
    private static readonly Color Cyan = Color.FromHex("#5fd4ff");
    private static readonly Color Text = Color.FromHex("#f2f4ff");
    private static readonly Color Muted = Color.FromHex("#8a93b8");
    private static readonly Color Edge = Color.FromHex("#4a5a9a");

    /// <summary>
    /// The number of lines sets the scroll range: 12 lines of 47.6 pixels plus 60 make 631.2 pixels
    /// of content.
    /// </summary>
    private static readonly string[] Body =
    {
        "亲爱的旅行者：",
        "风暴季即将来临，新版本将于本周开放。",
        "· 新增「雷鸣峡谷」地图与三位新伙伴",
        "· 优化加载速度，减少卡顿",
        "· 修复若干已知问题",
        "Version 1.4.2 — storm season update.",
        "更新期间请保持网络畅通。",
        "更新完成后即可领取补偿奖励。",
        "感谢您一直以来的支持！",
        "—— Stormkins 运营团队",
        "（本公告可以上下滚动查看）",
        "最后一行：滚动视图之外的内容会被裁剪。",
    };

    private Font _font = null!;
    /// <summary>
    /// Either picture may be null; Draw then leaves it out and keeps the rest of the layout in
    /// place.
    /// </summary>
    private Texture? _icon, _background;
    /// <summary>
    /// Set by a press inside the hand-drawn button and held until the pointer is released.
    /// </summary>
    private bool _pressedOnButton;
    /// <summary>
    /// Pixels by which the card's text is shifted up, from 0 to MaxScroll().
    /// </summary>
    private float _scroll;
    private string _typed = "";

    /// <summary>
    /// Maps device pixels to window coordinates. While it is null, no ready or button line is
    /// printed and OnReady does not run.
    /// </summary>
    public Func<Vector2, Vector2>? DeviceToWindow { get; set; }

    /// <summary>Where the button is, in y-down device pixels; the hand-drawn one unless the UI has its own.</summary>
    public Func<RectF>? ButtonBounds { get; set; }

    /// <summary>Runs once, when the window is up and the screenshot frame is past.</summary>
    public Action? OnReady { get; set; }

    /// <summary>The UI's scroll position to report when it moves (1 = top).</summary>
    public Func<float>? ScrollPosition { get; set; }
    /// <summary>
    /// Null until the first reading, which is stored without being reported.
    /// </summary>
    private float? _lastScrollPosition;

    /// <summary>True when this component draws the screen and handles its button itself.</summary>
    public bool HandDrawn { get; set; } = true;
    /// <summary>
    /// The frame count must exceed this, so a value of 3 gives the ready line on frame 4 at the
    /// earliest.
    /// </summary>
    public long ReadyAfterFrame { get; set; } = 1;
    /// <summary>
    /// A fraction from 0 to 1; it scales the bar's fill and the percentage text.
    /// </summary>
    public float Progress { get; set; } = 0.4f;
    private bool _readySent;
    /// <summary>
    /// The last button position and screen size as text. Comparing the rounded text keeps movements
    /// too small to change the printed numbers out of the output.
    /// </summary>
    private string? _buttonAt, _screen;

    public void Load(Font font, Texture? icon, Texture? background)
    {
        _font = font;
        _icon = icon;
        _background = background;
    }

    /// <summary>
    /// Read from the world on each use, so the layout follows a resize.
    /// </summary>
    private float Width => Owner.World.Screen.Width;
    private float Height => Owner.World.Screen.Height;
    private float Top => Owner.World.Screen.Profile.TopInset;
    private float Bottom => Owner.World.Screen.Profile.BottomInset;

    /// <summary>
    /// Anchored to the bottom inset: on a 1080x1920 screen without insets it starts at 380, 1400.
    /// </summary>
    private RectF ButtonRect => new(Width / 2 - 160, Height - Bottom - 520, 320, 110);
    private RectF CardRect => new(Width / 2 - 430, Top + 760, 860, 520);

    protected override void OnFrame()
    {
        var world = Owner.World;
        var input = world.Input;
        var button = ButtonBounds?.Invoke() ?? ButtonRect;
        if (input.PointerPressed)
        {
            // With a retained UI this stays false, because that button has its own click listener;
            // handling it here too would report the click twice.
            _pressedOnButton = HandDrawn && button.Contains(input.PointerPosition);
            Console.WriteLine($"pointer down {input.PointerPosition.X:0} {input.PointerPosition.Y:0}");
        }
        if (input.PointerReleased)
        {
            Console.WriteLine("pointer up");
            // A click needs both press and release inside the button, so dragging off before
            // release cancels it.
            if (_pressedOnButton && button.Contains(input.PointerPosition))
            {
                Console.WriteLine("clicked");
                world.Quit(0);
            }
            _pressedOnButton = false;
        }
        if (input.WheelDelta != 0)
        {
            // A positive delta moves back towards the top. From 0, a delta of -1 gives 60, and -4
            // gives 240, which is clamped to 221.2.
            _scroll = Math.Clamp(_scroll - input.WheelDelta * 60, 0, MaxScroll());
            Console.WriteLine($"wheel {input.WheelDelta:0.##}");
        }
        if (ScrollPosition?.Invoke() is { } position && position != _lastScrollPosition)
        {
            if (_lastScrollPosition is not null) Console.WriteLine($"scrolled to {position:0.00}");
            _lastScrollPosition = position;
        }
        if (input.TypedText.Length > 0)
        {
            _typed += input.TypedText;
            Console.WriteLine($"typed: {input.TypedText}");
        }
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Copy:
                    // The frame count makes copies from different frames distinguishable.
                    input.Clipboard = "风暴 copy " + world.Time.FrameCount;
                    Console.WriteLine($"copied: {input.Clipboard}");
                    break;
                case Key.Paste:
                    Console.WriteLine($"pasted: {input.Clipboard}");
                    break;
                // With nothing typed the guard fails and the default case prints the same key line
                // without touching the text.
                case Key.Backspace when _typed.Length > 0:
                    _typed = _typed[..^1];
                    Console.WriteLine($"key: {key}");
                    break;
                default:
                    Console.WriteLine($"key: {key}");
                    break;
            }
        }
        if (world.Time.FrameCount > ReadyAfterFrame && DeviceToWindow is { } map)
        {
            // The centre is reported in window coordinates, since a pointer driven from outside
            // the application works in those.
            var at = map(button.Center);
            var text = $"{at.X:0} {at.Y:0}";
            if (!_readySent)
            {
                // Printed before the callback runs, so whatever OnReady writes follows the ready
                // line.
                Console.WriteLine($"ready {text}");
                OnReady?.Invoke();
            }
            // After a resize the button is somewhere else in the window.
            else if (text != _buttonAt) Console.WriteLine($"button {text}");
            // Set after the first report, which keeps OnReady to a single run; later frames print
            // only a changed position.
            _readySent = true;
            _buttonAt = text;
        }
        var screen = $"{world.Screen.Width}x{world.Screen.Height}";
        // The first frame only records the size, so a line appears for changes alone.
        if (_screen is not null && screen != _screen) Console.WriteLine($"screen {screen}");
        _screen = screen;
    }

    protected override void OnQuit() => Console.WriteLine("quit notified");

    /// <summary>
    /// The 34 is the body's text size, giving 47.6 pixels from one baseline to the next.
    /// </summary>
    private float LineStep => 34 * 1.4f;
    /// <summary>
    /// Content height less the viewport's 520 - 110 = 410 pixels, here 221.2, or 0 if everything
    /// fits. DrawCard repeats both formulas for its viewport and thumb, so change them together.
    /// </summary>
    private float MaxScroll() => MathF.Max(0, Body.Length * LineStep + 60 - (CardRect.Height - 110));

    /// <summary>The draw stage: the whole screen, every frame.</summary>
    public void Draw(DrawList d)
    {
        // The same list is refilled each frame; without clearing, the previous frame's commands
        // would remain. Commands are then added from back to front.
        d.Clear();
        d.ClearColor = Indigo;
        var w = Width;
        var h = Height;

        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = new RectF(0, 0, w, h), Color = Indigo, BottomColor = IndigoLight, Tag = "bg" });
        if (_background is { } bg)
        {
            // Cover the screen, cropping the picture's overflow evenly.
            var scale = MathF.Max(w / bg.Width, h / bg.Height);
            // The part of the picture that is visible, in picture pixels. A 1920x1080 picture on a
            // 1080x1920 screen has scale 1.78, so 607.5x1080 is shown, starting at x = 656.25.
            float sw = w / scale, sh = h / scale;
            d.Image(bg, new RectF(0, 0, w, h), new RectF((bg.Width - sw) / 2, (bg.Height - sh) / 2, sw, sh), Color.White, "bg-art");
        }
        // Fades from transparent at 45 % of the height to nearly solid at the bottom, so the
        // button and progress text stand out from the art.
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = new RectF(0, h * 0.45f, w, h * 0.55f), Color = Indigo.WithAlpha(0), BottomColor = Indigo.WithAlpha(0.9f), Tag = "shade" });

        // Age badge in the top-right corner of the safe area.
        var badge = new RectF(w - 40 - 120, Top + 40, 120, 72);
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = badge, Color = Color.FromHex("#1d7a46"), BottomColor = Color.FromHex("#145c34"), CornerRadius = 14, BorderWidth = 3, BorderColor = Color.FromHex("#d8ffe6"), Tag = "age" });
        TextPainter.DrawCentred(d, _font, "12+", badge.Center.X, badge.Center.Y, 40, Color.White, "age");

        if (_icon is { } icon)
            d.Add(new DrawCommand
            {
                Kind = DrawKind.Image, Bounds = new RectF(w / 2 - 150, Top + 150, 300, 300), Texture = icon,
                Source = new RectF(0, 0, icon.Width, icon.Height), Color = Color.White, CornerRadius = 64, Tag = "icon",
            });
        TextPainter.DrawCentred(d, _font, "风暴精灵", w / 2, Top + 540, 56, Text, "title");
        TextPainter.DrawCentred(d, _font, "Stormkins · 雷霆与风暴的旅程", w / 2, Top + 610, 28, Muted, "subtitle");

        DrawCard(d);

        var button = ButtonRect;
        // The pressed colours depend on where the press began, not on where the pointer is now, so
        // they stay while it is dragged off.
        var pressed = _pressedOnButton && Owner.World.Input.PointerDown;
        d.Add(new DrawCommand
        {
            Kind = DrawKind.Rect, Bounds = button,
            Color = pressed ? AmberDeep : Amber, BottomColor = pressed ? Color.FromHex("#c8741a") : AmberDeep,
            CornerRadius = 24, BorderWidth = 2, BorderColor = Color.FromHex("#ffd79a"), Tag = "button",
        });
        TextPainter.DrawCentred(d, _font, "开始游戏", button.Center.X, button.Center.Y, 40, Color.FromHex("#2a1a05"), "button");

        DrawProgress(d);

        if (_typed.Length > 0)
            TextPainter.DrawCentred(d, _font, "输入：" + _typed, w / 2, button.YMax + 70, 34, Cyan, "typed");
    }

    private void DrawCard(DrawList d)
    {
        var card = CardRect;
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = card with { Y = card.Y + 10 }, Color = Color.Black.WithAlpha(0.35f), CornerRadius = 28, Tag = "card-shadow" });
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = card, Color = Color.FromHex("#222b55").WithAlpha(0.95f), BottomColor = Color.FromHex("#18203f").WithAlpha(0.95f), CornerRadius = 24, BorderWidth = 2, BorderColor = Edge, Tag = "card" });
        var titleBar = new RectF(card.X, card.Y, card.Width, 84);
        TextPainter.DrawCentred(d, _font, "更新公告", titleBar.Center.X, titleBar.Center.Y, 40, Text, "card-title");
        d.FillRect(new RectF(card.X + 30, titleBar.YMax, card.Width - 60, 2), Edge, 0, "card-rule");

        // Starts 98 pixels below the card's top and ends 12 above its bottom. The 50 pixels left
        // free on the right hold the scroll bar.
        var viewport = new RectF(card.X + 30, titleBar.YMax + 14, card.Width - 80, card.Height - 110);
        d.PushClip(viewport);
        // Text is placed by its baseline, so the ascent is added to put the first line's top 20
        // pixels into the viewport. Scrolling lifts the baseline.
        var baseline = viewport.Y + 20 + _font.Ascent(34) - _scroll;
        foreach (var line in Body)
        {
            // Lines outside the viewport are submitted too; the clip hides them.
            TextPainter.Draw(d, _font, line, viewport.X + 6, baseline, 34, Text, "card-body");
            baseline += LineStep;
        }
        // Must come before the scroll bar, which lies to the right of the clipped area and would
        // otherwise be cut away.
        d.PopClip();

        // A slim scroll bar on the right.
        var track = new RectF(viewport.XMax + 14, viewport.Y + 6, 8, viewport.Height - 12);
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = track, Color = Color.White.WithAlpha(0.08f), CornerRadius = 4, Tag = "scrollbar" });
        var content = Body.Length * LineStep + 60;
        // The thumb covers the visible share of the content: 398 x 410 / 631.2 is about 258.5
        // pixels. The limit of 1 keeps it within the track when the content is shorter.
        var thumbH = track.Height * MathF.Min(1, viewport.Height / content);
        // The thumb travels only the track's spare height, about 139.5 pixels, so at full scroll
        // it ends at the track's bottom. The check avoids dividing by zero when nothing scrolls.
        var thumbY = track.Y + (track.Height - thumbH) * (MaxScroll() > 0 ? _scroll / MaxScroll() : 0);
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = new RectF(track.X, thumbY, track.Width, thumbH), Color = Cyan.WithAlpha(0.7f), CornerRadius = 4, Tag = "scrollbar" });
    }

    private void DrawProgress(DrawList d)
    {
        var w = Width;
        var bar = new RectF(w / 2 - 450, Height - Bottom - 200, 900, 28);
        TextPainter.DrawCentred(d, _font, $"正在更新资源… {Progress * 100:0}%", w / 2, bar.Y - 50, 36, Text, "status");
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = bar, Color = Color.FromHex("#0b1026"), CornerRadius = 14, BorderWidth = 2, BorderColor = Color.FromHex("#323d72"), Tag = "progress-track" });
        // Inset by 3 pixels to leave the track's border visible; at 0.4 the fill is 894 x 0.4 =
        // 357.6 wide.
        var fill = new RectF(bar.X + 3, bar.Y + 3, (bar.Width - 6) * Progress, bar.Height - 6);
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = fill, Color = Color.FromHex("#ffc86e"), BottomColor = AmberDeep, CornerRadius = 11, Tag = "progress-fill" });
        d.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = new RectF(fill.X + 8, fill.Y + 3, fill.Width - 16, 5), Color = Color.White.WithAlpha(0.45f), CornerRadius = 2.5f, Tag = "progress-shine" });
        // Fixed text: 12.0 of 30.0 MB agrees with the default Progress of 0.4 but does not follow
        // it when it changes.
        TextPainter.DrawCentred(d, _font, "2.4 MB/s · 12.0 MB / 30.0 MB", w / 2, bar.YMax + 44, 28, Muted, "speed");
    }
}
