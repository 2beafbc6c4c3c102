/*
 * Compiles one GLSL program and feeds it the measurements of one rectangle at a time. The
 * constructor builds the program and looks up its uniforms; SetShape then writes them, and the
 * fragment stage turns each pixel's distance from the outline into coverage. Issuing the quad is
 * left to the caller, who sets the shape before drawing it. The uniforms live in the program, so
 * they hold until the next SetShape.
 */
using System.Numerics;
using Raylib_cs;

namespace Stormkins.Engine.Desktop;

/// <summary>
/// Draws rounded, bordered rectangles and rounded pictures with a distance field, so their edges are
/// anti-aliased inside the offscreen target (raylib's render textures have no multisampling). The vertex
/// colours carry the vertical gradient (or the tint); the texture is the picture, or a white pixel.
/// </summary>
internal sealed class RectShader : IDisposable
{
    /// <summary>
    /// The input names, mvp and texture0 are raylib's default names, which it binds by itself;
    /// renaming one here would cut it off from raylib's data.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The texture coordinate is mapped back to p, in pixels from the quad's centre, so uvRect must
    /// span a non-zero width and height. The distance d is negative inside the shape and 0 on its
    /// edge. With softness 0, d = -0.5 gives full coverage, 0 gives half and 0.5 none, so the quad
    /// needs a margin for the outer half. A border of 2 lies inside the edge: d = -1 is all border,
    /// -2 an even mix, -3 all fill. Colours are premultiplied while mixing, so a transparent side
    /// does not tint the blend.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uvRect;      // texture coordinates at the quad's top-left (xy) and bottom-right (zw)
        uniform vec2 quadHalf;    // half the quad's size in pixels (the shape plus its margin)
        uniform vec2 shapeHalf;   // half the shape's size in pixels
        uniform float radius;
        uniform float borderWidth;
        uniform float softness;   // a smooth fade over this many pixels either side of the edge
        uniform vec4 borderColor;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 across = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy);
            vec2 p = (across - 0.5) * 2.0 * quadHalf;
            float d = roundedBox(p, shapeHalf, radius);
            vec4 fill = texture(texture0, fragTexCoord) * fragColor;
            fill = vec4(fill.rgb * fill.a, fill.a);
            vec4 color = fill;
            if (borderWidth > 0.0)
            {
                vec4 border = vec4(borderColor.rgb * borderColor.a, borderColor.a);
                color = mix(border, fill, clamp(0.5 - (d + borderWidth), 0.0, 1.0));
            }
            color *= softness > 0.0 ? 1.0 - smoothstep(-softness, softness, d) : clamp(0.5 - d, 0.0, 1.0);
            // Straight alpha out, like everything else drawn into the frame.
            finalColor = color.a > 0.0 ? vec4(color.rgb / color.a, color.a) : vec4(0.0);
        }
        """;

    /// <summary>
    /// Looked up by name once; a name that differs from the GLSL gives -1, and setting it then
    /// silently does nothing.
    /// </summary>
    private readonly int _uvRect, _quadHalf, _shapeHalf, _radius, _borderWidth, _borderColor, _softness;

    /// <summary>
    /// Needs an open raylib window, whose graphics context compiles the program.
    /// </summary>
    public RectShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the rectangle shader did not compile");
        _uvRect = Raylib.GetShaderLocation(Shader, "uvRect");
        _quadHalf = Raylib.GetShaderLocation(Shader, "quadHalf");
        _shapeHalf = Raylib.GetShaderLocation(Shader, "shapeHalf");
        _radius = Raylib.GetShaderLocation(Shader, "radius");
        _borderWidth = Raylib.GetShaderLocation(Shader, "borderWidth");
        _borderColor = Raylib.GetShaderLocation(Shader, "borderColor");
        _softness = Raylib.GetShaderLocation(Shader, "softness");
    }

    public Shader Shader { get; }

    /// <summary>Sets one shape; the caller flushes the batch first, since uniforms apply to all of it.</summary>
    public void SetShape(Vector4 uvRect, Vector2 quadHalf, Vector2 shapeHalf, float radius, float borderWidth, Color borderColor, float softness)
    {
        // Every uniform is written for each shape, because a skipped one would keep the previous
        // shape's value, such as a shadow's softness blurring the next sharp edge.
        Raylib.SetShaderValue(Shader, _softness, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _uvRect, uvRect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _quadHalf, quadHalf, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _shapeHalf, shapeHalf, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _radius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _borderWidth, borderWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _borderColor, new Vector4(borderColor.R, borderColor.G, borderColor.B, borderColor.A), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Must run while the window's graphics context still exists.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
