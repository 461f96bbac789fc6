/*
 * Builds the level select's upgrade screen as one node tree and leaves it switched off. Build lays
 * a full-screen dim layer, then a card with the credit balance, a row of buttons and Done;
 * BuildButton runs once per record in Entries. Presses go back to the GUIManagerLevel passed in,
 * through BuyUpgrade or HideUpgrades. Labels whose text is left empty or provisional are handed to
 * UpdateUI, UpgradeButton and Affordability components, and the builder itself keeps no state
 * between calls.
 */
using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The level select's upgrades panel as design content: a dimmed screen with a card of five upgrade buttons, the
/// credit balance and the control that closes it. It starts hidden; <see cref="GUIManagerLevel.ShowUpgrades"/>
/// grows it in from its centre.
/// </summary>
public static class UpgradesPanel
{
    /// <summary>One upgrade's design values. The steps match what each level does in play; the price is the purchase's.</summary>
    public sealed record Entry(UpgradeButton.UpgradeTypes Type, string Title, string Blurb, UpgradeButton.IncrementTypes Increment,
        int Step, string NowCaption);

    /// <summary>
    /// Array order is the left-to-right order on screen, and nothing else: a purchase goes by Type,
    /// so entries can be reordered freely. Step stays positive even for Gravity, because Increment
    /// carries the direction.
    /// </summary>
    public static readonly Entry[] Entries =
    {
        new(UpgradeButton.UpgradeTypes.Ship, "Ship speed", "Ships are sent to your bays sooner",
            UpgradeButton.IncrementTypes.PercentageIncreasing, 10, "Send rate now"),
        new(UpgradeButton.UpgradeTypes.Dock, "Dock speed", "Docks pack their crates faster",
            UpgradeButton.IncrementTypes.PercentageIncreasing, 10, "Packing rate now"),
        new(UpgradeButton.UpgradeTypes.Gravity, "Soft gravity", "Crates fall toward the sun more slowly",
            UpgradeButton.IncrementTypes.PercentageDecreasing, 5, "Gravity now"),
        new(UpgradeButton.UpgradeTypes.Cost, "Crate value", "Every crate is worth more to the ships",
            UpgradeButton.IncrementTypes.PercentageIncreasing, 25, "Crate value now"),
        new(UpgradeButton.UpgradeTypes.Start, "Starting cash", "More dollars in the till at every start",
            UpgradeButton.IncrementTypes.ValueIncreasing, 15, "Extra dollars now"),
    };

    private static readonly Color Dim = new(0f, 0.01f, 0.05f, 0.62f);
    private static readonly Color Face = new(0.15f, 0.23f, 0.43f, 0.97f);
    private static readonly Color MaxedFill = new(0.05f, 0.08f, 0.18f, 0.94f);
    public static readonly Color ShortPill = new(0.24f, 0.28f, 0.38f, 0.95f);
    public static readonly Color ShortOnPill = new(1f, 0.5f, 0.46f);

    /// <summary>
    /// Size of one upgrade button, not of the large card behind the row.
    /// </summary>
    public static readonly Vector2 CardSize = new(272f, 540f);
    public const float CardGap = 30f;

    /// <summary>Builds the hidden panel under <paramref name="canvas"/> and returns its rectangle.</summary>
    public static RectNode Build(Node canvas, GUIManagerLevel gui)
    {
        var root = canvas.CreateChild("Upgrades");
        var rect = root.Add(new RectNode()).Stretched();

        var dim = root.CreateChild("Dim");
        dim.Add(new RectNode()).Stretched();
        // RaycastTarget is left alone here, while the decorative images below turn it off, so the
        // layer takes presses that would otherwise reach the screen behind it.
        dim.Add(new Image { Color = Dim });

        // Only the card is wrapped in FitsOnScreen. The dim layer is its sibling, so it still
        // covers the whole screen when the card shrinks for a small window.
        var card = MenuLook.FitsOnScreen(MenuLook.Centered(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(1620f, 860f), new Vector2(0f, 20f)));
        MenuLook.Card(card, 44f, fill: MenuLook.Fill.WithAlpha(0.97f));
        MenuLook.Label(card, "Heading", "Upgrades", 60f, MenuLook.Ink, TextAlignment.TopLeft, 70f, 40f, 0f, 0f);
        MenuLook.Label(card, "Subheading", "Spend the credits you earn on the results screen. Upgrades last for good.", 30f,
            MenuLook.SoftInk, TextAlignment.TopLeft, 72f, 118f, 500f, 0f);

        var credits = MenuLook.Centered(card, "Credits", new Vector2(1f, 0f), new Vector2(250f, 104f), new Vector2(-180f, 86f));
        credits.Add(new Image { Color = new Color(0f, 0f, 0.05f, 0.35f), Rounded = 28f, RaycastTarget = false });
        var balance = MenuLook.Label(credits, "Balance", "Credits\r\n0", 34f, MenuLook.Sunny);
        credits.Add(new UpdateUI { InfoText = balance, UIType = UpdateUI.UITypes.Credit });

        // One gap fewer than there are buttons: 5 * 272 + 4 * 30 = 1480, which fits the 1620 card.
        // A sixth entry would need 1782 and overflow it, so the card's width or the button size
        // has to change with the count.
        float rowWidth = Entries.Length * CardSize.X + (Entries.Length - 1) * CardGap;
        // The row sits high enough that a card swelling under the pointer stays clear of the Done button.
        var row = MenuLook.Centered(card, "Row", new Vector2(0.5f, 0.5f), new Vector2(rowWidth, CardSize.Y), new Vector2(0f, 14f));
        // Each button starts one width plus one gap after the last: the fifth is at 4 * 302 = 1208
        // and ends at 1480, exactly the row's width.
        for (int i = 0; i < Entries.Length; i++)
            BuildButton(row, Entries[i], new Vector2(i * (CardSize.X + CardGap), 0f), gui);

        // Anchored to the card's bottom edge with y growing downwards: the centre is 56 above that
        // edge, so the 92-high button ends 10 short of it.
        var done = MenuLook.Button(card, "Done Button", "Done", MenuLook.Sunny, MenuLook.DarkInk,
            new Vector2(0.5f, 1f), new Vector2(300f, 92f), new Vector2(0f, -56f), 44f);
        done.OnClick.AddListener(gui.HideUpgrades);

        root.SetActive(false);
        return rect;
    }

    private static void BuildButton(Node row, Entry entry, Vector2 position, GUIManagerLevel gui)
    {
        var node = MenuLook.Widget(row, entry.Title, Vector2.Zero, CardSize, position);
        // Must stay on the button node itself, since the Affordability set up below fetches it
        // from there with GetComponent.
        node.Add(new Image { Color = Face, Rounded = 32f });
        var button = node.Add(MenuLook.NewButton());
        node.Add(new ButtonSpring());
        // The enum's number is what BuyUpgrade receives, so it must match the numbering that
        // method expects; the position in Entries plays no part.
        int item = (int)entry.Type;
        button.OnClick.AddListener(() => gui.BuyUpgrade(item));

        MenuLook.Label(node, "Title", entry.Title, 36f, MenuLook.Ink, TextAlignment.TopCenter, 10f, 26f, 10f, 0f);
        var blurb = MenuLook.Label(node, "Blurb", entry.Blurb, 24f, MenuLook.SoftInk, TextAlignment.TopCenter, 22f, 78f, 22f, 0f);
        blurb.LineSpacing = 1.25f;

        var detail = MenuLook.Label(node, "Step", "", 72f, MenuLook.Mint, TextAlignment.TopCenter, 0f, 176f, 0f, 0f);
        MenuLook.Label(node, "Per Level", "per level", 24f, MenuLook.SoftInk, TextAlignment.TopCenter, 0f, 262f, 0f, 0f);
        MenuLook.Label(node, "Now Caption", entry.NowCaption, 24f, MenuLook.SoftInk, TextAlignment.TopCenter, 0f, 318f, 0f, 0f);
        var total = MenuLook.Label(node, "Now", "", 48f, MenuLook.Sunny, TextAlignment.TopCenter, 0f, 352f, 0f, 0f);

        var price = MenuLook.Centered(node, "Price", new Vector2(0.5f, 1f), new Vector2(212f, 64f), new Vector2(0f, -54f));
        // A radius of half the 64 height gives fully round ends. Ignoring the pointer lets a press
        // on the price reach the button underneath.
        var pill = price.Add(new Image { Color = MenuLook.Sunny, Rounded = 32f, RaycastTarget = false });
        var cost = MenuLook.Label(price, "Cost", "", 30f, MenuLook.DarkInk);

        // Made after the labels and the price and stretched over the whole button, so that it can
        // cover them. It starts hidden, and UpgradeButton gets its rectangle as MaxedPanel.
        var maxed = node.CreateChild("Maxed");
        var maxedRect = maxed.Add(new RectNode()).Stretched();
        maxed.Add(new Image { Color = MaxedFill, Rounded = 32f, RaycastTarget = false });
        MenuLook.Icon(maxed, "Medal", MenuLook.MedalIcon, MenuLook.Gold, new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(0f, -50f));
        MenuLook.Label(maxed, "Label", "MAXED", 56f, MenuLook.Gold, TextAlignment.MiddleCenter, 0f, 140f, 0f, 0f);
        maxed.SetActive(false);

        // Has to exist before Affordability, whose Price callback captures it and reads its type
        // and cost at each call. With no DataLoader instance that callback gives the full cost
        // while Funds gives 0.
        var upgrade = node.Add(new UpgradeButton
        {
            MaxedPanel = maxedRect,
            CostText = cost,
            DetailText = detail,
            UpgradeText = total,
            UpgradeType = entry.Type,
            IncrementalType = entry.Increment,
            IncrementalValue = entry.Step,
            Cost = GUIManagerLevel.UpgradePrice,
        });
        // A maxed upgrade has nothing left to pay for; its own overlay says so.
        node.Add(new Affordability
        {
            Price = () => DataLoader.Instance is { } d && UpgradeButton.LevelOf(d.LevelScores, upgrade.UpgradeType) >= UpgradeButton.MaxLevel ? 0 : upgrade.Cost,
            Funds = static () => DataLoader.Instance?.LevelScores.Credits ?? 0,
            PriceLabel = cost,
            Face = node.GetComponent<Image>(),
            // The sunny pill is what reads as the button: while the credits are short it goes slate, so it no
            // longer looks like something to press, and the price on it turns the HUD's "short" coral.
            Backing = pill,
            ShortBacking = ShortPill,
            ShortColor = ShortOnPill,
        });
    }
}
