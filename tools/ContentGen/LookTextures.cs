/*
 * Draws five small pictures from formulas and writes them as PNG files into one directory.
 * WriteAll calls the drawing methods, which work out a colour and an alpha for each pixel and
 * store them through Put. The tick and the coin's sign are line strokes measured by Distance, the
 * puff and the ring are smooth falloffs from a centre, and the nebula is layered noise from Fbm,
 * ValueNoise and Hash. Nothing is random: the same size gives the same picture.
 */
using StbImageWriteSharp;

namespace SunsideDock.ContentGen;

/// <summary>
/// Pictures for the feedback effects and the backdrop: the coin a paying ship throws, the dust puff of a broken
/// crate, the ring under a dragged crate, and the nebula behind the level. White-on-alpha ones are tinted by
/// whoever draws them; the coin and the nebula carry their own colours.
/// </summary>
internal static class LookTextures
{
    /// <summary>
    /// The size given to a drawing method and the one given to WritePng must agree, since the
    /// buffer holds exactly width × height × 4 bytes.
    /// </summary>
    public static void WriteAll(string dir)
    {
        PatternGen.WritePng(Path.Combine(dir, "coin.png"), CoinRgba(64), 64, 64, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "puff.png"), PuffRgba(64), 64, 64, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "ring.png"), RingRgba(128), 128, 128, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "nebula.png"), NebulaRgba(256, 128), 256, 128, ColorComponents.RedGreenBlueAlpha);
        PatternGen.WritePng(Path.Combine(dir, "check.png"), CheckRgba(64), 64, 64, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>A bold tick, white with alpha, anti-aliased.</summary>
    public static byte[] CheckRgba(int size)
    {
        var px = new byte[size * size * 4];
        // The centre, and also the number of pixels per unit: pixel 0 maps to -1 and the last one
        // to 1. A size of 1 would make it zero and the division below meaningless.
        var c = (size - 1) / 2.0;
        // The short and the long arm share the point (-0.15, 0.42), the low corner of the tick, as
        // y grows downwards.
        var strokes = new List<(double, double, double, double)> { (-0.55, 0.02, -0.15, 0.42), (-0.15, 0.42, 0.6, -0.45) };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                double dx = (x - c) / c, dy = (y - c) / c;
                // Multiplying by c turns the distance into pixels, so the edge fades over one
                // pixel at any size. At 64 the stroke's half width is about 5 pixels.
                double a = Sat((0.16 - Distance(strokes, dx, dy)) * c);
                Put(px, x, y, size, 1, 1, 1, a);
            }
        return px;
    }

    /// <summary>A gold coin seen face on: darker milled rim, lighter face, a raised dollar sign.</summary>
    public static byte[] CoinRgba(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2.0;
        var sign = DollarStrokes();
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                double dx = (x - c) / c, dy = (y - c) / c;
                double r = Math.Sqrt(dx * dx + dy * dy);
                double edge = Sat((1 - r) * c);                      // anti-aliased outline
                if (edge <= 0) { Put(px, x, y, size, 0, 0, 0, 0); continue; }
                // The direction (0.6, 0.8) has length 1, so the light runs from 0 at the lower
                // right rim to 1 at the upper left.
                double light = 0.5 - 0.5 * (dx * 0.6 + dy * 0.8);    // lit from the top left
                double rim = r > 0.78 ? 1 : 0;
                double ink = Sat((0.085 - Distance(sign, dx, dy)) * c);
                double R = 0.93, G = 0.70, B = 0.16;
                if (rim > 0) { R = 0.78; G = 0.52; B = 0.08; }
                // Red can pass 1 here (0.93 + 0.22 at the brightest); Put clamps it.
                R += 0.22 * light; G += 0.2 * light; B += 0.1 * light;
                // The sign is mixed in after the lighting, so its brown stays the same across the
                // coin.
                R = R * (1 - ink) + 0.62 * ink; G = G * (1 - ink) + 0.38 * ink; B = B * (1 - ink) + 0.04 * ink;
                Put(px, x, y, size, R, G, B, edge);
            }
        return px;
    }

    /// <summary>A soft lumpy cloud, white with alpha.</summary>
    public static byte[] PuffRgba(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2.0;
        var lumps = new (double X, double Y, double R)[]
        {
            (0, 0, 0.55), (-0.35, 0.1, 0.38), (0.32, 0.15, 0.4), (0.05, -0.35, 0.36), (-0.1, 0.38, 0.34), (0.3, -0.22, 0.3),
        };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                double dx = (x - c) / c, dy = (y - c) / c, a = 0;
                foreach (var (lx, ly, lr) in lumps)
                {
                    double d = Math.Sqrt((dx - lx) * (dx - lx) + (dy - ly) * (dy - ly)) / lr;
                    // The strongest lump wins; a sum would burn out to flat white where they
                    // overlap.
                    a = Math.Max(a, Math.Exp(-d * d * 2.2));
                }
                double r = Math.Sqrt(dx * dx + dy * dy);
                // Lumps reach beyond the unit circle, so alpha is faded over its outer sixth to
                // keep the picture's border from cutting them off.
                a *= Sat((1 - r) * 6);
                Put(px, x, y, size, 1, 1, 1, a * 0.9);
            }
        return px;
    }

    /// <summary>A soft ring with a faint fill, white with alpha: the mark on the plane under a dragged crate.</summary>
    public static byte[] RingRgba(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2.0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                double dx = (x - c) / c, dy = (y - c) / c;
                double r = Math.Sqrt(dx * dx + dy * dy);
                // A bell curve centred on radius 0.8, down to about 37% at 0.73 and 0.87.
                double band = Math.Exp(-Math.Pow((r - 0.8) / 0.07, 2));
                // The fill rises from 0.13 in the middle to about 0.19 at radius 0.7, then gives
                // way to the band by 0.8.
                double fill = 0.22 * Sat((0.8 - r) * 10) * (0.6 + 0.4 * r);
                Put(px, x, y, size, 1, 1, 1, Math.Min(1, band + fill) * Sat((1 - r) * 12));
            }
        return px;
    }

    /// <summary>
    /// Soft clouds of violet and teal on transparency, fading out to every edge, for a big quad far behind the field.
    /// </summary>
    public static byte[] NebulaRgba(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                double u = x / (double)(w - 1), v = y / (double)(h - 1);
                // Different scales, offsets and seeds keep the two clouds from having the same
                // shapes.
                double n1 = Fbm(u * 3.1, v * 2.2, 11), n2 = Fbm(u * 2.4 + 5, v * 1.7 + 3, 23);
                double fade = Math.Sin(Math.PI * u) * Math.Sin(Math.PI * v);
                // Pow gives NaN for a negative base, so any rounding below zero is cut off first.
                fade = Math.Pow(Math.Max(fade, 0), 0.8);
                // Noise under the threshold leaves clear gaps; violet starts at 0.42 and is full
                // at about 0.84.
                double violet = Sat((n1 - 0.42) * 2.4), teal = Sat((n2 - 0.5) * 2.6);
                double R = 0.45 * violet + 0.1 * teal, G = 0.16 * violet + 0.42 * teal, B = 0.7 * violet + 0.55 * teal;
                double a = Sat(Math.Max(violet, teal * 0.8)) * fade;
                double m = Math.Max(R, Math.Max(G, B));
                // The strongest channel is brought to 1 and alpha alone carries the thinness;
                // otherwise faint cloud would be dark as well as transparent.
                if (m > 0) { R /= m; G /= m; B /= m; }
                Put(px, x, y, w, R, G, B, a * 0.85);
            }
        return px;
    }

    private static List<(double X0, double Y0, double X1, double Y1)> DollarStrokes()
    {
        // An S of two opposed arcs, and the bar through it; coordinates in the unit disc, y down.
        var s = new List<(double, double, double, double)>();
        // Adds an arc as 14 straight pieces. Angles are in radians and, with y down, growing
        // angles turn clockwise on the picture.
        void Arc(double cx, double cy, double r, double from, double to)
        {
            const int n = 14;
            for (var i = 0; i < n; i++)
            {
                double a0 = from + (to - from) * i / n, a1 = from + (to - from) * (i + 1) / n;
                s.Add((cx + r * Math.Cos(a0), cy + r * Math.Sin(a0), cx + r * Math.Cos(a1), cy + r * Math.Sin(a1)));
            }
        }
        // The upper arc runs anticlockwise from the right over the top to (0, 0.03); the lower one
        // starts at (0, -0.03) and runs clockwise. The small gap disappears under the stroke's
        // half width of 0.085.
        Arc(0, -0.17, 0.2, -0.2, -Math.PI * 1.5);
        Arc(0, 0.17, 0.2, -Math.PI * 0.5, Math.PI * 0.8);
        s.Add((0, -0.55, 0, 0.55));
        return s;
    }

    /// <summary>
    /// Distance from a point to the nearest stroke, in the strokes' own units; with no strokes it
    /// is double.MaxValue, which draws nothing.
    /// </summary>
    private static double Distance(List<(double X0, double Y0, double X1, double Y1)> strokes, double x, double y)
    {
        double best = double.MaxValue;
        foreach (var (x0, y0, x1, y1) in strokes)
        {
            double vx = x1 - x0, vy = y1 - y0, len2 = vx * vx + vy * vy;
            // Clamping the projection makes points past an end measure to that end, which rounds
            // the stroke's tips. A stroke of no length counts as a point.
            double t = len2 > 0 ? Math.Clamp(((x - x0) * vx + (y - y0) * vy) / len2, 0, 1) : 0;
            double px = x0 + t * vx - x, py = y0 + t * vy - y;
            best = Math.Min(best, Math.Sqrt(px * px + py * py));
        }
        return best;
    }

    /// <summary>
    /// Four layers of noise, each about twice as fine and half as strong as the one before.
    /// </summary>
    private static double Fbm(double x, double y, int seed)
    {
        double sum = 0, amp = 0.5;
        for (var o = 0; o < 4; o++)
        {
            sum += amp * ValueNoise(x, y, seed + o * 101);
            x *= 2.03; y *= 2.03; amp *= 0.5;
        }
        // The weights 0.5, 0.25, 0.125 and 0.0625 add up to this, so the result stays within 0 to
        // 1.
        return sum / 0.9375;
    }

    private static double ValueNoise(double x, double y, int seed)
    {
        // Floor, not a plain cast, so that -0.5 falls in cell -1 with fraction 0.5; a cast would
        // give cell 0 and a negative fraction.
        int xi = (int)Math.Floor(x), yi = (int)Math.Floor(y);
        double fx = x - xi, fy = y - yi;
        // Easing the fractions flattens the slope at cell borders, so the grid does not show as
        // creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        double a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// A fixed value from 0 to 1 for a grid point and seed, so neighbouring cells agree on the
    /// corners they share.
    /// </summary>
    private static double Hash(int x, int y, int seed)
    {
        // The products are meant to wrap around; with overflow checks on they would throw.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (double)0xFFFFFF;
        }
    }

    private static double Sat(double v) => Math.Clamp(v, 0, 1);

    /// <summary>
    /// Stores one RGBA pixel in row order, where w is the row width in pixels. Values outside 0 to
    /// 1 are clamped, and colour is not multiplied by alpha.
    /// </summary>
    private static void Put(byte[] px, int x, int y, int w, double r, double g, double b, double a)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)Math.Round(Sat(r) * 255);
        px[i + 1] = (byte)Math.Round(Sat(g) * 255);
        px[i + 2] = (byte)Math.Round(Sat(b) * 255);
        px[i + 3] = (byte)Math.Round(Sat(a) * 255);
    }
}
