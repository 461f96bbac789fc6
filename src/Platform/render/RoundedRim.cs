using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// A rounded rect laid over a larger one that frames it with an even band (a panel's fill over its rim), drawn as
/// the band alone plus the inner shape in the colour of the inner one over the outer one, so each pixel is blended
/// once instead of twice.
/// </summary>
/// <remarks>
/// Why: on a software rasteriser the widget layer's cost is its blended pixels, and a card's rim under its fill
/// doubles every pixel of the card. "Over" is associative, so (fill over rim) over what lies beneath is the same
/// colour as fill over (rim over what lies beneath): the look is unchanged, to 8-bit rounding, in every frame, fades
/// and tints included, since the colours are combined each frame as they are drawn. Only a pair whose inner rect
/// is the outer one inset by the same width on every side, with its corner radius smaller by that width (or square
/// when the width is larger), qualifies: then the band has the same width everywhere and its inner edge is the inner
/// shape's outline.
/// </remarks>
internal static class RoundedRim
{
    private const float Tolerance = 0.01f;

    /// <summary>True when <paramref name="inner"/> is <paramref name="outer"/> inset evenly with concentric corners; gives the band's width.</summary>
    public static bool Frames(ScreenRect outer, float outerRadius, ScreenRect inner, float innerRadius, out float width)
    {
        width = inner.X - outer.X;
        if (!(width > Tolerance) || !(inner.Width > 0f) || !(inner.Height > 0f)) return false;
        if (MathF.Abs(inner.Y - outer.Y - width) > Tolerance ||
            MathF.Abs(outer.X + outer.Width - (inner.X + inner.Width) - width) > Tolerance ||
            MathF.Abs(outer.Y + outer.Height - (inner.Y + inner.Height) - width) > Tolerance) return false;
        return MathF.Abs(innerRadius - MathF.Max(outerRadius - width, 0f)) <= Tolerance;
    }

    /// <summary>The single colour that, blended once, gives <paramref name="top"/> blended over <paramref name="under"/> blended over anything.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = top.A + (1f - top.A) * under.A;
        if (a <= 0f) return new Color(0f, 0f, 0f, 0f);
        float k = (1f - top.A) * under.A;
        return new Color((top.R * top.A + under.R * k) / a, (top.G * top.A + under.G * k) / a, (top.B * top.A + under.B * k) / a, a);
    }

    /// <summary>
    /// Corner points of a rounded rect, clockwise on screen from the top-left corner's left end, <paramref name="segments"/>
    /// steps per quarter: the same points for the band's inner edge and for the inner shape, so they meet without a seam.
    /// </summary>
    public static void Outline(Span<Vector2> into, ScreenRect r, float radius, int segments)
    {
        radius = Math.Clamp(radius, 0f, 0.5f * MathF.Min(r.Width, r.Height));
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius),
        };
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Top-left from 180° to 270° (y down), then on round the rect.
            float start = 180f + 90f * corner;
            for (int i = 0; i <= segments; i++)
            {
                float angle = (start + 90f * i / segments) * (MathF.PI / 180f);
                into[n++] = centres[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            }
        }
    }

    public static int PointCount(int segments) => 4 * (segments + 1);

    /// <summary>Draws the band between the two outlines in <paramref name="band"/> and the inner shape in <paramref name="inside"/> (rlgl triangles, shapes texture bound by the caller).</summary>
    public static void Draw(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, Rl.Color band, Rl.Color inside)
    {
        int n = outer.Length;
        Rlgl.CheckRenderBatchLimit(3 * (2 * n + n));
        Rlgl.Begin(Rl.DrawMode.Triangles);
        Rlgl.Color4ub(band.R, band.G, band.B, band.A);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Triangle(outer[i], outer[j], inner[j]);
            Triangle(outer[i], inner[j], inner[i]);
        }
        Rlgl.Color4ub(inside.R, inside.G, inside.B, inside.A);
        // The inner shape is convex: a fan round its middle covers it exactly.
        var mid = (inner[0] + inner[n / 2]) * 0.5f;
        for (int i = 0; i < n; i++) Triangle(mid, inner[i], inner[(i + 1) % n]);
        Rlgl.End();
    }

    // Wound as raylib winds its own shapes (counter-clockwise as seen on screen), whatever order the points come in,
    // so face culling treats them alike; empty ones (square corners) are left out.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-6f) return;
        if (cross > 0f) (b, c) = (c, b);
        Vertex(a);
        Vertex(b);
        Vertex(c);
    }

    private static void Vertex(Vector2 p)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
