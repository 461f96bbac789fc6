using StbImageWriteSharp;

namespace SunsideDock.ContentGen;

/// <summary>
/// The window and desktop-launcher icon, in colour: a deep-space navy tile with rounded corners, the sun rising in
/// its lower left with a soft halo, and a warm crate with a golden band drifting across the top right. It must read
/// at 16 pixels in a task bar, so the shapes are few and bold. Smooth edges from a 4×4 grid of samples per pixel.
/// </summary>
public static class WindowIconGen
{
    public const int Size = 256;
    private const int Samples = 4;

    public static void Write(string iconsDir)
    {
        Directory.CreateDirectory(iconsDir);
        PatternGen.WritePng(Path.Combine(iconsDir, "window.png"), Rgba(Size), Size, Size, ColorComponents.RedGreenBlueAlpha);
    }

    public static byte[] Rgba(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                // -1..1 across the tile, y down.
                double x = (px + (sx + 0.5) / Samples) / size * 2 - 1;
                double y = (py + (sy + 0.5) / Samples) / size * 2 - 1;
                var (cr, cg, cb, ca) = Sample(x, y);
                r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
            }
            int i = (py * size + px) * 4;
            double n = Samples * Samples;
            pixels[i + 3] = Byte(a / n);
            if (a > 0)
            {
                pixels[i] = Byte(r / a);
                pixels[i + 1] = Byte(g / a);
                pixels[i + 2] = Byte(b / a);
            }
        }
        return pixels;
    }

    private static (double R, double G, double B, double A) Sample(double x, double y)
    {
        if (!InRoundedSquare(x, y, 0.94, 0.3)) return (0, 0, 0, 0);

        // Crate: a tilted square with a darker rim and a gold band.
        const double tilt = -0.32;
        double cx = 0.22, cy = -0.2;
        double u = Math.Cos(tilt) * (x - cx) - Math.Sin(tilt) * (y - cy);
        double v = Math.Sin(tilt) * (x - cx) + Math.Cos(tilt) * (y - cy);
        const double half = 0.36;
        if (Math.Abs(u) <= half && Math.Abs(v) <= half)
        {
            if (Math.Abs(u) > half - 0.07 || Math.Abs(v) > half - 0.07) return (0.42, 0.24, 0.12, 1);
            if (Math.Abs(v) < 0.07) return (1.0, 0.8, 0.25, 1);
            return (0.72, 0.45, 0.24, 1);
        }

        // Sun in the lower left, its halo fading over the navy.
        double sx = x + 0.55, sy = y - 0.62;
        double d = Math.Sqrt(sx * sx + sy * sy);
        if (d <= 0.42) return (1.0, 0.76 + 0.12 * (0.42 - d), 0.3, 1);
        double halo = Math.Clamp(1 - (d - 0.42) / 0.45, 0, 1);
        halo *= halo;
        var navy = (R: 0.06, G: 0.1, B: 0.24);
        double glowR = 1.0, glowG = 0.62, glowB = 0.24;
        double star = Star(x, y) ? 1 : 0;
        double rr = navy.R + (glowR - navy.R) * halo * 0.7;
        double gg = navy.G + (glowG - navy.G) * halo * 0.7;
        double bb = navy.B + (glowB - navy.B) * halo * 0.7;
        return (rr + (0.95 - rr) * star, gg + (0.95 - gg) * star, bb + (1 - bb) * star, 1);
    }

    private static bool Star(double x, double y)
    {
        ReadOnlySpan<(double X, double Y)> stars = [(-0.6, -0.6), (-0.2, -0.72), (0.7, 0.5), (0.35, 0.72), (-0.72, -0.1)];
        foreach (var (sx, sy) in stars)
            if ((x - sx) * (x - sx) + (y - sy) * (y - sy) <= 0.035 * 0.035) return true;
        return false;
    }

    private static bool InRoundedSquare(double x, double y, double half, double radius)
    {
        if (Math.Abs(x) > half || Math.Abs(y) > half) return false;
        double qx = Math.Max(Math.Abs(x) - (half - radius), 0), qy = Math.Max(Math.Abs(y) - (half - radius), 0);
        return qx * qx + qy * qy <= radius * radius;
    }

    private static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
}
