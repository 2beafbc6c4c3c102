using System.Diagnostics;
using System.Text.Json;
using System.Text;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Collections;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Runtime;

namespace Stormkins.Engine.Ui;

/// <summary>
/// Prepares the screens that come next while the current one idles (the splash's animation), so their
/// first frames build nothing heavy: a worker parses the <see cref="Templates"/>, decodes their pictures
/// and compiles their components' code; then, a few milliseconds a frame, the pictures go to the graphics
/// device (drawn once, invisibly) and the glyphs of the templates' texts and of <see cref="Texts"/> (texts
/// code sets later, at each of <see cref="TextSizes"/>) are rasterised.
/// </summary>
public sealed class PrepareAhead : UiVisual
{
    public string[] Templates = [];
    public string[] Texts = [];
    public float[] TextSizes = [];
    /// <summary>Full names of more types whose code (their nested types' too, such as the state machines of
    /// their tasks) is compiled ahead: the stages that run between the screens.</summary>
    public string[] Code = [];
    /// <summary>Main-thread time a frame may spend on glyphs, in milliseconds.</summary>
    public float FrameBudgetMs = 4f;
    /// <summary>Frames after the start with no main-thread share: the screen showing now uploads its own
    /// pictures and rasterises its own glyphs in its first frames.</summary>
    public int SettleFrames = 10;
    /// <summary>The reference width the templates' canvases are designed at.</summary>
    public float ReferenceWidth = 1080f;

    private Task<Prepared>? _work;
    private Prepared? _ready;
    private int _nextPicture, _nextGlyph;
    private long _startFrame;

    public PrepareAhead() => RaycastTarget = false;

    /// <summary>The worker's part, once started (for tests that wait for it).</summary>
    internal Task? Work => _work;

    /// <summary>True once every picture is on the device and every glyph rasterised.</summary>
    public bool IsDone => _ready is { } r && _nextPicture >= r.Pictures.Count && _nextGlyph >= r.Glyphs.Count;

    private sealed record Prepared(List<Texture> Pictures, List<(int Codepoint, float Size, bool Bold)> Glyphs);

    protected internal override void OnStarted()
    {
        _startFrame = Owner.World.Time.FrameCount;
        var templates = Templates;
        var texts = Texts.Select(t => (t, TextSizes)).ToList();
        var code = Code;
        _work = Task.Run(() =>
        {
            var prepared = Prepare(templates, texts);
            foreach (var name in code)
                if (TypeResolver.Resolve(name) is { } type) CodeWarmUp.Compile(type);
            return prepared;
        });
    }

    protected internal override void OnFrame()
    {
        if (_ready is not null || _work is not { IsCompleted: true } work) return;
        if (work.IsFaulted)
        {
            EngineLog.Warning($"preparing the next screens failed: {work.Exception?.GetBaseException().Message}");
            _ready = new Prepared([], []);
            return;
        }
        _ready = work.Result;
    }

    internal override void Draw(UiDrawContext context, RectF screenRect)
    {
        if (_ready is not { } ready || Owner.World.Time.FrameCount < _startFrame + SettleFrames) return;
        // One picture a frame: drawn see-through on one pixel, which is enough for the renderer to upload it.
        if (_nextPicture < ready.Pictures.Count)
        {
            var picture = ready.Pictures[_nextPicture++];
            context.List.Add(new DrawCommand
            {
                Kind = DrawKind.Image, Bounds = new RectF(0, 0, 1, 1), Texture = picture, Source = new RectF(0, 0, 1, 1),
                Color = Color.Clear, Tag = Tag,
            });
            return;
        }
        var font = Fonts.DefaultOrNull;
        if (font is null) return;
        var scale = Owner.World.Screen.Width / MathF.Max(ReferenceWidth, 1f);
        var watch = Stopwatch.StartNew();
        while (_nextGlyph < ready.Glyphs.Count && watch.Elapsed.TotalMilliseconds < FrameBudgetMs)
        {
            var (cp, size, bold) = ready.Glyphs[_nextGlyph++];
            var px = Math.Max(1, (int)MathF.Round(size * scale));
            (bold ? font.BoldFor(cp) : font).GetGlyph(cp, px);
        }
    }

    // On a worker: everything here is safe off the main thread (the resources cache locks).
    private static Prepared Prepare(string[] templates, List<(string Text, float[] Sizes)> texts)
    {
        var pictures = new List<Texture>();
        var glyphs = new HashSet<(int, float, bool)>();
        var order = new List<(int, float, bool)>();
        var chars = new ValueList<RichText.StyledChar>();
        var styles = new ValueList<RichText.Style>();
        void AddText(string text, float size, bool bold)
        {
            // Read as the text will be drawn: rich-text tags give the bold runs.
            chars.Clear();
            styles.Clear();
            RichText.Parse(text, true, chars, styles, new StringBuilder());
            foreach (var c in chars)
            {
                var glyph = (c.Codepoint, size, bold || styles[c.StyleIndex].Bold);
                if (glyphs.Add(glyph)) order.Add(glyph);
            }
        }
        foreach (var path in templates)
        {
            var template = Resources.LoadTemplate(path);
            if (template is null) continue;
            foreach (var type in template.ComponentTypeNames())
                if (TypeResolver.Resolve(type) is { } resolved) CodeWarmUp.Compile(resolved);
            foreach (var name in new[] { typeof(UiImage).FullName!, typeof(RawImage).FullName! })
                foreach (var fields in template.FieldsOf(name))
                    if (fields.TryGetProperty("Picture", out var p) && p.ValueKind == JsonValueKind.String
                        && Resources.LoadTexture(p.GetString()!) is { } texture && !pictures.Contains(texture))
                        pictures.Add(texture);
            foreach (var fields in template.FieldsOf(typeof(UiText).FullName!))
            {
                if (!fields.TryGetProperty("Text", out var t) || t.ValueKind != JsonValueKind.String) continue;
                var size = fields.TryGetProperty("FontSize", out var s) && s.TryGetSingle(out var f) ? f : 32f;
                var bold = fields.TryGetProperty("Bold", out var b) && b.ValueKind == JsonValueKind.True;
                AddText(t.GetString()!, size, bold);
            }
        }
        foreach (var (text, sizes) in texts)
            foreach (var size in sizes) AddText(text, size, false);
        return new Prepared(pictures, order);
    }
}
