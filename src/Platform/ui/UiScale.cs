namespace SunsideDock.Platform;

/// <summary>
/// The player's choice of widget size. <see cref="Automatic"/> (0) fits the 1920×1080 design to the window, as
/// <see cref="Canvas"/> describes. A percentage from <see cref="MinPercent"/> to <see cref="MaxPercent"/> fixes the
/// size instead: 100 % draws the design as it looks in a 1280×720 window, whatever the window's size, and larger
/// values draw it bigger, but never larger than fits, so nothing of the design leaves the window.
/// </summary>
public static class UiScale
{
    public const int Automatic = 0, MinPercent = 100, MaxPercent = 200;

    /// <summary>Window pixels per reference pixel at 100 %.</summary>
    public const float PixelsPerReferenceAt100 = 1280f / 1920f;

    private sealed class State { public int Percent; }

    /// <summary><see cref="Automatic"/> or a percentage; values between are taken as the nearest allowed.</summary>
    public static int Percent
    {
        get => Engine.CurrentOrNull is null ? Automatic : EngineLocal<State>.Value.Percent;
        set => EngineLocal<State>.Value.Percent = value <= Automatic ? Automatic : Math.Clamp(value, MinPercent, MaxPercent);
    }

    /// <summary>Window pixels per reference pixel for a window whose fitting scale is <paramref name="fit"/>.</summary>
    public static float Apply(float fit)
    {
        int percent = Percent;
        if (percent == Automatic || !(fit > 0f)) return fit;
        return MathF.Min(fit, percent / 100f * PixelsPerReferenceAt100);
    }
}
