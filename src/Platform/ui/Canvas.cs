using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// The root of a screen-space widget tree. Everything under its node is laid out in reference pixels of a
/// 1920×1080 design and scaled to the window.
/// </summary>
/// <remarks>
/// Scaling: one reference pixel is <c>min(width / 1920, height / 1080)</c> window pixels, so the 1920×1080 design
/// always fits the window whole. On 16:9 windows the canvas is exactly 1920×1080 reference pixels; on wider windows
/// it is taller-limited and grows wider (2520×1080 on 21:9), on narrower ones it grows taller (1920×1440 on 4:3).
/// Widgets anchored to corners and edges follow the window's edges, centred ones stay centred, and a bottom row
/// designed 1920 wide never runs off the sides. (Scaling by height alone would cut that row off on 4:3.)
/// <see cref="UiScale"/> then sets the final size: a floor for readable text in small windows and the player's own
/// size choice. A canvas drawn smaller than the fit grows to fill the window; one drawn larger is smaller than the
/// design, and its large panels keep on screen by <see cref="RectNode.ShrinkToFit"/>.
/// The canvas node's own transform is ignored: its rect is always the whole window. A canvas inside another
/// canvas's tree starts a tree of its own with its own sort order.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Higher draws on top of lower and gets the pointer first; equal orders keep the order they were enabled in.</summary>
    public int SortOrder { get; set; }

    internal long Sequence;

    /// <summary>Window pixels per reference pixel for a window of the given size (0 for an empty window).</summary>
    public static float ScaleFor(Vector2 windowSize)
    {
        float s = MathF.Min(windowSize.X / ReferenceResolution.X, windowSize.Y / ReferenceResolution.Y);
        return float.IsFinite(s) && s > 0f ? UiScale.Apply(s) : 0f;
    }

    /// <summary>The canvas rect's size in reference pixels for a window of the given size.</summary>
    public static Vector2 ReferenceSizeFor(Vector2 windowSize)
    {
        float s = ScaleFor(windowSize);
        return s > 0f ? windowSize / s : Vector2.Zero;
    }

    protected override void OnEnabled() => Engine.Current.Ui.Register(this);

    protected override void OnDisabled() => Engine.Current.Ui.Unregister(this);
}
