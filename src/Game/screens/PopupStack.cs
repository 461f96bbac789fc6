using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Lays the popups under its node out in a column, oldest first, so that several popups up at once never cover
/// each other's text. Popups that come or go make the others slide to their new places.
/// </summary>
/// <remarks>
/// Units are reference pixels, +y down. Each popup's local y is set to its slot; its x is left alone. A popup keeps
/// its slot while it scales out and gives it up when it is destroyed. When more popups are up than
/// <see cref="MaxExtent"/> holds, the slots close up and newer popups overlap the lower part of older ones (their
/// buttons), never the top where the message starts. The slide runs in real time, so it also settles while the
/// game is slowed or paused.
/// </remarks>
public sealed class PopupStack : Component
{
    /// <summary>Height of one popup.</summary>
    public float SlotHeight = 300f;

    /// <summary>Space between two popups.</summary>
    public float Gap = 24f;

    /// <summary>Longest the column may get; beyond it the slots close up.</summary>
    public float MaxExtent = 1000f;

    /// <summary>True: the column is centred on this node's point. False: it grows downward from it.</summary>
    public bool Centered = true;

    /// <summary>How fast popups slide to their slots, per real second (exponential approach).</summary>
    public float FollowRate = 14f;

    private readonly List<Node> _placed = new();

    /// <summary>The local y of slot <paramref name="index"/> of <paramref name="count"/>.</summary>
    public float SlotY(int index, int count)
    {
        if (count <= 0) return 0f;
        float pitch = SlotHeight + Gap;
        float length = (count - 1) * pitch + SlotHeight;
        if (count > 1 && length > MaxExtent) pitch = MathF.Max(0f, (MaxExtent - SlotHeight) / (count - 1));
        float first = Centered ? -(count - 1) * pitch * 0.5f : 0f;
        return first + index * pitch;
    }

    protected override void OnLateFrame()
    {
        var children = Node.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (Counts(children[i])) count++;

        float t = 1f - MathF.Exp(-FollowRate * GameTime.UnscaledDelta);
        int slot = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var popup = children[i];
            if (!Counts(popup)) continue;
            float y = SlotY(slot++, count);
            var p = popup.LocalPosition;
            bool isNew = !_placed.Contains(popup);
            if (isNew) _placed.Add(popup);
            float next = isNew ? y : p.Y + (y - p.Y) * t;
            if (MathF.Abs(next - y) < 0.5f) next = y;
            if (next != p.Y) popup.LocalPosition = new Vector3(p.X, next, p.Z);
        }
        for (int i = _placed.Count - 1; i >= 0; i--)
            if (_placed[i].IsGone || _placed[i].Parent != Node) _placed.RemoveAt(i);
    }

    private static bool Counts(Node popup) => popup.Active && !popup.IsGone;
}
