using System.Globalization;
using System.Numerics;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The level select's buttons as design content: a tile per level (number, medal slots, score badge, lock) and the
/// wide free-play button. The tile's score label and each medal sit in a parent of their own, which a locked level
/// hides whole.
/// </summary>
public static class LevelButtonView
{
    private static readonly Color Face = new(0.16f, 0.25f, 0.46f, 0.97f);
    private static readonly Color Slot = new(0f, 0f, 0.04f, 0.35f);
    private static readonly Color Badge = new(0f, 0f, 0.05f, 0.4f);
    private static readonly Color LockTint = new(0.74f, 0.8f, 0.93f, 0.95f);

    public const float MedalSize = 46f, MedalSpacing = 54f;

    /// <summary>A tile for <paramref name="level"/> with its top-left corner at <paramref name="position"/> in <paramref name="grid"/>.</summary>
    public static LevelButton Build(Node grid, int level, Vector2 position, Vector2 size)
    {
        var tile = MenuLook.Widget(grid, "Level " + level.ToString(CultureInfo.InvariantCulture), Vector2.Zero, size, position);
        tile.Add(new Image { Color = Face, Rounded = 38f });
        tile.Add(MenuLook.NewButton());
        tile.Add(new ButtonSpring());

        MenuLook.Label(tile, "Caption", level == 0 ? "Tutorial" : "Level", 28f, level == 0 ? MenuLook.Sunny : MenuLook.SoftInk,
            TextAlignment.TopCenter, 0f, 16f, 0f, 0f);
        var name = MenuLook.Label(tile, "Name", "", 96f, MenuLook.Ink, TextAlignment.MiddleCenter, 0f, 44f, 0f, 112f);

        var medals = MenuLook.Centered(tile, "Medals", new Vector2(0.5f, 0f), new Vector2(3 * MedalSpacing, MedalSize), new Vector2(0f, 166f));
        var bronze = Medal(medals, "Bronze", MenuLook.Bronze, -MedalSpacing);
        var silver = Medal(medals, "Silver", MenuLook.Silver, 0f);
        var gold = Medal(medals, "Gold", MenuLook.Gold, MedalSpacing);

        var badge = MenuLook.Centered(tile, "Score Badge", new Vector2(0.5f, 1f), new Vector2(180f, 42f), new Vector2(0f, -30f));
        var score = ScorePill(badge, 30f);

        // Over the lower half of the tile, where the medals would be, leaving the dimmed number above it readable.
        var lockIcon = MenuLook.Icon(tile, "Lock", MenuLook.LockIcon, LockTint, new Vector2(0.5f, 0.5f), new Vector2(72f, 72f), new Vector2(0f, 44f));

        return tile.Add(new LevelButton
        {
            Level = level,
            UITextLevelName = name,
            UITextScore = score,
            UIImageLocked = lockIcon,
            UIImageBronze = bronze,
            UIImageSilver = silver,
            UIImageGold = gold,
        });
    }

    /// <summary>An empty slot with the medal in it, so a level without the medal still shows where it would go.</summary>
    private static Image Medal(Node row, string name, Color tint, float x)
    {
        var slot = MenuLook.Centered(row, name + " Slot", new Vector2(0.5f, 0.5f), new Vector2(MedalSize, MedalSize), new Vector2(x, 0f));
        slot.Add(new Image { Color = Slot, Rounded = MedalSize * 0.5f, RaycastTarget = false });
        return MenuLook.Icon(slot, name, MenuLook.MedalIcon, tint, new Vector2(0.5f, 0.5f), new Vector2(MedalSize, MedalSize));
    }

    /// <summary>
    /// The score label filling <paramref name="badge"/>, drawn on its own pill so the two bounce in together; the
    /// badge is the label's parent, which a locked level hides.
    /// </summary>
    private static Text ScorePill(Node badge, float fontSize)
    {
        var node = badge.CreateChild("Score");
        node.Add(new RectNode()).Stretched();
        node.Add(new Image { Color = Badge, Rounded = 26f, RaycastTarget = false });
        return node.Add(new Text { Content = "", FontSize = fontSize, Color = MenuLook.Sunny, Alignment = TextAlignment.MiddleCenter });
    }

    /// <summary>Reference pixels between a tile's bottom edge and its medal hint.</summary>
    public const float HintGap = 10f;

    public static readonly Vector2 HintSize = new(480f, 124f);

    /// <summary>
    /// The hidden medal hint card under <paramref name="board"/>: "Finish within" over the three medals with their
    /// times, laid out as the tile's slots are (bronze, silver, gold) so each time sits under its own slot's colour.
    /// </summary>
    public static MedalHint BuildMedalHint(Node board, LevelButton[] tiles, Vector2[] places)
    {
        var card = board.CreateChild("Medal Hint");
        card.Add(new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0f), Size = HintSize });
        // Shown under the pointer's tile, so it must never take the pointer itself or the tile would lose its hover.
        MenuLook.Card(card, 30f, blocksPointer: false, fill: new Color(0.04f, 0.07f, 0.16f, 0.97f));
        MenuLook.Label(card, "Caption", "Finish within", 26f, MenuLook.SoftInk, TextAlignment.TopCenter, 0f, 14f, 0f, 0f);

        var row = MenuLook.Centered(card, "Times", new Vector2(0.5f, 1f), new Vector2(HintSize.X - 40f, 56f), new Vector2(0f, -40f));
        var bronze = HintTime(row, "Bronze", MenuLook.Bronze, 0f);
        var silver = HintTime(row, "Silver", MenuLook.Silver, 0.5f);
        var gold = HintTime(row, "Gold", MenuLook.Gold, 1f);
        card.SetActive(false);

        return board.Add(new MedalHint { Tiles = tiles, Places = places, Card = card, BronzeTime = bronze, SilverTime = silver, GoldTime = gold });
    }

    /// <summary>A medal icon and its time, centred at <paramref name="along"/> (0 left .. 1 right) of <paramref name="row"/>.</summary>
    private static Text HintTime(Node row, string name, Color tint, float along)
    {
        const float slot = 140f;
        var group = MenuLook.Centered(row, name, new Vector2(0f, 0.5f), new Vector2(slot, 56f),
            new Vector2(slot * 0.5f + along * (row.GetComponent<RectNode>()!.Size.X - slot), 0f));
        MenuLook.Icon(group, "Medal", MenuLook.MedalIcon, tint, new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(22f, 0f));
        var time = MenuLook.Label(group, "Time", "", 32f, MenuLook.Ink, TextAlignment.MiddleLeft, 56f, 0f, 0f, 0f);
        time.WordWrap = false;
        return time;
    }

    /// <summary>The free-play button along the bottom of <paramref name="board"/>; returns its button for the scene to bind.</summary>
    public static Button BuildFreePlay(Node board, Vector2 size)
    {
        var node = MenuLook.Centered(board, "Free Play", new Vector2(0.5f, 1f), size, new Vector2(0f, -100f));
        node.Add(new Image { Color = Face, Rounded = size.Y * 0.5f });
        var button = node.Add(MenuLook.NewButton());
        node.Add(new ButtonSpring { HoverScale = 1.02f });

        var lockIcon = MenuLook.Icon(node, "Lock", MenuLook.LockIcon, LockTint, new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(80f, 0f));
        var name = MenuLook.Label(node, "Name", "Free play", 52f, MenuLook.Ink, TextAlignment.MiddleLeft, 150f, 0f, 0f, 0f);
        MenuLook.Label(node, "Blurb", "The big one: earn $25,000 with all you have learned.", 27f, MenuLook.SoftInk,
            TextAlignment.MiddleLeft, 440f, 0f, 270f, 0f);

        var badge = MenuLook.Centered(node, "Score Badge", new Vector2(1f, 0.5f), new Vector2(200f, 52f), new Vector2(-150f, 0f));
        var score = ScorePill(badge, 34f);

        node.Add(new LevelButtonFreePlay { UIButtonRoot = button, UITextLevelName = name, UITextScore = score, UIImageLocked = lockIcon });
        return button;
    }
}
