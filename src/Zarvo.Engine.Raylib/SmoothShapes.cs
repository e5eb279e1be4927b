using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zarvo.Engine.Raylib;

/// <summary>
/// Rounded rectangles, rings, circles and lines with antialiased edges from one signed-distance shader, instead of
/// the driver's multisampling (which costs a large part of start-up under software GL). The shader stays bound for the
/// whole frame: ordinary draws (texture coordinates 0 to 1) pass through it as the default shader would; a shape's
/// curved pieces carry coordinates from 3 up, where the shader works out the distance to the edge and covers each
/// pixel by how much of it lies inside. Straight edges and interiors are plain quads. Nothing here breaks the batch.
/// </summary>
internal sealed class SmoothShapes : IDisposable
{
    // Coordinates from 3 up (a margin above 2, so interpolation never lands a shape's pixel on the plain side):
    // x = 4m + 4 + qx, y = 3 + qy, with q in [-1, 1] the point relative to the curve's centre
    // in radii. m = 0 fills the disc; m = 1 + k·255 keeps only the ring outside k radii.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 plain = texture(texture0, fragTexCoord)*colDiffuse*fragColor;
            float m = floor((fragTexCoord.x - 3.0)*0.25);
            vec2 q = vec2(fragTexCoord.x - (4.0*m + 4.0), fragTexCoord.y - 3.0);
            float d = length(q);
            // The edge's width in q per pixel, from the coordinates themselves: d's own derivative jumps where a
            // neighbouring pixel lies outside the quad (its m differs) and would smear the edge.
            vec2 g = fwidth(fragTexCoord);
            float w = max(max(g.x, g.y), 1e-4);
            float a = clamp((1.0 - d)/w + 0.5, 0.0, 1.0);
            float inner = max(m - 1.0, 0.0)/255.0;
            if (m >= 1.0) a *= clamp((d - inner)/w + 0.5, 0.0, 1.0);
            vec4 shape = vec4(fragColor.rgb, fragColor.a*a)*colDiffuse;
            finalColor = fragTexCoord.x < 2.0 ? plain : shape;
        }
        """;

    private const int Quads = 7;

    private readonly Shader shader;
    private uint texture;
    private Vector2 plainCoord;

    private SmoothShapes(Shader shader) => this.shader = shader;

    /// <summary>The shader, or null when the driver can't compile it (then the caller draws with Raylib's own shapes).</summary>
    public static SmoothShapes? TryLoad()
    {
        var shader = LoadShaderFromMemory(null, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the smooth-shape shader did not compile; shapes are drawn without antialiasing");
            return null;
        }
        return new SmoothShapes(shader);
    }

    public void BeginFrame()
    {
        var shapes = GetShapesTexture();
        var rect = GetShapesTextureRectangle();
        texture = shapes.Id;
        plainCoord = new Vector2((rect.X + rect.Width * 0.5f) / shapes.Width, (rect.Y + rect.Height * 0.5f) / shapes.Height);
        BeginShaderMode(shader);
    }

    public static void EndFrame() => EndShaderMode();

    public void FillRoundedRect(RectF r, float radius, RlColor color)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        Begin(color);
        if (radius <= 0f)
        {
            Plain(r.x, r.y, r.width, r.height);
            End();
            return;
        }
        var (x0, y0, x1, y1) = (r.x, r.y, r.xMax, r.yMax);
        Plain(x0 + radius, y0, r.width - 2f * radius, r.height);
        Plain(x0, y0 + radius, radius, r.height - 2f * radius);
        Plain(x1 - radius, y0 + radius, radius, r.height - 2f * radius);
        Corners(x0, y0, x1, y1, radius, 0);
        End();
    }

    /// <summary>A ring of the given thickness inside the rectangle; false when the caller should draw it (a ring wider
    /// than its corners would overlap its own sides).</summary>
    public bool StrokeRoundedRect(RectF r, float radius, float thickness, RlColor color)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (thickness > radius || radius <= 0f) return false;
        var (x0, y0, x1, y1) = (r.x, r.y, r.xMax, r.yMax);
        Begin(color);
        Plain(x0 + radius, y0, r.width - 2f * radius, thickness);
        Plain(x0 + radius, y1 - thickness, r.width - 2f * radius, thickness);
        Plain(x0, y0 + radius, thickness, r.height - 2f * radius);
        Plain(x1 - thickness, y0 + radius, thickness, r.height - 2f * radius);
        var ring = 1 + (int)MathF.Round((radius - thickness) / radius * 255f);
        Corners(x0, y0, x1, y1, radius, ring);
        End();
        return true;
    }

    public void FillCircle(Vector2 centre, float radius, RlColor color)
    {
        if (radius <= 0f) return;
        Begin(color);
        Curve(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, -1f, -1f, 1f, 1f, 0);
        End();
    }

    /// <summary>A thick line with its long sides antialiased; its ends are square, as Raylib draws them.</summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, RlColor color)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0f || thickness <= 0f) return;
        var side = new Vector2(-along.Y, along.X) / length * (thickness * 0.5f);
        Begin(color);
        // Across the line q runs from -1 to 1; along it, 0: the distance is the offset from the middle.
        // In Raylib's winding (the other way round is culled as a back face).
        Vertex(from - side, 4f, 2f);
        Vertex(from + side, 4f, 4f);
        Vertex(to + side, 4f, 4f);
        Vertex(to - side, 4f, 2f);
        End();
    }

    /// <summary>
    /// A rectangle turned about its pivot (origin, in pixels from its corner, placed at the rectangle's position plus
    /// the origin, as Raylib places it), drawn as a thick line along its longer side: those sides are smooth.
    /// </summary>
    public void FillRectRotated(RectF r, Vector2 origin, float degrees, RlColor color)
    {
        var pivot = new Vector2(r.x + origin.X, r.y + origin.Y);
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        Vector2 At(float x, float y) => pivot + Vector2.Transform(new Vector2(x - origin.X, y - origin.Y), turn);
        if (r.width >= r.height) DrawLine(At(0f, r.height * 0.5f), At(r.width, r.height * 0.5f), r.height, color);
        else DrawLine(At(r.width * 0.5f, 0f), At(r.width * 0.5f, r.height), r.width, color);
    }

    private void Corners(float x0, float y0, float x1, float y1, float radius, int ring)
    {
        Curve(x0, y0, x0 + radius, y0 + radius, -1f, -1f, 0f, 0f, ring);
        Curve(x1 - radius, y0, x1, y0 + radius, 0f, -1f, 1f, 0f, ring);
        Curve(x0, y1 - radius, x0 + radius, y1, -1f, 0f, 0f, 1f, ring);
        Curve(x1 - radius, y1 - radius, x1, y1, 0f, 0f, 1f, 1f, ring);
    }

    private void Begin(RlColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Plain(float x, float y, float width, float height)
    {
        if (width <= 0f || height <= 0f) return;
        var (u, v) = (plainCoord.X, plainCoord.Y);
        Vertex(new Vector2(x, y), u, v);
        Vertex(new Vector2(x, y + height), u, v);
        Vertex(new Vector2(x + width, y + height), u, v);
        Vertex(new Vector2(x + width, y), u, v);
    }

    /// <summary>A quad whose corners are (qx0, qy0) to (qx1, qy1) in radii from the curve's centre.</summary>
    private static void Curve(float x0, float y0, float x1, float y1, float qx0, float qy0, float qx1, float qy1, int ring)
    {
        var baseX = 4f * ring + 4f;
        Vertex(new Vector2(x0, y0), baseX + qx0, 3f + qy0);
        Vertex(new Vector2(x0, y1), baseX + qx0, 3f + qy1);
        Vertex(new Vector2(x1, y1), baseX + qx1, 3f + qy1);
        Vertex(new Vector2(x1, y0), baseX + qx1, 3f + qy0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose() => UnloadShader(shader);
}
