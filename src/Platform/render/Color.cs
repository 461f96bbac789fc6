/*
 * Holds a colour as four floats and turns bytes or markup text into one. Both TryParse forms end
 * in the span one, which reads hex digits after a '#' and otherwise compares a fixed list of names
 * through Is. Values are immutable, so WithAlpha, Lerp and the product return new colours, and
 * none of the arithmetic clamps to 0..1.
 */
using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#rrggbb" or "#rrggbbaa", or one of the usual colour names; false when it is neither.</summary>
    public static bool TryParse(string text, out Color color) => TryParse(text.AsSpan(), out color);

    /// <summary>As <see cref="TryParse(string, out Color)"/>, on characters (markup reads its tags without strings).</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Set up front, so a failed parse leaves white.
        color = White;
        // Outer spaces go before quotes; spaces inside the quotes stay and make a name fail.
        text = text.Trim().Trim("\"'");
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
                return false;
            // Six digits gain an opaque alpha byte so both lengths unpack alike: #ff8000 becomes
            // 0xFF8000FF, giving 1, 0.502, 0, 1.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Names and fields differ: "green" is half-bright, "lime" gives Green, and "yellow" is 1,
        // 1, 0, unlike Yellow.
        Color? named =
            Is(text, "white") ? White : Is(text, "black") ? Black : Is(text, "red") ? Red :
            Is(text, "green") ? new Color(0, 0.5f, 0) : Is(text, "lime") ? Green : Is(text, "blue") ? Blue :
            Is(text, "yellow") ? new Color(1, 1, 0) : Is(text, "orange") ? new Color(1, 0.65f, 0) :
            Is(text, "grey") || Is(text, "gray") ? Gray :
            Is(text, "cyan") || Is(text, "aqua") ? new Color(0, 1, 1) :
            Is(text, "magenta") || Is(text, "fuchsia") ? new Color(1, 0, 1) : Is(text, "purple") ? new Color(0.5f, 0, 0.5f) :
            Is(text, "brown") ? new Color(0.65f, 0.16f, 0.16f) : Is(text, "silver") ? new Color(0.75f, 0.75f, 0.75f) :
            Is(text, "clear") ? Clear : null;
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    private static bool Is(ReadOnlySpan<char> text, string name) => text.Equals(name, StringComparison.OrdinalIgnoreCase);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// At t = 1.5 the result runs past b by half the distance.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
