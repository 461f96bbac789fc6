/*
 * Turns a pattern name into a greyscale image by evaluating a formula at each pixel centre. Render
 * asks Build for a Field delegate and an equalisation strength, samples the delegate over the W×H
 * grid, and passes the result through Condition, so a field may return values in whatever range
 * suits it. Fields that need lists of strokes, stars or blocks prepare them once in a factory
 * method and return a closure that only reads them. ToGrey and WritePng then turn the floats into
 * bytes and a PNG; GlowRgba and StarRgba build RGBA pixels directly and need no conditioning.
 */
using StbImageWriteSharp;

namespace SunsideDock.ContentGen;

/// <summary>
/// The fifty screen-transition patterns and the two small sprites.
///
/// A pattern is a grey field stretched over the whole screen (row 0 is the top). The transition shader
/// covers a pixel once the transition time passes the pixel's grey value, so black is covered first and
/// white last; each name describes the cover (for example "Fade_LeftToRight" covers the left edge first).
/// Every field is rescaled to span 0..1 and partly equalised, so the covered area grows at a steady pace
/// whatever the shape; the remap is monotonic, so it never changes a wipe's shape, only its timing.
/// </summary>
public static class PatternGen
{
    /// <summary>
    /// Both sizes are multiples of 32 and 16, so the 32-pixel grids fit exactly 16×9 cells and the
    /// 16-pixel blocks exactly 32×18. Other sizes would cut cells at the right or bottom edge and
    /// upset the row and ring terms that expect whole cells.
    /// </summary>
    public const int W = 512;
    public const int H = 288;

    /// <summary>
    /// The centre is (256, 144). It lies on a pixel boundary, so samples taken at half-pixel
    /// positions come no closer than half a pixel to it on either axis.
    /// </summary>
    private const double Cx = W / 2.0, Cy = H / 2.0;
    /// <summary>
    /// Distance from the centre to a corner, about 293.7. Dividing a radius by it gives 0 at the
    /// centre and at most 1 on screen.
    /// </summary>
    private static readonly double CornerR = Math.Sqrt(Cx * Cx + Cy * Cy);
    private static readonly double Diag = Math.Sqrt(W * (double)W + H * (double)H);

    /// <summary>
    /// Takes pixel coordinates with y growing downwards and returns an unscaled cover time: lower
    /// is covered earlier. Only the order and relative spacing of the values matter, because
    /// Rescale removes offset and scale.
    /// </summary>
    private delegate double Field(double x, double y);

    /// <summary>Names exactly as the game's transition table spells them, in its order.</summary>
    public static readonly string[] Names =
    [
        "Dots", "Dots_center", "Hair", "Fade_RightToLeft", "BentSplit_horizontal", "Fade_LeftToRight",
        "Circle_BottomRight", "BentSplit_vertical", "CheckerBoard_Circular", "Circle_BottomLeft",
        "Fade_BottomLeftToTopRight", "CirclePinhole", "Circle_TopLeft", "CheckBoard_TopToBottom",
        "CheckerBoard_BottomToTop", "Fade_TopToBottom", "Fade_BottomToTop", "Bars_Vertical", "Arc", "Claws",
        "Bars_Horizontal", "EggShell", "Diamonds_horizontal", "PixelArt_thing", "Twigs", "Stripes_Random",
        "Swipes_horizontal", "StringTheory", "Paint", "Hair_Thick", "SplitBlob", "Spheres", "Skull",
        "Kalidescope", "Twirl", "Messy", "Squiggles", "Squares", "Star", "Star_inverted", "Triangles",
        "Hexagons_TopToBottom", "Hexagons_BottomToTop", "Wave", "Squares_ToCenter", "Squares_FromCenter",
        "PixelArt_Swirl", "PixelArt_swipe", "PixelArt_sliders", "PixelArt_Square",
    ];

    /// <summary>The grey field of one pattern, W×H values in 0..1, row-major from the top.</summary>
    public static float[] Render(string name)
    {
        // Build runs once per pattern, before the loops, so the setup inside factories such as
        // TwigsField is not repeated for each pixel.
        var (field, equalise) = Build(name);
        var v = new float[W * H];
        // Sampling at +0.5 keeps opposite wipes exact mirrors: x runs from 0.5 to 511.5, and W - x
        // runs over the same values backwards.
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                v[y * W + x] = (float)field(x + 0.5, y + 0.5);
        return Condition(v, equalise);
    }

    /// <summary>
    /// Entries written with parentheses, such as ClawsField(), call a factory that returns a
    /// closure; bare names are used as the field itself. The second value is the amount for
    /// Condition: 0 keeps the field's own timing, while values near 1 make the covered area grow
    /// almost linearly. A new name needs an arm here as well as an entry in Names, or it ends in
    /// the exception.
    /// </summary>
    private static (Field field, double equalise) Build(string name) => name switch
    {
        "Fade_LeftToRight" => ((x, _) => x, 0),
        "Fade_RightToLeft" => ((x, _) => W - x, 0),
        "Fade_TopToBottom" => ((_, y) => y, 0),
        "Fade_BottomToTop" => ((_, y) => H - y, 0),
        "Fade_BottomLeftToTopRight" => ((x, y) => x / W + (H - y) / H, 0.3),
        "Circle_BottomRight" => ((x, y) => Len(x - W, y - H), 0.5),
        "Circle_BottomLeft" => ((x, y) => Len(x, y - H), 0.5),
        "Circle_TopLeft" => ((x, y) => Len(x, y), 0.5),
        "CirclePinhole" => ((x, y) => CornerR - Len(x - Cx, y - Cy), 0.5),
        "Dots" => (Dots(centreOrder: false), 0.5),
        "Dots_center" => (Dots(centreOrder: true), 0.5),
        "Hair" => (HairField(3.0, 7), 0.4),
        "Hair_Thick" => (HairField(10.0, 8), 0.4),
        "BentSplit_horizontal" => ((x, y) => 0.72 * (1 - Math.Abs(y - Cy) / Cy) + 0.28 * (1 - Sq((x - Cx) / Cx)), 0.4),
        "BentSplit_vertical" => ((x, y) => 0.72 * (1 - Math.Abs(x - Cx) / Cx) + 0.28 * (1 - Sq((y - Cy) / Cy)), 0.4),
        "CheckerBoard_Circular" => (CircularChecker, 0.4),
        "CheckBoard_TopToBottom" => (Checker(fromTop: true), 0.3),
        "CheckerBoard_BottomToTop" => (Checker(fromTop: false), 0.3),
        "Bars_Vertical" => (BarsVertical, 0.3),
        "Bars_Horizontal" => (BarsHorizontal, 0.3),
        "Arc" => (ArcField, 0.3),
        "Claws" => (ClawsField(), 0.7),
        "EggShell" => (EggShellField, 0.5),
        "Diamonds_horizontal" => (Diamonds, 0.4),
        "PixelArt_thing" => (PixelThing(), 0.2),
        "Twigs" => (TwigsField(), 0.7),
        "Stripes_Random" => (StripesRandom(), 0.3),
        "Swipes_horizontal" => (Swipes, 0.3),
        "StringTheory" => (Strings(), 0.7),
        "Paint" => (PaintField, 0.3),
        "SplitBlob" => (SplitBlobField, 0.5),
        "Spheres" => (SpheresField(), 0.5),
        "Skull" => (SkullField(), 0),
        "Kalidescope" => (Kaleidoscope, 0.6),
        "Twirl" => (TwirlField, 0.3),
        "Messy" => (MessyField, 0.8),
        "Squiggles" => (SquigglesField, 0.5),
        "Squares" => (SquaresRandom, 0.4),
        "Star" => (StarField, 0.4),
        "Star_inverted" => ((x, y) => -StarField(x, y), 0.4),
        "Triangles" => (TrianglesField, 0.4),
        "Hexagons_TopToBottom" => (Hexagons(fromTop: true), 0.3),
        "Hexagons_BottomToTop" => (Hexagons(fromTop: false), 0.3),
        "Wave" => (WaveField, 0.3),
        "Squares_ToCenter" => (SquaresCentre(toCentre: true), 0.4),
        "Squares_FromCenter" => (SquaresCentre(toCentre: false), 0.4),
        "PixelArt_Swirl" => (PixelSwirl, 0.2),
        "PixelArt_swipe" => (PixelSwipe, 0.1),
        "PixelArt_sliders" => (PixelSliders, 0.1),
        "PixelArt_Square" => (PixelSquare, 0.1),
        _ => throw new ArgumentException("unknown pattern " + name, nameof(name)),
    };

    // ---------------------------------------------------------------- conditioning

    /// <summary>Rescales to 0..1, then blends in the rank of each value (histogram equalisation) by amount.</summary>
    private static float[] Condition(float[] v, double amount)
    {
        // The blend below mixes values with ranks that lie in 0..1, so the values have to be on
        // that same scale first.
        Rescale(v);
        if (amount > 0)
        {
            var order = Enumerable.Range(0, v.Length).ToArray();
            // Sorts pixel indices by grey value, leaving v itself untouched; the comparison reads
            // v, so v must not change until the ranks are complete.
            Array.Sort(order, (a, b) => v[a].CompareTo(v[b]));
            var rank = new float[v.Length];
            var i = 0;
            while (i < order.Length)
            {
                // Finds the run i..j of equal values and gives all of it the run's average rank.
                // For values 0, 0, 1 the two zeros get (0 + 1) * 0.5 / 2 = 0.25 and the last gets
                // 1. Without this, flat areas such as the pixel-art blocks would be split by
                // whatever order the sort left ties in.
                var j = i;
                while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
                var r = (float)((i + j) * 0.5 / (order.Length - 1));
                for (var k = i; k <= j; k++) rank[order[k]] = r;
                i = j + 1;
            }
            // With amount 0.5, a value of 0.1 whose rank is 0.4 becomes 0.25. Both terms rise
            // together, so the pixel order is kept.
            for (var k = 0; k < v.Length; k++) v[k] = (float)((1 - amount) * v[k] + amount * rank[k]);
            // A tied run at either end has an average rank inside 0..1, so the blend may no longer
            // reach both limits; this stretches it back.
            Rescale(v);
        }
        return v;
    }

    /// <summary>
    /// Works in place. Negative input is fine, which lets Star_inverted simply negate StarField. A
    /// constant field has no span and becomes all 0 instead of dividing by zero.
    /// </summary>
    private static void Rescale(float[] v)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var f in v)
        {
            lo = Math.Min(lo, f);
            hi = Math.Max(hi, f);
        }
        var span = hi - lo;
        for (var k = 0; k < v.Length; k++) v[k] = span > 0 ? (v[k] - lo) / span : 0;
    }

    // ---------------------------------------------------------------- math helpers

    private static double Len(double x, double y) => Math.Sqrt(x * x + y * y);
    private static double Sq(double x) => x * x;
    /// <summary>
    /// Floor rounds towards minus infinity, so negative input also lands in 0..1: Frac(-0.25) is
    /// 0.75. HairField relies on this where its warp pushes x below 0.
    /// </summary>
    private static double Frac(double x) => x - Math.Floor(x);
    private static double Sat(double x) => Math.Clamp(x, 0, 1);

    /// <summary>
    /// Repeatable pseudo-random value for a pair of integers, at least 0 and below 1. The same
    /// arguments give the same result, so all pixels of a cell agree on its delay without a stored
    /// table; different seeds separate the patterns.
    /// </summary>
    private static double Hash(int a, int b, int seed = 0)
    {
        unchecked
        {
            // The products overflow int on purpose and wrap, hence the unchecked block. The
            // following shifts and multiplication spread the bits, and the low 24 of them become
            // the fraction.
            var h = (uint)(a * 374761393 + b * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (double)0x1000000;
        }
    }

    /// <summary>Smooth value noise in about -1..1, one feature per unit.</summary>
    private static double Noise(double x, double y, int seed = 0)
    {
        var ix = (int)Math.Floor(x);
        var iy = (int)Math.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Quintic fade curve: 0 at 0, 0.5 at 0.5, 1 at 1, with zero slope at both ends, so no
        // creases show along the lattice lines.
        var ux = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        var uy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        // Value at a lattice corner, moved from 0..1 to -1..1. Neighbouring squares hash the same
        // corner coordinates, which is what makes the noise continuous across them.
        double c(int dx, int dy) => Hash(ix + dx, iy + dy, seed) * 2 - 1;
        var a = c(0, 0) + (c(1, 0) - c(0, 0)) * ux;
        var b = c(0, 1) + (c(1, 1) - c(0, 1)) * ux;
        return a + (b - a) * uy;
    }

    /// <summary>
    /// Sums octaves of Noise, each at about twice the frequency and half the strength of the one
    /// before. Dividing by the total strength (0.875 for three octaves) keeps the result within
    /// about -1..1. Octaves must be at least 1, or that total is 0.
    /// </summary>
    private static double Fbm(double x, double y, int octaves, int seed = 0)
    {
        double s = 0, amp = 0.5, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            s += amp * Noise(x, y, seed + o * 17);
            norm += amp;
            // The factor is not exactly 2 and the coordinates are shifted, so the lattices of
            // successive octaves do not line up at the origin; the seed changes per octave too.
            x = x * 2.03 + 11.7;
            y = y * 2.03 - 5.3;
            amp *= 0.5;
        }
        return s / norm;
    }

    /// <summary>Angle of (x, y) about the screen centre in turns, 0..1, screen-up first then clockwise.</summary>
    private static double Turns(double dx, double dy) => Frac(Math.Atan2(dx, -dy) / (2 * Math.PI) + 1);

    // ---------------------------------------------------------------- grids

    private static Field Dots(bool centreOrder)
    {
        const double cell = 32;
        // Distance from a cell's centre to its corner, so local is 0 in the middle and 1 at the
        // corners. A smaller divisor would let it pass 1.
        var half = cell * Math.Sqrt(0.5);
        return (x, y) =>
        {
            var cx = (Math.Floor(x / cell) + 0.5) * cell;
            var cy = (Math.Floor(y / cell) + 0.5) * cell;
            var local = Len(x - cx, y - cy) / half;
            var order = centreOrder ? Len(cx - Cx, cy - Cy) / CornerR : (cx / W * 0.7 + cy / H * 0.3);
            // Each dot spends 0.58 of the range growing while the start times spread over only
            // 0.42, so late cells begin before early ones have closed.
            return 0.42 * order + 0.58 * local;
        };
    }

    private static Field Checker(bool fromTop)
    {
        const double cell = 32;
        return (x, y) =>
        {
            var ix = (int)Math.Floor(x / cell);
            var iy = (int)Math.Floor(y / cell);
            // The cell size is a double, so rows is 9.0 and the division by rows - 1 keeps its
            // fraction, running from 0 in the first row to 1 in the last.
            var rows = H / cell;
            var row = fromTop ? iy / (rows - 1) : 1 - iy / (rows - 1);
            var local = Math.Max(Math.Abs(x - (ix + 0.5) * cell), Math.Abs(y - (iy + 0.5) * cell)) / (cell / 2);
            // The parity term splits the range in two: 0.32 + 0.18 = 0.5, so even cells use 0..0.5
            // and odd cells 0.5..1. From the top, cell (0, 0) runs 0..0.18 and its neighbour (1,
            // 0) runs 0.5..0.68.
            return 0.5 * ((ix + iy) & 1) + 0.32 * row + 0.18 * local;
        };
    }

    private static double CircularChecker(double x, double y)
    {
        var r = Len(x - Cx, y - Cy);
        var ring = (int)Math.Floor(r / 40);
        // The sector count must stay even; with 16, sectors 15 and 0 differ in parity and the
        // checker continues across the seam at the top.
        var sector = (int)Math.Floor(Turns(x - Cx, y - Cy) * 16);
        return 0.5 * ((ring + sector) & 1) + 0.5 * r / CornerR;
    }

    private static double BarsVertical(double x, double y)
    {
        const double bar = 32;
        var i = (int)Math.Floor(x / bar);
        // Even bars fill downwards and odd bars upwards, each after a hashed delay of up to 0.45.
        var along = (i & 1) == 0 ? y / H : 1 - y / H;
        return 0.45 * Hash(i, 7, 3) + 0.55 * along;
    }

    private static double BarsHorizontal(double x, double y)
    {
        const double bar = 24;
        var i = (int)Math.Floor(y / bar);
        var along = (i & 1) == 0 ? x / W : 1 - x / W;
        return 0.45 * Hash(i, 9, 4) + 0.55 * along;
    }

    private static double Diamonds(double x, double y)
    {
        const double cell = 44;
        // Rotates the coordinates by 45 degrees, so square cells in (u, w) appear as diamonds on
        // screen.
        var u = (x + y) / Math.Sqrt(2);
        var w = (x - y) / Math.Sqrt(2);
        var iu = Math.Floor(u / cell);
        var iw = Math.Floor(w / cell);
        var lu = u - (iu + 0.5) * cell;
        var lw = w - (iw + 0.5) * cell;
        var local = Math.Max(Math.Abs(lu), Math.Abs(lw)) / (cell / 2);
        // Rotates the cell centre back to screen x, which all pixels of the diamond share, so it
        // starts as one piece. Centres past the right edge are clamped by Sat below.
        var centreX = ((iu + 0.5) * cell + (iw + 0.5) * cell) / Math.Sqrt(2);
        return 0.6 * Sat(centreX / W) + 0.4 * local;
    }

    private static double SquaresRandom(double x, double y)
    {
        const double cell = 32;
        var ix = (int)Math.Floor(x / cell);
        var iy = (int)Math.Floor(y / cell);
        var local = Math.Max(Math.Abs(x - (ix + 0.5) * cell), Math.Abs(y - (iy + 0.5) * cell)) / (cell / 2);
        return 0.5 * Hash(ix, iy, 21) + 0.5 * local;
    }

    private static Field SquaresCentre(bool toCentre)
    {
        const double cell = 32;
        return (x, y) =>
        {
            var ix = Math.Floor(x / cell);
            var iy = Math.Floor(y / cell);
            var cx = (ix + 0.5) * cell;
            var cy = (iy + 0.5) * cell;
            var local = Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) / (cell / 2);
            // Dividing by the distance to the outermost cell centres (240 across, 128 down) makes
            // ring reach 1 at all four sides together, so the rings follow the screen's
            // proportions.
            var ring = Math.Max(Math.Abs(cx - Cx) / (Cx - cell / 2), Math.Abs(cy - Cy) / (Cy - cell / 2));
            return 0.62 * (toCentre ? 1 - ring : ring) + 0.38 * local;
        };
    }

    private static double TrianglesField(double x, double y)
    {
        const double side = 48;
        var h = side * Math.Sqrt(3) / 2;
        // Skewed coordinates in which the triangle grid becomes unit squares, each cut in two by
        // the line fu + fv = 1.
        var v = y / h;
        var u = x / side - v * 0.5;
        var iu = Math.Floor(u);
        var iv = Math.Floor(v);
        var fu = u - iu;
        var fv = v - iv;
        double a, b, c;
        int upper;
        if (fu + fv < 1)
        {
            a = fu; b = fv; c = 1 - fu - fv; upper = 0;
        }
        else
        {
            a = 1 - fu; b = 1 - fv; c = fu + fv - 1; upper = 1;
        }
        // The three weights a, b and c sum to 1, and the smallest is 1/3 at the centroid and 0 on
        // an edge, so local runs from 0 in the middle to 1 along the border.
        var local = 1 - 3 * Math.Min(a, Math.Min(b, c));
        // Centroid of this triangle in screen space, for the diagonal sweep.
        var cu = iu + (upper == 0 ? 1.0 / 3 : 2.0 / 3);
        var cv = iv + (upper == 0 ? 1.0 / 3 : 2.0 / 3);
        var cxs = (cu + cv * 0.5) * side;
        var cys = cv * h;
        var sweep = Sat((cxs / W * 0.65 + cys / H * 0.35));
        return 0.58 * sweep + 0.42 * local;
    }

    private static Field Hexagons(bool fromTop)
    {
        const double r = 22; // circumradius, pointy-top hexagons
        var sx = Math.Sqrt(3) * r;
        var sy = 3 * r;
        var inner = Math.Sqrt(3) / 2 * r;
        return (x, y) =>
        {
            // Nearest centre of two offset rectangular lattices: the hexagon's own centre.
            var ax = (Math.Round(x / sx)) * sx;
            var ay = (Math.Round(y / sy)) * sy;
            // The second lattice is shifted by half a step both ways. Its centres can lie below
            // the screen, at 4.5 * 66 = 297 for example, which is why row is clamped.
            var bx = (Math.Floor(x / sx) + 0.5) * sx;
            var by = (Math.Floor(y / sy) + 0.5) * sy;
            var (cx, cy) = Len(x - ax, y - ay) < Len(x - bx, y - by) ? (ax, ay) : (bx, by);
            var dx = Math.Abs(x - cx);
            var dy = Math.Abs(y - cy);
            // Takes the larger of the distances along the side normals, using the symmetry from
            // Abs, and divides by the inner radius: 0 at the centre, 1 on the hexagon's sides.
            var hexNorm = Math.Max(dx, dx * 0.5 + dy * Math.Sqrt(3) / 2) / inner;
            var row = Sat(cy / H);
            return 0.62 * (fromTop ? row : 1 - row) + 0.38 * hexNorm;
        };
    }

    // ---------------------------------------------------------------- sweeps

    private static Field HairField(double strand, int seed) => (x, y) =>
    {
        // Bends the strands by noise before cutting x into strips, so a strand keeps one index,
        // and with it one delay, along its whole wavy length.
        var warped = x + 14 * Noise(x / 90, y / 70, seed) + 4 * Noise(x / 25, y / 40, seed + 1);
        var i = (int)Math.Floor(warped / strand);
        var local = Math.Abs(Frac(warped / strand) - 0.5) * 2;
        return 0.62 * (y / H) + 0.33 * Hash(i, seed, 5) + 0.05 * local;
    };

    private static double ArcField(double x, double y)
    {
        var px = Cx;
        // The pivot sits below the bottom edge, so py - y is positive for each pixel and phi stays
        // between 0 and pi, clear of the jump in Atan2. The small radius term makes the outer part
        // of the sweep lag.
        var py = H * 1.15;
        var phi = Math.Atan2(py - y, x - px); // pi at the left, 0 at the right
        var r = Len(x - px, y - py);
        return (Math.PI - phi) / Math.PI + 0.18 * r / Diag;
    }

    private static Field StripesRandom()
    {
        var rng = new Rng(77);
        var edges = new List<(double top, double delay, bool ltr)>();
        // The first stripe starts at 0 and the tops ascend, so edges[0] is a valid start for the
        // lookup and the last top not below y wins. The step must stay positive for this loop to
        // end.
        for (double y = 0; y < H;)
        {
            edges.Add((y, rng.Range(0, 0.6), rng.Next() < 0.5));
            y += rng.Range(5, 34);
        }
        return (x, y) =>
        {
            var s = edges[0];
            foreach (var e in edges) if (e.top <= y) s = e;
            var along = s.ltr ? x / W : 1 - x / W;
            return s.delay + 0.4 * along;
        };
    }

    private static double Swipes(double x, double y)
    {
        const int bands = 8;
        var bh = (double)H / bands;
        var i = (int)Math.Floor(y / bh);
        var localY = (y - i * bh) / bh;
        // The middle of each band runs up to 26 pixels ahead of its edges, giving a rounded front.
        // Subtracting it can make along slightly negative, which Rescale absorbs.
        var nose = 26 * Math.Sin(Math.PI * localY);
        var along = (i & 1) == 0 ? (x - nose) / W : (W - x - nose) / W;
        return 0.3 * i / (bands - 1.0) + 0.7 * along;
    }

    private static double PaintField(double x, double y)
    {
        const int strokes = 6;
        var bh = (double)H / strokes;
        var best = double.MaxValue;
        for (var k = 0; k < strokes; k++)
        {
            var centre = (k + 0.5) * bh + 6 * Noise(x / 60, k * 3.1, 31);
            // A stroke's half height is at least about 0.52 of the band height, so neighbours
            // usually overlap; the minimum below then gives the pixel to the earlier stroke.
            var halfH = bh * (0.62 + 0.1 * Noise(x / 35, k * 5.7, 32));
            if (Math.Abs(y - centre) > halfH) continue;
            var bristle = 14 * Noise(y / 6, k * 2.3, 33) + 22 * Noise(y / 40, k * 1.7, 34);
            // Bristle offsets stay within about 36 pixels either way, so the extra 40 in the
            // divisor keeps along below 1; Sat handles the negative side.
            var along = (k & 1) == 0 ? (x + bristle) / (W + 40) : (W - x + bristle) / (W + 40);
            // Strokes run one after another: stroke k uses k/6 to (k + 1)/6, so stroke 2 is half
            // drawn at 2.5 / 6, about 0.417.
            best = Math.Min(best, (k + Sat(along)) / strokes);
        }
        // Best is still the untouched start value when no stroke reaches the pixel; such gaps are
        // covered last.
        return best == double.MaxValue ? 1.0 : best;
    }

    private static double WaveField(double x, double y)
    {
        var surface = 0.06 * Math.Sin(2 * Math.PI * (x / W * 2.2 + 0.1)) + 0.03 * Math.Sin(2 * Math.PI * (x / W * 5.3 + 0.4));
        return (1 - y / H) + surface * (1 + 0.6 * (1 - y / H));
    }

    // ---------------------------------------------------------------- radial and twisting

    private static double TwirlField(double x, double y)
    {
        var r = Len(x - Cx, y - Cy) / CornerR;
        // Doubling the angle gives two arms, and the radius term bends them. At the top seam the
        // doubled angle jumps by a whole 2, which Frac hides.
        return Frac(2 * Turns(x - Cx, y - Cy) + 1.3 * r);
    }

    private static double Kaleidoscope(double x, double y)
    {
        var dx = x - Cx;
        var dy = y - Cy;
        var r = Len(dx, dy);
        var a = Turns(dx, dy) * 12;
        var seg = Frac(a);
        // Mirrors the second half of each of the 12 sectors onto the first, so the angle stays in
        // 0..15 degrees and the noise meets itself at each sector border. A seg of 0.75 folds to
        // 0.25.
        var folded = (seg < 0.5 ? seg : 1 - seg) / 12 * 2 * Math.PI;
        var fx = r * Math.Cos(folded);
        var fy = r * Math.Sin(folded);
        var petals = Fbm(fx / 70, fy / 70, 3, 41);
        return 0.6 * r / CornerR + 0.4 * (petals * 0.5 + 0.5);
    }

    private static double SplitBlobField(double x, double y)
    {
        var wob = 18 * Fbm(x / 80, y / 80, 3, 51);
        var d1 = Len(x - W * 0.3, y - Cy * 0.95) + wob;
        var d2 = Len(x - W * 0.7, y - Cy * 1.05) + wob;
        // Metaball-style merge: two blobs that bulge towards each other before they join.
        var field = 1 / Math.Max(1, d1 * d1) + 1 / Math.Max(1, d2 * d2);
        // The logarithm turns a sum that shrinks with distance into a value that grows with it.
        // With both distances at 100 it gives about 8.5 rather than 9.2 for one blob alone, so the
        // space between is reached sooner.
        return -Math.Log(field);
    }

    private static double MessyField(double x, double y)
    {
        // Noise displaces the coordinates of the final noise, which pulls its round features into
        // streaks. The shifted input and other seed for wy keep the two displacements independent.
        var wx = x / 110 + 0.8 * Fbm(x / 140, y / 140, 3, 61);
        var wy = y / 110 + 0.8 * Fbm(x / 140 + 5, y / 140 + 9, 3, 62);
        return Fbm(wx, wy, 5, 63);
    }

    private static double SquigglesField(double x, double y)
    {
        var n = Fbm(x / 160, y / 160, 4, 71);
        // A triangle wave over the noise: 0 where n * 3.5 is halfway between integers, 1 at the
        // integers. It turns smooth noise into winding bands, and the small last term sets equal
        // points of different bands apart in time.
        return Math.Abs(Frac(n * 3.5) - 0.5) * 2 + 0.15 * (n * 0.5 + 0.5);
    }

    // ---------------------------------------------------------------- shapes

    /// <summary>
    /// Radius of a star-shaped region along a direction, found by bisection on its inside test; the region
    /// must contain the origin and be crossed once by every ray from it.
    /// </summary>
    private static double RayRadius(Func<double, double, bool> inside, double dirX, double dirY, double maxR)
    {
        // Lo is a distance known to be inside and hi the outer limit. After 28 halvings the gap is
        // maxR / 2^28, below a hundred-millionth for the limits used here. If the region reaches
        // past maxR, the result is close to maxR.
        double lo = 0, hi = maxR;
        for (var i = 0; i < 28; i++)
        {
            var mid = (lo + hi) * 0.5;
            if (inside(dirX * mid, dirY * mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private static bool InStar(double x, double y)
    {
        // Five-pointed star with outer radius 1, a point straight up; y grows downwards like the screen.
        var a = Math.Atan2(x, -y);
        var seg = 2 * Math.PI / 5;
        // In C#, % keeps the sign of its left operand, and a is negative on the left half; adding
        // seg and reducing again brings it into 0..seg before the shift.
        var local = ((a % seg) + seg) % seg - seg / 2; // -seg/2..seg/2, 0 at a point
        const double inner = 0.45;
        // Boundary between the point (angle 0, radius 1) and the valley (angle seg/2, radius inner).
        var px = 1.0;
        var py = 0.0;
        var vx = inner * Math.Cos(seg / 2);
        var vy = inner * Math.Sin(seg / 2);
        var r = Len(x, y);
        var lx = r * Math.Cos(Math.Abs(local));
        var ly = r * Math.Sin(Math.Abs(local));
        // Inside when on the origin's side of the edge from the point to the valley.
        var cross = (vx - px) * (ly - py) - (vy - py) * (lx - px);
        return cross >= 0;
    }

    private static double StarField(double x, double y)
    {
        var dx = (x - Cx) / Cy;
        var dy = (y - Cy) / Cy;
        var r = Len(dx, dy);
        // The direction is undefined at the centre; returning early avoids 0 / 0.
        if (r < 1e-9) return 0;
        // The star turns a little as it grows.
        var turn = -0.12 * r;
        var c = Math.Cos(turn);
        var s = Math.Sin(turn);
        var ux = (dx * c - dy * s) / r;
        var uy = (dx * s + dy * c) / r;
        // Distance relative to the outline in this direction: 1 on the star, below 1 inside, above
        // 1 outside, so the cover grows as a scaled star. The search limit of 1.5 lies beyond the
        // outer radius of 1.
        return r / RayRadius(InStar, ux, uy, 1.5);
    }

    private static Field ClawsField()
    {
        // Three curved slashes from upper right to lower left, tapered at both ends.
        var curves = new List<(double x0, double y0, double x1, double y1, double bend, double width)>
        {
            (W * 0.56, -20, W * 0.12, H + 20, 60, 34),
            (W * 0.76, -20, W * 0.34, H + 20, 55, 40),
            (W * 0.96, -20, W * 0.56, H + 20, 50, 34),
        };
        // The ToArray at the end matters: a lazy query would recompute all the points for each
        // pixel.
        var samples = curves.Select(c =>
        {
            var pts = new (double x, double y, double w)[120];
            for (var i = 0; i < pts.Length; i++)
            {
                var u = i / (pts.Length - 1.0);
                // Normal to the straight line between the ends; the sine bulge along it is 0 at
                // both ends and strongest halfway.
                var nx = -(c.y1 - c.y0);
                var ny = c.x1 - c.x0;
                var nl = Len(nx, ny);
                var bulge = c.bend * Math.Sin(Math.PI * u);
                pts[i] = (c.x0 + (c.x1 - c.x0) * u + nx / nl * bulge, c.y0 + (c.y1 - c.y0) * u + ny / nl * bulge,
                    c.width * Math.Max(0.15, Math.Pow(Math.Sin(Math.PI * u), 0.6)));
            }
            return pts;
        }).ToArray();
        return (x, y) =>
        {
            var best = double.MaxValue;
            foreach (var pts in samples)
                foreach (var (px, py, w) in pts)
                    best = Math.Min(best, Len(x - px, y - py) / w);
            return Math.Sqrt(best);
        };
    }

    private static double EggShellField(double x, double y)
    {
        const double cell = 72;
        var wx = x + 10 * Noise(x / 30, y / 30, 81);
        var wy = y + 10 * Noise(x / 30 + 7, y / 30 + 3, 82);
        var gx = (int)Math.Floor(wx / cell);
        var gy = (int)Math.Floor(wy / cell);
        double d1 = double.MaxValue, d2 = double.MaxValue;
        int owner = 0;
        // Each grid cell holds one jittered seed, 0.15 to 0.85 of the way across it. The search
        // over the 3×3 neighbourhood keeps the nearest and second-nearest distances.
        for (var j = -1; j <= 1; j++)
            for (var i = -1; i <= 1; i++)
            {
                var sx = (gx + i + 0.15 + 0.7 * Hash(gx + i, gy + j, 83)) * cell;
                var sy = (gy + j + 0.15 + 0.7 * Hash(gx + i, gy + j, 84)) * cell;
                var d = Len(wx - sx, wy - sy);
                if (d < d1)
                {
                    // The old nearest distance has to move to d2 before d1 is overwritten.
                    d2 = d1;
                    d1 = d;
                    // Gives each seed in the grid its own number, which picks one delay for the
                    // whole plate.
                    owner = (gx + i) * 7919 + (gy + j);
                }
                else if (d < d2) d2 = d;
            }
        var edge = (d2 - d1) * 0.5;
        const double crack = 2.2;
        // Half the gap between the two distances is about the distance to the plate border, so
        // pixels near a border form the cracks and take 0..0.12, ahead of all plates. A plate then
        // fills from its border inwards after its hashed delay.
        if (edge < crack) return 0.12 * edge / crack;
        return 0.12 + 0.88 * (0.68 * Hash(owner, 1, 85) + 0.32 * Sat((edge - crack) / (cell * 0.45)));
    }

    private static Field TwigsField()
    {
        var rng = new Rng(91);
        var segs = new List<(double ax, double ay, double bx, double by, double t0, double t1)>();
        // Adds one twig as a chain of segments and recurses for side branches. The time t grows
        // with the length travelled, so a branch starts when its parent reaches that point. Depth,
        // 30 steps and a total of 1200 segments shared by all roots bound the work.
        void Grow(double x, double y, double angle, double t, int depth, double step)
        {
            for (var i = 0; i < 30 && depth < 6 && segs.Count < 1200; i++)
            {
                angle += rng.Range(-0.35, 0.35);
                var nx = x + Math.Cos(angle) * step;
                var ny = y + Math.Sin(angle) * step;
                var nt = t + step;
                segs.Add((x, y, nx, ny, t, nt));
                x = nx;
                y = ny;
                t = nt;
                if (x < -40 || x > W + 40 || y < -40 || y > H + 40) return;
                // The branching threshold falls with depth, from 0.2 to 0.1 at depth 1, and each
                // branch takes steps 0.85 times as long.
                if (rng.Next() < 0.2 / (1 + depth))
                    Grow(x, y, angle + (rng.Next() < 0.5 ? -1 : 1) * rng.Range(0.5, 0.9), t, depth + 1, step * 0.85);
            }
        }
        // Roots along the bottom and the sides, growing inwards and upwards.
        for (var k = 0; k < 7; k++) Grow(W * (k + 0.5) / 7 + rng.Range(-20, 20), H + 5, -Math.PI / 2 + rng.Range(-0.4, 0.4), rng.Range(0, 40), 0, 16);
        // Side roots start at depth 1, so they branch less often and have one level less to grow.
        for (var k = 0; k < 3; k++)
        {
            Grow(-5, H * (k + 0.5) / 3, rng.Range(-0.5, 0.3), rng.Range(20, 60), 1, 15);
            Grow(W + 5, H * (k + 0.5) / 3, Math.PI + rng.Range(-0.3, 0.5), rng.Range(20, 60), 1, 15);
        }
        var arr = segs.ToArray();
        return (x, y) =>
        {
            var best = double.MaxValue;
            foreach (var (ax, ay, bx, by, t0, t1) in arr)
            {
                var ex = bx - ax;
                var ey = by - ay;
                // Projects the pixel onto the segment and clamps to its ends. The divisor is the
                // squared step length, which is never 0.
                var u = Sat(((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey));
                var d = Len(x - ax - ex * u, y - ay - ey * u);
                var birth = t0 + (t1 - t0) * u;
                // Combines when the nearest point grows with how far away it is: 10 pixels from a
                // point born at 100 gives 40 + 50 = 90. The minimum lets the earliest twig claim
                // the pixel.
                best = Math.Min(best, 0.4 * birth + 5 * d);
            }
            return best;
        };
    }

    private static Field Strings()
    {
        var rng = new Rng(101);
        // ToArray fixes the random draws once; left lazy, the query would draw new strings for
        // each pixel.
        var strings = Enumerable.Range(0, 11).Select(k => (
            c: H * (k + 0.5) / 11 + rng.Range(-10, 10),
            a: rng.Range(20, 55), f: rng.Range(1.0, 2.6), p: rng.Range(0, 6.28),
            b: rng.Range(8, 20), g: rng.Range(3, 6), q: rng.Range(0, 6.28),
            delay: rng.Range(0, 45))).ToArray();
        return (x, y) =>
        {
            var best = double.MaxValue;
            var u = x / W * 2 * Math.PI;
            foreach (var s in strings)
            {
                var sy = s.c + s.a * Math.Sin(s.f * u + s.p) + s.b * Math.Sin(s.g * u + s.q);
                // Derivative of sy with respect to x; the last factor converts from u to pixels.
                // Dividing the vertical gap by the root below approximates the true distance, so
                // steep parts do not look thinner.
                var slope = (s.a * s.f * Math.Cos(s.f * u + s.p) + s.b * s.g * Math.Cos(s.g * u + s.q)) * 2 * Math.PI / W;
                var d = Math.Abs(y - sy) / Math.Sqrt(1 + slope * slope);
                best = Math.Min(best, s.delay + d * 1.4);
            }
            return best;
        };
    }

    private static Field SpheresField()
    {
        var rng = new Rng(111);
        var balls = new List<(double x, double y, double r, double t)>();
        const double cell = 64;
        // The grid starts half a cell outside the screen on the left and top, so spheres also
        // reach the edges there.
        for (var gy = -0.5; gy < H / cell + 0.5; gy++)
            for (var gx = -0.5; gx < W / cell + 0.5; gx++)
                balls.Add(((gx + rng.Range(0.1, 0.9)) * cell, (gy + rng.Range(0.1, 0.9)) * cell, rng.Range(22, 46), rng.Next()));
        return (x, y) =>
        {
            var best = double.MaxValue;
            foreach (var (bx, by, r, t) in balls)
            {
                // Each sphere fills from its highlight (upper left) outwards, like light spreading on a ball.
                var d = Len(x - (bx - 0.3 * r), y - (by - 0.3 * r)) / (1.3 * r);
                best = Math.Min(best, 0.5 * t + 0.5 * d);
            }
            return best;
        };
    }

    private static Field SkullField()
    {
        // Skull in units of its height, origin between the eyes, y downwards.
        static bool Silhouette(double x, double y)
        {
            var cranium = Sq(x / 0.44) + Sq((y + 0.12) / 0.42) <= 1;
            // Distance to a box, with 0 inside it; comparing with 0.09 below rounds the corners of
            // the jaw.
            var jx = Math.Max(0, Math.Abs(x) - 0.19);
            var jy = Math.Max(0, Math.Abs(y - 0.27) - 0.11);
            var jaw = Len(jx, jy) <= 0.09;
            return cranium || jaw;
        }
        static double HoleDepth(double x, double y)
        {
            // 1 at a hole's middle, falling to 0 at its rim; negative outside every hole.
            var eye = 1 - Len((Math.Abs(x) - 0.175) / 0.125, (y - 0.02) / 0.115);
            var nose = 1 - Len(x / 0.05, (y - 0.17) / 0.075);
            var teeth = double.MinValue;
            foreach (var tx in new[] { -0.12, -0.04, 0.04, 0.12 })
                teeth = Math.Max(teeth, Math.Min(1 - Math.Abs(x - tx) / 0.014, 1 - Math.Abs(y - 0.33) / 0.06));
            return Math.Max(eye, Math.Max(nose, teeth));
        }
        var scale = H * 0.82;
        var oy = Cy - 0.03 * scale;
        // Position relative to the skull's outline, measured along the ray from its origin. The
        // early 0 avoids dividing by zero at that origin.
        double OutlineScale(double x, double y)
        {
            var px = (x - Cx) / scale;
            var py = (y - oy) / scale;
            var r = Len(px, py);
            return r < 1e-9 ? 0 : r / RayRadius(Silhouette, px / r, py / r, 1.0); // 1 on the outline
        }
        // The largest value among the four corners, so the outside part ends at 0.5 there and
        // rises to 0.86 at the outline.
        var sMax = new[] { OutlineScale(0, 0), OutlineScale(W, 0), OutlineScale(0, H), OutlineScale(W, H) }.Max();
        return (x, y) =>
        {
            var s = OutlineScale(x, y);
            var hole = HoleDepth((x - Cx) / scale, (y - oy) / scale);
            // This test must come before the plain inside test, since holes are inside too. The
            // three cases use separate ranges: face 0..0.5, surroundings 0.5..0.86, holes 0.86..1.
            // Skull is built with equalise 0, so that timing survives.
            if (s <= 1 && hole > 0) return 0.86 + 0.14 * hole;        // sockets close last
            if (s <= 1) return 0.5 * (1 - s);                        // outline first, filling inwards
            return 0.5 + 0.36 * (1 - (s - 1) / (sMax - 1));            // then the dark closes in from the edges
        };
    }

    private static Field PixelThing()
    {
        // A friendly blocky critter, drawn one block at a time, then the dark creeps in around it.
        string[] sprite =
        [
            "...#.....#...",
            "....#...#....",
            "...#######...",
            "..##.###.##..",
            ".###########.",
            ".#.#######.#.",
            ".#.#.....#.#.",
            "....##.##....",
        ];
        const double block = 16;
        var cols = W / (int)block;
        var rows = H / (int)block;
        // Centres the 13×8 sprite in the 32×18 blocks: ox is 9 and oy is 5, both rounded down.
        var ox = (cols - sprite[0].Length) / 2;
        var oy = (rows - sprite.Length) / 2;
        return (x, y) =>
        {
            var bx = (int)(x / block);
            var by = (int)(y / block);
            var sx = bx - ox;
            var sy = by - oy;
            // The bounds tests must come before the indexing, and rows must all be as long as
            // sprite[0], whose length is the limit for sx.
            var inSprite = sy >= 0 && sy < sprite.Length && sx >= 0 && sx < sprite[0].Length && sprite[sy][sx] == '#';
            // Sprite blocks stay below 0.4 and the background starts at 0.45, so the critter is
            // complete before anything around it is covered.
            if (inSprite) return 0.4 * (0.35 * sy / sprite.Length + 0.65 * Hash(bx, by, 121));
            var ring = Math.Max(Math.Abs(bx + 0.5 - cols / 2.0) / (cols / 2.0), Math.Abs(by + 0.5 - rows / 2.0) / (rows / 2.0));
            return 0.45 + 0.55 * (0.55 * (1 - ring) + 0.45 * Hash(bx, by, 122));
        };
    }

    // ---------------------------------------------------------------- pixel art

    private const double Block = 16;

    /// <summary>
    /// All pixels of a block get the same centre and indices, so fields computed from these are
    /// flat within each block.
    /// </summary>
    private static (double x, double y, int ix, int iy) BlockCentre(double x, double y)
    {
        var ix = (int)Math.Floor(x / Block);
        var iy = (int)Math.Floor(y / Block);
        return ((ix + 0.5) * Block, (iy + 0.5) * Block, ix, iy);
    }

    /// <summary>
    /// Quantises to levels values from 0 to 1. The factor 0.9999 keeps v = 1 in the top step: with
    /// 16 levels, 15.9984 floors to 15, giving 15 / 15 = 1. Needs at least 2 levels.
    /// </summary>
    private static double Steps(double v, int levels) => Math.Floor(Sat(v) * levels * 0.9999) / (levels - 1);

    private static double PixelSwirl(double x, double y)
    {
        var (bx, by, _, _) = BlockCentre(x, y);
        var r = Len(bx - Cx, by - Cy) / CornerR;
        return Steps(Frac(Turns(bx - Cx, by - Cy) + 1.6 * r), 24);
    }

    private static double PixelSwipe(double x, double y)
    {
        var (bx, by, ix, iy) = BlockCentre(x, y);
        // The hashed part makes the slanted front ragged by letting single blocks run ahead or
        // lag.
        return Steps(0.85 * (bx / W * 0.7 + by / H * 0.3) + 0.15 * Hash(ix, iy, 131), 28);
    }

    private static double PixelSliders(double x, double y)
    {
        var (bx, _, ix, iy) = BlockCentre(x, y);
        // Block rows slide in from alternating sides, each with its own delay from the row index.
        var along = (iy & 1) == 0 ? bx / W : 1 - bx / W;
        return Steps(0.35 * Hash(iy, 5, 141) + 0.65 * along, 32);
    }

    private static double PixelSquare(double x, double y)
    {
        var (bx, by, _, _) = BlockCentre(x, y);
        var ring = Math.Max(Math.Abs(bx - Cx), Math.Abs(by - Cy));
        // One divisor for both axes keeps the rings square. It is the distance to the outermost
        // column, 248, so the top and bottom rows reach only 136 / 248, about 0.55.
        return Steps(ring / (Cx - Block / 2), 16);
    }

    // ---------------------------------------------------------------- sprites and files

    /// <summary>Soft round glow: white, alpha falling off like a gaussian, for additive halos.</summary>
    public static byte[] GlowRgba(int size)
    {
        var px = new byte[size * size * 4];
        // Centre in pixel indices, so the sprite is symmetric for odd and even sizes. Size must be
        // at least 2, because c is also the divisor for the radius.
        var c = (size - 1) / 2.0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var r = Len(x - c, y - c) / c;
                // The second factor is 1 up to r = 0.875 and falls to 0 at r = 1; without it the
                // gaussian would still be about 0.011 there and show a faint edge.
                var a = Math.Exp(-r * r * 4.5) * Sat((1 - r) * 8);
                Put(px, (y * size + x) * 4, 255, 255, 255, a);
            }
        return px;
    }

    /// <summary>Four-pointed twinkle with a round core: white with alpha, tinted by whoever draws it.</summary>
    public static byte[] StarRgba(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2.0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var r = Len(dx, dy);
                var core = Math.Exp(-r * r * 40);
                var glow = Math.Exp(-r * r * 6) * 0.35;
                // Each ray is thin across its axis through the steep exponential and tapers to 0
                // along it through the cube.
                var rays = Math.Exp(-Math.Abs(dx) * 60) * Math.Pow(Sat(1 - Math.Abs(dy)), 3)
                         + Math.Exp(-Math.Abs(dy) * 60) * Math.Pow(Sat(1 - Math.Abs(dx)), 3);
                // The edge fade alone would stay above 0 slightly past r = 1 because of the added
                // 0.2, so the last factor cuts everything outside the circle.
                var a = Sat(core + glow + rays * 0.9) * Sat((1 - r) * 6 + 0.2) * (r < 1 ? 1 : 0);
                Put(px, (y * size + x) * 4, 255, 255, 255, a);
            }
        return px;
    }

    /// <summary>
    /// Writes one pixel at byte offset o in R, G, B, A order. Colour is not multiplied by alpha.
    /// </summary>
    private static void Put(byte[] px, int o, byte r, byte g, byte b, double a)
    {
        px[o] = r;
        px[o + 1] = g;
        px[o + 2] = b;
        px[o + 3] = (byte)Math.Round(Sat(a) * 255);
    }

    /// <summary>
    /// One byte per value in the same row order, 0 to 0 and 1 to 255. Clamping first keeps the cast
    /// from wrapping on out-of-range input.
    /// </summary>
    public static byte[] ToGrey(float[] v)
    {
        var g = new byte[v.Length];
        for (var i = 0; i < v.Length; i++) g[i] = (byte)Math.Round(Sat(v[i]) * 255);
        return g;
    }

    /// <summary>
    /// Replaces an existing file, but the folder must already exist. Pixels must hold width *
    /// height * channels bytes, with the channel count matching components: one for ToGrey output,
    /// four for the sprites.
    /// </summary>
    public static void WritePng(string path, byte[] pixels, int width, int height, ColorComponents components)
    {
        using var fs = File.Create(path);
        new ImageWriter().WritePng(pixels, width, height, components, fs);
    }
}
