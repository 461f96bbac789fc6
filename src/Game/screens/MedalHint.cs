using System.Numerics;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The level select's hint for the three medal slots on a tile: while the pointer is over an unlocked level, a small
/// card under the tile gives the time each medal asks for, in the tile's own order (bronze, silver, gold).
/// </summary>
public sealed class MedalHint : Component
{
    /// <summary>The level tiles it explains, in level order.</summary>
    public LevelButton[] Tiles = System.Array.Empty<LevelButton>();

    /// <summary>Where the card's pivot goes for each tile, in its parent's reference pixels.</summary>
    public Vector2[] Places = System.Array.Empty<Vector2>();

    /// <summary>The card shown and hidden; its three time labels.</summary>
    public Node? Card;
    public Text? BronzeTime, SilverTime, GoldTime;

    /// <summary>The level the card shows now, or -1 while hidden.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnFirstFrame() => Show(-1);

    protected override void OnFrame()
    {
        int over = -1;
        for (int i = 0; i < Tiles.Length; i++)
        {
            var tile = Tiles[i];
            if (tile.Data is not { Unlocked: true } || tile.UIButtonRoot is not { IsActiveAndEnabled: true } button
                || LevelDesigner.MedalLimitsOf(tile.Level) is null) continue;
            if (button.State is ButtonState.Hovered or ButtonState.Pressed)
            {
                over = i;
                break;
            }
        }
        if (over != Shown) Show(over);
    }

    private void Show(int index)
    {
        Shown = index;
        if (Card is null) return;
        if (index < 0 || index >= Tiles.Length || index >= Places.Length)
        {
            Shown = -1;
            if (Card.Active) Card.SetActive(false);
            return;
        }
        var (gold, silver, bronze) = LevelDesigner.MedalLimitsOf(Tiles[index].Level) ?? default;
        BronzeTime?.SetNumber("", bronze, "s");
        SilverTime?.SetNumber("", silver, "s");
        GoldTime?.SetNumber("", gold, "s");
        var p = Places[index];
        Card.LocalPosition = new Vector3(p.X, p.Y, 0f);
        if (!Card.Active) Card.SetActive(true);
    }
}
