using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// Lays the active children of its widget node out in a centred row, in child order, <see cref="Spacing"/>
/// reference pixels apart; so moving a card to the end of the children moves it to the right end of the row.
/// </summary>
public sealed class CardRow : Component
{
    /// <summary>Reference pixels from one child's centre to the next.</summary>
    public float Spacing = 230f;

    protected override void OnLateFrame() => Arrange();

    public void Arrange()
    {
        var children = Node.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Active) count++;
        float x = -(count - 1) * Spacing * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Active) continue;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(x, p.Y, p.Z);
            x += Spacing;
        }
    }
}
