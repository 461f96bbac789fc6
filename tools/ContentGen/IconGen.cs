namespace SunsideDock.ContentGen;

/// <summary>
/// Flat interface icons: white and light greys with alpha, so a tint gives them their colour (a gold, silver or
/// bronze medal from one picture). Shapes are tested on a 4×4 grid per pixel for smooth edges; y grows downwards.
/// </summary>
public static class IconGen
{
    private const int Samples = 4;

    /// <summary>A padlock: rounded body with a keyhole, an arched shackle above it.</summary>
    public static byte[] LockRgba(int size) => Render(size, (x, y) =>
    {
        // Coordinates from -1 to 1 across the icon.
        if (Keyhole(x, y)) return (0.35, 1);
        if (InRoundedRect(x, y, -0.72, 0.62, -0.12, 0.92, 0.16)) return (y < 0.0 ? 1.0 : 0.9, 1);
        if (Shackle(x, y)) return (0.8, 1);
        return (0, 0);
    });

    /// <summary>A medal: a disc with a raised rim and a five-pointed star in the middle.</summary>
    public static byte[] MedalRgba(int size) => Render(size, (x, y) =>
    {
        var r = Math.Sqrt(x * x + y * y);
        if (r > 0.96) return (0, 0);
        if (r > 0.8) return (0.95 - 0.15 * y, 1);             // rim, lit from above
        if (InStar(x, y + 0.04, 0.56, 0.23)) return (1, 1);
        return (0.78 - 0.1 * y, 1);                           // face
    });

    private static bool Shackle(double x, double y)
    {
        const double outer = 0.5, inner = 0.3, centreY = -0.3;
        if (y <= centreY)
        {
            var d = Math.Sqrt(x * x + (y - centreY) * (y - centreY));
            return d <= outer && d >= inner;
        }
        // The legs go down into the body.
        return y <= 0.0 && Math.Abs(x) <= outer && Math.Abs(x) >= inner;
    }

    private static bool Keyhole(double x, double y)
    {
        const double cy = 0.3;
        if (x * x + (y - cy) * (y - cy) <= 0.11 * 0.11) return true;
        return Math.Abs(x) <= 0.05 && y >= cy && y <= cy + 0.3;
    }

    private static bool InRoundedRect(double x, double y, double left, double right, double top, double bottom, double radius)
    {
        if (x < left || x > right || y < top || y > bottom) return false;
        var cx = Math.Clamp(x, left + radius, right - radius);
        var cy = Math.Clamp(y, top + radius, bottom - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
    }

    /// <summary>Inside a five-pointed star with one point straight up, outer and inner radii given.</summary>
    private static bool InStar(double x, double y, double outer, double inner)
    {
        // The ten corners alternate between the points and the inner vertices; an even-odd ray test decides.
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = Corner(i, outer, inner);
            var (xj, yj) = Corner(j, outer, inner);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static (double X, double Y) Corner(int i, double outer, double inner)
    {
        var r = i % 2 == 0 ? outer : inner;
        var a = i * Math.PI / 5;
        return (r * Math.Sin(a), -r * Math.Cos(a));
    }

    private static byte[] Render(int size, Func<double, double, (double Value, double Alpha)> shape)
    {
        var px = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var pxX = 0; pxX < size; pxX++)
            {
                double value = 0, alpha = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = ((pxX + (sx + 0.5) / Samples) / size) * 2 - 1;
                        var y = ((py + (sy + 0.5) / Samples) / size) * 2 - 1;
                        var (v, a) = shape(x, y);
                        value += v * a;
                        alpha += a;
                    }
                var o = (py * size + pxX) * 4;
                var grey = alpha > 0 ? value / alpha : 0;
                var g = (byte)Math.Round(Math.Clamp(grey, 0, 1) * 255);
                px[o] = g;
                px[o + 1] = g;
                px[o + 2] = g;
                px[o + 3] = (byte)Math.Round(Math.Clamp(alpha / (Samples * Samples), 0, 1) * 255);
            }
        return px;
    }
}
