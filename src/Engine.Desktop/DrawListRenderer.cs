using System.Numerics;
using Raylib_cs;
using Stormkins.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Draws a frame's draw list into the current render target, in device pixels with y down.
/// Plain rectangles and images share raylib's batch; rounded or bordered rectangles go through
/// <see cref="RectShader"/>, one batch each, since their shape is a uniform.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int Quads = 0x0007;

    private readonly TextureCache _textures = new();
    private readonly RectShader _rectShader = new();
    private readonly List<ClipRect> _clips = new();
    private bool _inRectShader;
    private int _frame;

    public TextureCache Textures => _textures;

    public void Render(DrawList list, int width, int height)
    {
        Raylib.ClearBackground(ToRaylib(list.ClearColor));
        // Straight alpha for colour, and the target's own alpha accumulates as coverage (stays 1 over an opaque clear).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        var screen = new ClipRect(0, 0, width, height);
        var clip = screen;
        var clipped = false;

        var commands = list.Commands;
        for (var index = FirstVisible(commands, width, height); index < commands.Count; index++)
        {
            var command = commands[index];
            switch (command.Kind)
            {
                case DrawKind.Rect:
                    if (clip.Overlaps(command.Bounds)) DrawRect(command);
                    break;
                case DrawKind.Image:
                    if (command.Texture is not null && clip.Overlaps(command.Bounds)) DrawImage(command);
                    break;
                case DrawKind.PushClip:
                    _clips.Add(clip);
                    clip = clip.Intersect(ClipRect.From(command.Bounds));
                    Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                    clipped = true;
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count == 0) break;
                    clip = _clips[^1];
                    _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count == 0)
                    {
                        Raylib.EndScissorMode();
                        clipped = false;
                    }
                    else Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                    break;
            }
        }
        UseRectShader(false);
        if (clipped) Raylib.EndScissorMode();
        Raylib.EndBlendMode();

        if (++_frame % 600 == 0) _textures.Sweep();
    }

    /// <summary>
    /// Where drawing starts: at the last opaque, square picture or colour that covers the whole target outside
    /// any clip, since nothing drawn before it would show. A software rasteriser pays for every pixel of
    /// every layer, so a full-screen advert or backdrop spares the frame the layers under it.
    /// </summary>
    internal static int FirstVisible(IReadOnlyList<DrawCommand> commands, int width, int height)
    {
        var first = 0;
        var depth = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip: depth++; continue;
                case DrawKind.PopClip: depth = Math.Max(0, depth - 1); continue;
            }
            if (depth == 0 && CoversOpaquely(c, width, height)) first = i;
        }
        return first;
    }

    private static bool CoversOpaquely(in DrawCommand c, int width, int height)
    {
        var b = c.Bounds;
        if (b.X > 0 || b.Y > 0 || b.XMax < width || b.YMax < height) return false;
        if (c.CornerRadius > 0 || c.Softness > 0 || c.BorderWidth > 0 || c.Color.A < 1f) return false;
        return c.Kind switch
        {
            DrawKind.Rect => c.BottomColor is not { A: < 1f },
            DrawKind.Image => c.Texture is { IsOpaque: true } t && (c.Source.Width <= 0 || c.Source.X >= 0 && c.Source.Y >= 0 && c.Source.XMax <= t.Width && c.Source.YMax <= t.Height),
            _ => false,
        };
    }

    private void DrawRect(in DrawCommand c)
    {
        var b = c.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var top = ToRaylib(c.Color);
        var bottom = c.BottomColor is { } bc ? ToRaylib(bc) : top;
        var radius = MathF.Min(MathF.Max(c.CornerRadius, 0), MathF.Min(b.Width, b.Height) / 2);
        var border = c.BorderWidth > 0 && c.BorderColor.A > 0 ? MathF.Min(c.BorderWidth, MathF.Min(b.Width, b.Height) / 2) : 0;

        var soft = MathF.Max(c.Softness, 0);
        if (radius <= 0 && border <= 0 && soft <= 0)
        {
            UseRectShader(false);
            Quad(Rlgl.GetTextureIdDefault(), b.X, b.Y, b.XMax, b.YMax, 0, 0, 1, 1, top, bottom);
            return;
        }

        // A margin so the anti-aliased (or softened) edge is not cut off.
        var pad = 1f + soft;
        Shape(Rlgl.GetTextureIdDefault(), b, pad, new RectF(0, 0, 1, 1), radius, border, c.BorderColor, top, bottom, soft);
    }

    private void DrawImage(in DrawCommand c)
    {
        var texture = c.Texture!;
        var gpu = _textures.Get(texture);
        var b = c.Bounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var s = c.Source.Width > 0 && c.Source.Height > 0 ? c.Source : new RectF(0, 0, texture.Width, texture.Height);
        var uv = new RectF(s.X / texture.Width, s.Y / texture.Height, s.Width / texture.Width, s.Height / texture.Height);
        var tint = ToRaylib(c.Color);
        var radius = MathF.Min(MathF.Max(c.CornerRadius, 0), MathF.Min(b.Width, b.Height) / 2);
        if (radius > 0)
        {
            // Rounded pictures: no margin, the texture ends at the bounds.
            Shape(gpu.Id, b, 0, uv, radius, 0, Color.Clear, tint, tint, 0);
            return;
        }

        float x0 = b.X, y0 = b.Y, x1 = b.XMax, y1 = b.YMax;
        // Pictures drawn one texel per pixel (glyphs above all) land on whole pixels, so they stay sharp.
        if (MathF.Abs(b.Width - s.Width) < 0.01f && MathF.Abs(b.Height - s.Height) < 0.01f)
        {
            x0 = MathF.Round(x0); y0 = MathF.Round(y0);
            x1 = x0 + s.Width; y1 = y0 + s.Height;
        }
        UseRectShader(false);
        Quad(gpu.Id, x0, y0, x1, y1, uv.X, uv.Y, uv.XMax, uv.YMax, tint, tint);
    }

    /// <summary>A rounded shape through the distance-field shader, in a batch of its own; a large one's
    /// centre, where the shader would only give the fill, as a plain quad.</summary>
    private void Shape(uint textureId, RectF b, float pad, RectF uv, float radius, float border, Color borderColor, RlColor top, RlColor bottom, float softness)
    {
        UseRectShader(true);
        Rlgl.DrawRenderBatchActive();
        // Texture coordinates of the quad's corners, the margin included.
        float du = uv.Width / b.Width * pad, dv = uv.Height / b.Height * pad;
        var quadUv = new Vector4(uv.X - du, uv.Y - dv, uv.XMax + du, uv.YMax + dv);
        var shapeHalf = new Vector2(b.Width / 2, b.Height / 2);
        _rectShader.SetShape(quadUv, shapeHalf + new Vector2(pad), shapeHalf, radius, border, borderColor, softness);
        var quad = new RectF(b.X - pad, b.Y - pad, b.Width + 2 * pad, b.Height + 2 * pad);
        if (ShapePatches.SolidCentre(b, radius, border, softness) is not { } centre)
        {
            Patch(textureId, quad, quad, quadUv, top, bottom);
            return;
        }
        foreach (var band in ShapePatches.Ring(quad, centre)) Patch(textureId, quad, band, quadUv, top, bottom);
        UseRectShader(false);
        Patch(textureId, quad, centre, quadUv, top, bottom);
    }

    /// <summary>A part of a quad, with the texture coordinates and colours the whole quad has there.</summary>
    private static void Patch(uint textureId, RectF quad, RectF part, Vector4 quadUv, RlColor top, RlColor bottom)
    {
        float U(float x) => quadUv.X + (quadUv.Z - quadUv.X) * ((x - quad.X) / quad.Width);
        float V(float y) => quadUv.Y + (quadUv.W - quadUv.Y) * ((y - quad.Y) / quad.Height);
        RlColor At(float y) => Mix(top, bottom, (y - quad.Y) / quad.Height);
        Quad(textureId, part.X, part.Y, part.XMax, part.YMax, U(part.X), V(part.Y), U(part.XMax), V(part.YMax), At(part.Y), At(part.YMax));
    }

    private static RlColor Mix(RlColor a, RlColor b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        static byte Lerp(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new RlColor(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
    }

    /// <summary>A quad with top and bottom colours; (u0, v0) at the top-left, (u1, v1) at the bottom-right.</summary>
    private static void Quad(uint textureId, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor top, RlColor bottom)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void UseRectShader(bool on)
    {
        if (on == _inRectShader) return;
        if (on) Raylib.BeginShaderMode(_rectShader.Shader);
        else Raylib.EndShaderMode();
        _inRectShader = on;
    }

    internal static RlColor ToRaylib(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);

    public void Dispose()
    {
        _textures.Dispose();
        _rectShader.Dispose();
    }
}
