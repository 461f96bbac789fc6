/*
 * Drives the upgrades panel of the level select and checks what a purchase does to the profile,
 * labels, prices and messages, and how the panel opens and closes. Most tests start from
 * OpenPanel, then click cards or call BuyUpgrade directly, and read the result from the profile,
 * the nodes and the requests and sounds the host recorded. The two tests about the opening
 * animation build their own host, because they need the panel closed or half grown. The label
 * wording is checked through the static Describe, which needs no scene.
 */
using System.Numerics;
using Steps = SunsideDock.Game.Screens.UpgradeButton.IncrementTypes;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;
using Types = SunsideDock.Game.Screens.UpgradeButton.UpgradeTypes;

namespace SunsideDock.Game.Tests.Screens;

public sealed class UpgradeTests
{
    /// <summary>The level select with the upgrades panel open (through its button) and the profile changed first.</summary>
    private static GameHost OpenPanel(Action<DataScene>? profile = null)
    {
        var game = new GameHost(profile: profile);
        game.Load(LevelSelectScene.Number);
        game.Host.Step();
        game.Click("Upgrades Button");
        // Growing takes about a second, so 1.1 s lets it finish. The assertion after it stops a
        // test here if the panel is not at full size, before any card is pressed.
        game.Host.RunFor(1.1f);
        Assert.Equal(1f, GUIManagerLevel.Grows(game.Find("Upgrades")).LocalScale.X);
        return game;
    }

    /// <summary>
    /// A card's title is also its node's name, which is why the result can go straight to Find and
    /// Click. Single throws if a type has no entry or more than one.
    /// </summary>
    private static string Card(Types type) => UpgradesPanel.Entries.Single(e => e.Type == type).Title;

    private static UpgradeButton Button(GameHost game, Types type) => game.Find(Card(type)).GetComponent<UpgradeButton>()!;

    /// <summary>
    /// The search starts under "Upgrades" because the "Credits" node outside the panel has a
    /// "Balance" child of its own.
    /// </summary>
    private static string CreditLabel(GameHost game) => game.Find("Upgrades").FindDeep("Balance")!.GetComponent<Text>()!.Content;

    [Fact]
    public void TwentyFiveCredits_BuyTwoLevels_AndTheThirdPressSaysInsufficientFunds()
    {
        using var game = OpenPanel(p => p.Credits = 25);
        Assert.Equal("Credits\r\n25", CreditLabel(game));

        // Each level costs 10: 25 falls to 15, then to 5, and the third press finds too little and
        // leaves the profile as it was.
        game.Click(Card(Types.Ship));
        Assert.Equal((1, 15), (game.Profile.ShipSpeed, game.Profile.Credits));
        game.Click(Card(Types.Ship));
        Assert.Equal((2, 5), (game.Profile.ShipSpeed, game.Profile.Credits));
        game.Click(Card(Types.Dock));
        Assert.Equal((0, 5), (game.Profile.DockSpeed, game.Profile.Credits));

        // The whole list is compared, so this also shows that the two successful purchases asked
        // for no message. The sound count of 2 likewise shows that the refused press played none.
        Assert.Equal(new[] { (GUIManagerLevel.InsufficientFundsMessage, Events.DialogTypes.Dialog) }, game.Requests);
        Assert.Equal(2, game.Plays("Sounds/upgrade_buy"));
        Assert.Equal("Credits\r\n5", CreditLabel(game));
        Assert.Equal("Credits\r\n5", game.Find("Credits").FindDeep("Balance")!.GetComponent<Text>()!.Content);
        var ship = Button(game, Types.Ship);
        // The total counts from 100 %: two levels of 10 % read 120 %.
        Assert.Equal(("+10%", "120%", "10 Credits"), (ship.DetailText!.Content, ship.UpgradeText!.Content, ship.CostText!.Content));
    }

    [Fact]
    public void PricePills_GoSlateWhileTheCreditsAreShort_AndSunnyOnceTheyCoverThePrice()
    {
        // Ten credits are exactly one price, so the sunny pills before the purchase also show that
        // a balance equal to the price is enough.
        using var game = OpenPanel(p => p.Credits = 10);
        Image Pill(Types type) => game.Find(Card(type)).FindDeep("Price")!.GetComponent<Image>()!;
        Color Price(Types type) => Button(game, type).CostText!.Color;
        // Taken before the purchase, because the price text is recoloured while credits are short
        // and must return to this colour at the end.
        var designedPrice = Price(Types.Dock);
        Assert.All(UpgradesPanel.Entries, e => Assert.Equal(MenuLook.Sunny, Pill(e.Type).Color));

        // The one purchase spends the credits: every card now asks for more than is left.
        game.Click(Card(Types.Ship));
        game.Host.Step();
        Assert.Equal(0, game.Profile.Credits);
        foreach (var e in UpgradesPanel.Entries)
        {
            Assert.Equal(UpgradesPanel.ShortPill, Pill(e.Type).Color);
            Assert.Equal(UpgradesPanel.ShortOnPill, Price(e.Type));
        }

        // Setting the credits on the profile bypasses the purchase, so the refresh event is raised
        // by hand to have the cards recoloured.
        game.Profile.Credits = 10;
        Events.InvokeOnRefreshUI();
        game.Host.Step();
        Assert.All(UpgradesPanel.Entries, e => Assert.Equal(MenuLook.Sunny, Pill(e.Type).Color));
        Assert.Equal(designedPrice, Price(Types.Dock));
    }

    [Fact]
    public void Purchase_IsWrittenToTheSaveFile_AtTheNextFrame()
    {
        using var game = OpenPanel(p => p.Credits = 10);
        game.Host.Step();
        // With nothing waiting to be saved at this point, the values found in the file later must
        // come from the purchase.
        Assert.False(game.Loader.IsDirty);
        game.Click(Card(Types.Gravity));
        game.Host.Step();
        // Reads the file back from disk instead of looking at game.Profile, which would hold the
        // new values even if nothing had been written.
        var saved = ProfileFile.ReadFile(game.SavePath);
        Assert.Equal((1, 0), (saved.GravitySpeed, saved.Credits));
    }

    [Fact]
    public void LastLevel_MaxesTheButton_PopsTheOverlayInOnce_AndAFurtherPurchaseSaysMaxedOut()
    {
        // Level 9 is one below the maximum of 10, so a single purchase reaches it. The 30 credits
        // left over keep the later attempt from being refused for lack of funds.
        using var game = OpenPanel(p => (p.Credits, p.CashStart) = (40, 9));
        var start = Button(game, Types.Start);
        var overlay = start.MaxedPanel!.Node;
        Assert.False(overlay.Active);

        game.Click(Card(Types.Start));
        Assert.Equal((10, 30), (game.Profile.CashStart, game.Profile.Credits));
        Assert.False(start.GetComponent<Button>()!.Interactable);
        Assert.True(overlay.ActiveInScene);
        // The overlay is already active but starts its pop at scale 0; it reaches full size only
        // after the wait.
        Assert.Equal(0f, overlay.LocalScale.X);
        game.Host.RunFor(1.1f);
        Assert.Equal(1f, overlay.LocalScale.X);
        // Ten levels of 15 starting cash give 150, written without a sign or percent.
        Assert.Equal("150", start.UpgradeText!.Content);

        game.Click(Card(Types.Start));          // not interactable: the press does nothing
        // Calling the method directly gets past the disabled button, the only way here to reach
        // the maximum check.
        game.Component<GUIManagerLevel>().BuyUpgrade((int)Types.Start);
        Assert.Equal(new[] { (GUIManagerLevel.MaxedOutMessage, Events.DialogTypes.Dialog) }, game.Requests);
        Assert.Equal((10, 30), (game.Profile.CashStart, game.Profile.Credits));

        game.Click(Card(Types.Dock));           // another purchase refreshes every button; the overlay stays put
        // A replayed pop would begin again at scale 0, so a scale of 1 shows that the refresh left
        // the overlay alone.
        Assert.Equal(1f, overlay.LocalScale.X);
    }

    [Fact]
    public void TooFewCredits_IsTestedBeforeTheMaximum()
    {
        // Both refusals apply, as 5 credits are below the price and level 10 is the maximum, so
        // the message reveals which check comes first.
        using var game = OpenPanel(p => (p.Credits, p.DockSpeed) = (5, 10));
        game.Component<GUIManagerLevel>().BuyUpgrade((int)Types.Dock);
        Assert.Equal(new[] { (GUIManagerLevel.InsufficientFundsMessage, Events.DialogTypes.Dialog) }, game.Requests);
    }

    [Fact]
    public void ItemOutsideTheTable_PlaysTheSoundAndRefreshes_ButBuysNothing()
    {
        using var game = OpenPanel(p => p.Credits = 20);
        game.Profile.ShipSpeed = 4;           // changed behind the buttons' back; the refresh shows it
        game.Component<GUIManagerLevel>().BuyUpgrade(7);
        Assert.Equal(20, game.Profile.Credits);
        Assert.Empty(game.Requests);
        Assert.Equal(1, game.Plays("Sounds/upgrade_buy"));
        // Level 4 at 10 % a level reads 140 %. The buttons showed level 0 before, so the call
        // refreshed them although nothing was bought.
        Assert.Equal("140%", Button(game, Types.Ship).UpgradeText!.Content);
    }

    [Fact]
    public void Panel_IgnoresOpenAndCloseWhileItAnimates_AndClosesToInactive()
    {
        using var game = new GameHost();
        game.Load(LevelSelectScene.Number);
        var gui = game.Component<GUIManagerLevel>();
        var root = game.Find("Upgrades");
        // The node that scales is a child of the root, not the root itself. The shade lies outside
        // it, so it can fade at full size while the card grows or shrinks.
        var panel = GUIManagerLevel.Grows(root);
        var shade = root.Find(GUIManagerLevel.PanelShadeName)!.GetComponent<Image>()!;
        // Read while the panel is closed, this is the shade's full opacity, which the end of the
        // opening must restore.
        float shadeAlpha = shade.Color.A;
        Assert.NotSame(root, panel);
        Assert.False(root.Active);

        gui.ShowUpgrades();
        game.Host.RunFor(0.5f);
        gui.HideUpgrades();                     // still opening: ignored
        gui.ShowUpgrades();                     // and so is a replay
        game.Host.RunFor(0.3f);
        // After 0.8 s of a growth lasting about one second, the scale should be near 0.8. Had the
        // replay been obeyed, only 0.3 s would have passed and the card would be much smaller; had
        // the close been obeyed, it would be shrinking.
        Assert.InRange(panel.LocalScale.X, 0.7f, 0.9f);
        game.Host.RunFor(0.3f);
        Assert.Equal(1f, panel.LocalScale.X);
        Assert.Equal(shadeAlpha, shade.Color.A, 3);
        Assert.False(gui.IsAnimatingUpgrades);

        game.Click("Done Button");
        Assert.True(gui.IsAnimatingUpgrades);
        // Shrinking, the card goes alone: the full-screen shade keeps its size and fades, both ways alike.
        game.Host.RunFor(0.5f);
        Assert.Equal(1f, root.LocalScale.X);
        Assert.Equal(Vector3.One, shade.Node.LocalScale);
        Assert.InRange(shade.Color.A, 0.05f, shadeAlpha - 0.05f);
        Assert.InRange(panel.LocalScale.X, 0.05f, 0.95f);
        game.Host.RunFor(0.6f);
        Assert.False(root.Active);
        Assert.False(gui.IsAnimatingUpgrades);
    }

    [Fact]
    public void Esc_PutsAwayOnlyWhatIsOnTop_TheMessageFirst_ThenThePanel_AndLeavesTheLevelSelect()
    {
        // With no credits, a press on a card brings up the insufficient-funds message, which gives
        // Esc something above the panel to close.
        using var game = OpenPanel(p => p.Credits = 0);
        var panel = game.Find("Upgrades");
        var dialogs = game.Component<GUIManagerLevel>().Popups!.DialogPopups!;
        game.Click(Card(Types.Dock));
        game.Host.RunFor(1.1f);
        Assert.Equal(1, dialogs.ChildCount);
        // The message is modal: the screen dims behind it and the cards under it take no press.
        var shade = game.Find("Popups").Find("Dim")!.GetComponent<Image>()!;
        Assert.True(shade is { Enabled: true, RaycastTarget: true } && shade.Color.A > 0.5f);
        game.Host.Click(game.Find(Card(Types.Ship)));
        // A press that got through to the ship card would add a second insufficient-funds request,
        // so a single one shows that the message blocked it.
        Assert.Single(game.Requests);

        Esc(game);
        game.Host.RunFor(1.1f);
        Assert.Equal(0, dialogs.ChildCount);
        Assert.True(panel.ActiveInScene);
        Assert.Equal(1f, GUIManagerLevel.Grows(panel).LocalScale.X);
        Assert.False(shade.Enabled);

        Esc(game);
        game.Host.RunFor(1.1f);
        Assert.False(panel.ActiveInScene);
        Esc(game);                              // nothing left to close: the screen stays
        game.Host.RunFor(1f);
        Assert.Empty(game.Loads);
        Assert.Equal(LevelSelectScene.Number, game.Host.Scene.Number);
    }

    [Fact]
    public void Esc_WhileThePanelStillGrowsIn_ClosesItOnceItIsOpen()
    {
        using var game = new GameHost();
        game.Load(LevelSelectScene.Number);
        game.Host.Step();
        game.Click("Upgrades Button");
        game.Host.RunFor(0.3f);
        Esc(game);
        game.Host.RunFor(0.8f);
        // About 1.1 s after the click the opening is over, so an animation still running must be
        // the closing that Esc asked for at 0.3 s. An ignored key would leave the panel at rest
        // here.
        Assert.True(game.Component<GUIManagerLevel>().IsAnimatingUpgrades);
        game.Host.RunFor(1.1f);
        Assert.False(game.Find("Upgrades").ActiveInScene);
    }

    /// <summary>
    /// The step gives the game a frame in which to act on the key, so callers can start timing the
    /// animation right after it.
    /// </summary>
    private static void Esc(GameHost game)
    {
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
    }

    /// <summary>
    /// Percentages count from 100: 3 levels of 10 give 130 %, and 4 levels of -5 give 80 %. Plain
    /// values are level times step, with the minus written even for zero, hence "-0". The data give
    /// the step before the level, but Describe takes the level first.
    /// </summary>
    [Theory]
    [InlineData(Steps.PercentageIncreasing, 10, 3, "+10%", "130%")]
    [InlineData(Steps.PercentageDecreasing, 5, 4, "-5%", "80%")]
    [InlineData(Steps.ValueIncreasing, 15, 2, "+15", "30")]
    [InlineData(Steps.ValueDecreasing, 10, 0, "-10", "-0")]
    [InlineData(Steps.ValueDecreasing, 3, 4, "-3", "-12")]
    public void Labels_WriteTheStepAndTheTotalEffect(Steps type, int step, int level, string detail, string total) =>
        Assert.Equal((detail, total), UpgradeButton.Describe(type, level, step));

    /// <summary>
    /// The five buttons as the scene designs them: what each says it does at every level is what the game does
    /// at that level (ships +10 %, docks +10 %, gravity −5 %, crate value +25 %, starting cash +15), at 10 credits.
    /// </summary>
    [Fact]
    public void DesignedButtons_SayWhatTheUpgradesDo_AtEveryLevel()
    {
        using var game = OpenPanel();
        // Gravity and starting cash are computed from LevelManager, so they follow a change there.
        // The factors for ship, dock and crate value are written out here and must be changed by
        // hand with the game. Crate value at level 3, for example, is 1 + 0.75, or 175 %.
        var effects = new Dictionary<Types, Func<int, string>>
        {
            [Types.Ship] = a => Percent(1f + 0.1f * a),
            [Types.Dock] = a => Percent(1f + 0.1f * a),
            [Types.Gravity] = a => Percent(LevelManager.GravityFor(a).Z / LevelManager.GravityFor(0).Z),
            [Types.Cost] = a => Percent(1f + 0.25f * a),
            [Types.Start] = a => (LevelManager.CashPerStartUpgrade * a).ToString(),
        };
        // Matches the number of entries above, so a sixth button can't join the row without this
        // test noticing.
        Assert.Equal(5, game.Find("Row").ChildCount);
        foreach (var (type, effect) in effects)
        {
            var button = Button(game, type);
            Assert.Equal(GUIManagerLevel.UpgradePrice, button.Cost);
            for (int a = 0; a <= UpgradeButton.MaxLevel; a++)
                Assert.Equal(effect(a), UpgradeButton.Describe(button.IncrementalType, a, button.IncrementalValue).Total);
        }
    }

    /// <summary>
    /// Rounds before the cast, which only cuts off decimals: a factor held as 1.2999999 would
    /// otherwise read 129 % instead of 130 %.
    /// </summary>
    private static string Percent(float factor) => ((int)MathF.Round(factor * 100f)) + "%";
}
