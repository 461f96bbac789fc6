namespace SunsideDock.Platform;

/// <summary>A <see cref="TextAlignment"/> as fractions of the free space left and above.</summary>
internal static class TextAlignmentMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAlignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(TextAlignment a) => ((int)a / 3) * 0.5f;
}
