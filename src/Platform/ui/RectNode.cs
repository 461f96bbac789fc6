using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// Where a widget node sits inside its parent's rect (the canvas rect for the top level).
/// </summary>
/// <remarks>
/// Units are reference pixels; the origin is the top left and y grows downwards, as in window pixels, so
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right one.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> mark a span of the parent rect (fractions 0..1 per axis).
/// Where they coincide on an axis the widget is <see cref="Size"/> long on it; where they differ it stretches over the
/// span and <see cref="Size"/> is added to the span's length (0 fills it exactly, −40 leaves 20 on each side when the
/// pivot is centred).</item>
/// <item>The node's <c>LocalPosition.X/Y</c> moves the pivot away from its anchored place, so position tweens move
/// widgets; its z is ignored. <c>LocalScale.X/Y</c> scales the widget and everything under it about the pivot (a
/// scale tween from 0 to 1 grows a popup out of its pivot). Rotation is ignored.</item>
/// <item>A node under a canvas without a <see cref="RectNode"/> lays out as a default one: it fills its parent
/// (apart from its own local position and scale).</item>
/// </list>
/// </remarks>
public sealed class RectNode : Component
{
    /// <summary>Top-left corner of the anchor span, in fractions of the parent rect.</summary>
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;

    /// <summary>Bottom-right corner of the anchor span, in fractions of the parent rect.</summary>
    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>The point of the widget's own rect (fractions, from its top left) that the position and scale refer to.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Reference pixels: the size on an axis whose anchors coincide, else what is added to the anchor span.</summary>
    public Vector2 Size { get; set; }

    /// <summary>
    /// Pins the widget to one point of its parent: anchors and pivot at <paramref name="anchor"/>, the given size,
    /// and the pivot <paramref name="offset"/> reference pixels from that point (+x right, +y down). A top-right cash
    /// label 24 px in from the corner: <c>Anchored(new(1, 0), new(300, 80), new(-24, 24))</c>.
    /// </summary>
    public RectNode Anchored(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Size = size;
        SetOffset(offset);
        return this;
    }

    /// <summary>Stretches the widget over its parent with the given insets in reference pixels (all 0: fill it).</summary>
    public RectNode Stretched(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-(left + right), -(top + bottom));
        // With the span's own pivot point as reference, the rect's top-left lands at span + offset - Size * pivot.
        SetOffset(new Vector2(left, top) + Size * Pivot);
        return this;
    }

    /// <summary>
    /// A further scale of the widget and its subtree about the pivot, on top of the node's own scale, for effects
    /// that must not fight the scale tweens that show and hide widgets (a button pressing in). 1 leaves it alone.
    /// </summary>
    public float EffectScale { get; set; } = 1f;

    /// <summary>
    /// A large panel's guard against a window (or a UI scale) that leaves it less room than it was designed for: when
    /// its rect, placed about its pivot, would reach past its parent's rect less <see cref="FitMargin"/>, the widget
    /// and its subtree shrink about the pivot until it fits. It never grows, and a panel that fits is left alone.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Reference pixels of the parent rect kept clear on every side by <see cref="ShrinkToFit"/>.</summary>
    public float FitMargin { get; set; }

    /// <summary>The rect in window pixels as last laid out, or null when the widget is not on a shown canvas.</summary>
    public UiRect? ScreenRect => Engine.Current.Ui.ScreenRectOf(Node);

    private void SetOffset(Vector2 offset)
    {
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(offset.X, offset.Y, p.Z);
    }

    /// <summary>
    /// Lays out <paramref name="node"/> inside its parent's layout rect: its own layout rect (in the parent's layout
    /// space, before its own scale) and the map of its subtree to window pixels.
    /// </summary>
    internal static void Place(Node node, in UiRect parent, in UiTransform parentMap, out UiRect local, out UiTransform map)
    {
        var rect = node.GetComponent<RectNode>();
        Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = new(0.5f, 0.5f), sizeDelta = Vector2.Zero;
        float effect = 1f;
        bool shrink = false;
        float margin = 0f;
        if (rect is not null)
        {
            shrink = rect.ShrinkToFit;
            margin = rect.FitMargin;
            anchorMin = rect.AnchorMin;
            anchorMax = rect.AnchorMax;
            pivot = rect.Pivot;
            sizeDelta = rect.Size;
            effect = rect.EffectScale;
        }

        var spanMin = parent.Min + anchorMin * parent.Size;
        var spanMax = parent.Min + anchorMax * parent.Size;
        var size = Vector2.Max(spanMax - spanMin + sizeDelta, Vector2.Zero);
        var lp = node.LocalPosition;
        var pivotPoint = spanMin + (spanMax - spanMin) * pivot + new Vector2(lp.X, lp.Y);
        var min = pivotPoint - size * pivot;
        local = new UiRect(min.X, min.Y, size.X, size.Y);

        float fit = shrink ? FitScale(parent, margin, pivotPoint, min, min + size) : 1f;
        var ls = node.LocalScale;
        map = parentMap.ScaledAbout(pivotPoint, new Vector2(ls.X * effect * fit, ls.Y * effect * fit));
    }

    /// <summary>The largest scale up to 1 about <paramref name="pivot"/> at which min..max stays inside the parent less the margin.</summary>
    private static float FitScale(in UiRect parent, float margin, Vector2 pivot, Vector2 min, Vector2 max)
    {
        var roomMin = parent.Min + new Vector2(margin);
        var roomMax = parent.Min + parent.Size - new Vector2(margin);
        float k = 1f;
        k = Limit(k, pivot.X - min.X, pivot.X - roomMin.X);
        k = Limit(k, max.X - pivot.X, roomMax.X - pivot.X);
        k = Limit(k, pivot.Y - min.Y, pivot.Y - roomMin.Y);
        k = Limit(k, max.Y - pivot.Y, roomMax.Y - pivot.Y);
        return k;
    }

    // A side that reaches `extent` from the pivot with `room` to spare on that side; a pivot already outside the
    // room cannot be helped by shrinking, so it is left to its layout.
    private static float Limit(float k, float extent, float room) =>
        extent > 0f && room > 0f && extent * k > room ? room / extent : k;
}
