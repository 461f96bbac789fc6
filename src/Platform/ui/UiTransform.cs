using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// Maps a widget's layout space to window pixels: <c>window = Offset + point * Scale</c>. Layout space is the
/// reference-pixel space of the canvas, scaled by every ancestor's local scale around its pivot.
/// </summary>
internal readonly struct UiTransform
{
    public UiTransform(Vector2 offset, Vector2 scale)
    {
        Offset = offset;
        Scale = scale;
    }

    public Vector2 Offset { get; }

    public Vector2 Scale { get; }

    /// <summary>A zero scale on either axis: nothing below it has any area.</summary>
    public bool IsCollapsed => Scale.X == 0f || Scale.Y == 0f || !float.IsFinite(Scale.X) || !float.IsFinite(Scale.Y);

    public Vector2 Apply(Vector2 point) => Offset + point * Scale;

    public UiRect Apply(UiRect rect) => UiRect.FromCorners(Apply(rect.Min), Apply(rect.Max));

    /// <summary>This map with a further scale of <paramref name="scale"/> about <paramref name="pivot"/> (a layout-space point).</summary>
    public UiTransform ScaledAbout(Vector2 pivot, Vector2 scale)
    {
        var s = Scale * scale;
        return new UiTransform(Offset + Scale * pivot - s * pivot, s);
    }
}
