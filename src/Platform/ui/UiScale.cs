namespace SunsideDock.Platform;

/// <summary>
/// How large widgets are drawn. <see cref="Automatic"/> (0) fits the 1920×1080 design to the window, as
/// <see cref="Canvas"/> describes, but never lets it shrink so far that body text (<see cref="BodyTextSize"/>
/// reference pixels) draws under <see cref="MinBodyTextPixels"/> window pixels: small windows get a slightly larger
/// interface than the plain fit, by at most <see cref="MaxReadableBoost"/>. A percentage from
/// <see cref="MinPercent"/> to <see cref="MaxPercent"/> is the player's choice of size against that automatic size
/// (100 % is the automatic size itself), so every step shows at every window size.
/// </summary>
/// <remarks>
/// Above the fit the canvas rect is smaller than the design; edge-anchored widgets follow the edges, and the large
/// panels keep on screen by <see cref="RectNode.ShrinkToFit"/>.
/// </remarks>
public static class UiScale
{
    public const int Automatic = 0, MinPercent = 80, MaxPercent = 150;

    /// <summary>The size of the design's running text, in reference pixels (descriptions, captions, hints).</summary>
    public const float BodyTextSize = 24f;

    /// <summary>Window pixels below which running text stops being comfortable to read.</summary>
    public const float MinBodyTextPixels = 14f;

    /// <summary>How far past the plain fit the readable floor may take the automatic size.</summary>
    public const float MaxReadableBoost = 1.25f;

    private sealed class State { public int Percent; }

    /// <summary><see cref="Automatic"/> or a percentage; values outside the range are taken as the nearest allowed, 100 as automatic.</summary>
    public static int Percent
    {
        get => Engine.CurrentOrNull is null ? Automatic : EngineLocal<State>.Value.Percent;
        set => EngineLocal<State>.Value.Percent = Normalize(value);
    }

    /// <summary>The steps a percentage moves in.</summary>
    public const int Step = 10;

    /// <summary>
    /// <see cref="Automatic"/> for 100 % and zero or less, else the percentage held to the range and rounded to a
    /// <see cref="Step"/>, so a hand-edited value still lands on a choice the settings can step from.
    /// </summary>
    public static int Normalize(int percent)
    {
        if (percent <= Automatic) return Automatic;
        int p = (int)MathF.Round(Math.Clamp(percent, MinPercent, MaxPercent) / (float)Step, MidpointRounding.AwayFromZero) * Step;
        return p == 100 ? Automatic : p;
    }

    /// <summary>Window pixels per reference pixel for a window whose fitting scale is <paramref name="fit"/>.</summary>
    public static float Apply(float fit)
    {
        if (!(fit > 0f)) return fit;
        float readable = MathF.Min(MathF.Max(fit, MinBodyTextPixels / BodyTextSize), fit * MaxReadableBoost);
        int percent = Percent;
        return percent == Automatic ? readable : readable * (percent / 100f);
    }
}
