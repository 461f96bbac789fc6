/*
 * Checks the level select screen: what a tile shows for a locked, open or finished level, which
 * presses start a level, and the hint with the medal times. LevelSelect opens the screen with a
 * profile the test may alter, Tile fetches a level's button and Shown tells whether a widget is
 * displayed. Starting a level makes a new working record at the click and then loads the level
 * scene, so the tests on starting watch Run, Loads or both to see whether a press counted.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class LevelSelectTests
{
    /// <summary>The game up to the level select, with the profile changed first.</summary>
    private static GameHost LevelSelect(Action<DataScene>? profile = null)
    {
        // The profile change is handed over with the host's creation, before the level select
        // loads, so the tiles show the changed values from the start.
        var game = new GameHost(profile: profile);
        game.Load(LevelSelectScene.Number);
        game.Host.Step();
        return game;
    }

    private static LevelButton Tile(GameHost game, int level) => game.Find("Level " + level).GetComponent<LevelButton>()!;

    /// <summary>
    /// A null or disabled widget counts as hidden, and so does an enabled one under an inactive
    /// parent. Scale is not looked at, so a label shrunk to zero still counts as shown.
    /// </summary>
    private static bool Shown(Component? widget) => widget is { Enabled: true } && widget.Node.ActiveInScene;

    [Fact]
    public void FreshProfile_OnlyTheTutorialIsOpen_EveryOtherLevelAndFreePlayShowTheirLock()
    {
        using var game = LevelSelect();
        var tutorial = Tile(game, 0);
        Assert.Equal(("0", "NEW"), (tutorial.UITextLevelName!.Content, tutorial.UITextScore!.Content));
        Assert.True(tutorial.UIButtonRoot!.Interactable);
        Assert.False(Shown(tutorial.UIImageLocked));
        Assert.False(Shown(tutorial.UIImageBronze) || Shown(tutorial.UIImageSilver) || Shown(tutorial.UIImageGold));
        Assert.True(tutorial.UIImageGold!.Node.Parent!.ActiveInScene);   // the empty slot still shows

        for (int level = 1; level <= 9; level++)
        {
            var tile = Tile(game, level);
            Assert.Equal(level.ToString(), tile.UITextLevelName!.Content);
            Assert.Equal(tile.LockedNumberColor, tile.UITextLevelName.Color);
            Assert.False(tile.UIButtonRoot!.Interactable);
            Assert.True(Shown(tile.UIImageLocked));
            Assert.False(Shown(tile.UITextScore));
            Assert.False(tile.UITextScore!.Node.Parent!.ActiveInScene);
            // On a locked tile the slots behind the medals are hidden as well, unlike on the open
            // tutorial above, where the empty slot stays.
            Assert.All(new[] { tile.UIImageBronze, tile.UIImageSilver, tile.UIImageGold }, m => Assert.False(m!.Node.Parent!.ActiveInScene));
        }

        var free = game.Component<LevelButtonFreePlay>();
        Assert.False(free.UIButtonRoot!.Interactable);
        Assert.True(Shown(free.UIImageLocked));
        Assert.False(free.UITextScore!.Node.Parent!.ActiveInScene);
    }

    /// <summary>
    /// The last row holds silver alone: a medal shows by its own flag and is not implied by
    /// another.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void SavedLevel_ShowsItsBestScoreBouncingInAfterThreeSeconds_AndTheMedalsItHolds(bool bronze, bool silver, bool gold)
    {
        using var game = LevelSelect(p =>
        {
            var r = p.Levels[3];
            (r.Unlocked, r.Score, r.Bronze, r.Silver, r.Gold) = (true, 850, bronze, silver, gold);
        });
        var tile = Tile(game, 3);
        Assert.Equal(("3", "850"), (tile.UITextLevelName!.Content, tile.UITextScore!.Content));
        Assert.Equal((bronze, silver, gold), (Shown(tile.UIImageBronze), Shown(tile.UIImageSilver), Shown(tile.UIImageGold)));

        var label = tile.UITextScore.Node;
        // The checks fall at 2.9, 3.2 and 3.6 s: still at zero size, then in mid-bounce, where the
        // scale may overshoot 1, then settled at 1. The text itself was already in place above.
        game.Host.RunFor(2.9f);
        Assert.Equal(0f, label.LocalScale.X);
        game.Host.RunFor(0.3f);
        Assert.InRange(label.LocalScale.X, 0.01f, 1.2f);
        game.Host.RunFor(0.4f);
        Assert.Equal(1f, label.LocalScale.X);
    }

    [Fact]
    public void LockedLevel_CannotBeStarted_ByItsButtonOrByCode()
    {
        using var game = LevelSelect();
        var before = game.Run;
        game.Click("Level 4");
        // Called directly as well, since a disabled button stops only the click; the lock has to
        // hold in these methods too.
        game.Component<GUIManagerLevel>().StartNewGameLevel(4);
        game.Component<GUIManagerLevel>().LaunchFreePlay();
        game.Click("Free Play");
        // Gives a load that was started in spite of the lock time to show up in Loads.
        game.Host.RunFor(1.5f);
        Assert.Empty(game.Loads);
        // A refused start has to leave the working record in place, not only skip the load.
        Assert.Same(before, game.Run);
        Assert.Equal(LevelSelectScene.Number, game.Scene);
        Assert.Equal(0, game.Count("Executing level 4"));
    }

    [Fact]
    public void SecondLevelPressedDuringTheLoad_IsIgnored_AndTheFirstLevelIsPlayed()
    {
        using var game = LevelSelect(p => p.Levels[1].Unlocked = true);
        game.Click("Level 1");
        // The record is there as soon as the click returns, while the scene is still to load; the
        // presses that follow must not replace it.
        var record = game.Run;
        game.Click("Level 0");
        game.Component<GUIManagerLevel>().StartNewGameLevel(0);
        game.Component<GUIManagerLevel>().LaunchTutorial();
        game.Click("Level 1");
        game.StepUntilScene(LevelScene.Number);
        Assert.Equal(new[] { LevelScene.Number }, game.Loads);
        Assert.Same(record, game.Run);
        Assert.Equal(1, game.Run!.ActiveLevel.LevelID);
        Assert.Equal(1, game.Count("Executing level 1"));
    }

    [Fact]
    public void StartingALevel_MakesAFreshWorkingRecord_AndLeavesTheSavedOneAlone()
    {
        using var game = LevelSelect(p => (p.Levels[0].Score, p.Levels[0].Gold) = (500, true));
        var old = game.Run;
        // Marks the old record, so that carrying it over would show as cash of 999 below.
        old!.SetCash(999);
        game.Click("Level 0");
        var run = game.Run!;
        Assert.NotSame(old, run);
        Assert.Equal((0, 0, 0, 1, 0, false), (run.Cash, run.DockSlots, run.ShipSlots, run.ShipSize, run.Time, run.Success));
        // Only the level number is filled in: the saved 500 and the gold medal stay in the
        // profile, and the working level starts without them.
        Assert.Equal((0, 0, false, false), (run.ActiveLevel.LevelID, run.ActiveLevel.Score, run.ActiveLevel.Gold, run.ActiveLevel.Unlocked));
        Assert.NotSame(game.Profile.Levels[0], run.ActiveLevel);
        Assert.Equal((500, true), (game.Profile.Levels[0].Score, game.Profile.Levels[0].Gold));
    }

    [Fact]
    public void FreePlay_OpensWhenLevelNineHasBeenWon_AndItsButtonStartsLevelTen()
    {
        // Record ten is opened directly here, without playing level nine. An unlocked record with
        // a score of 0 reads NEW.
        using var game = LevelSelect(p => (p.Levels[10].Unlocked, p.Levels[10].Score) = (true, 0));
        var free = game.Component<LevelButtonFreePlay>();
        Assert.True(free.UIButtonRoot!.Interactable);
        Assert.Equal("NEW", free.UITextScore!.Content);
        Assert.False(Shown(free.UIImageLocked));

        game.Click("Free Play");
        game.StepUntilScene(LevelScene.Number);
        Assert.Equal(GUIManagerLevel.FreePlayLevel, game.Run!.ActiveLevel.LevelID);
    }

    [Fact]
    public void ButtonForALevelWithoutARecord_RemovesItself_AndSaysBadLevel()
    {
        using var game = LevelSelect();
        var stray = game.Find("Grid").CreateChild("Stray");
        stray.Add(new RectNode()).Anchored(new(0, 0), new(100, 100));
        stray.Add(new Button());
        // The profile has no record for level 42, and the button answers by destroying its whole
        // node, not just its own component.
        stray.Add(new LevelButton { Level = 42 });
        game.Host.Step(2);
        Assert.True(stray.IsDestroyed);
        // Two frames have run, yet the message is logged once.
        Assert.Equal(1, game.Count("Bad level"));
        // The removal must not disturb the tiles that do have a record.
        Assert.True(Tile(game, 0).UIButtonRoot!.Interactable);
    }

    [Fact]
    public void TitleButton_GoesBackToTheTitle_WithoutAWorkingRecord()
    {
        using var game = LevelSelect();
        var before = game.Run;
        game.Click("Title Button");
        game.StepUntilScene(TitleScene.Number);
        // Unlike starting a level, going back leaves the working record as it was.
        Assert.Same(before, game.Run);
    }

    [Theory]
    // level hovered, then the bronze, silver and gold times the hint gives (null: no hint)
    [InlineData(0, "60s", "45s", "30s")]
    [InlineData(2, "50s", "35s", "25s")]
    [InlineData(9, "360s", "300s", "240s")]
    [InlineData(3, null, null, null)]          // locked: no medals to explain
    public void HoveringAnOpenLevel_ShowsEachMedalsTime_UnderTheTile_AndLeavingHidesIt(int level, string? bronze, string? silver, string? gold)
    {
        // Level 0 is open in a fresh profile, so only 2 and 9 need unlocking; 3 stays locked for
        // the row without a hint.
        using var game = LevelSelect(p =>
        {
            p.Levels[2].Unlocked = true;
            p.Levels[9].Unlocked = true;
        });
        var hint = game.Component<MedalHint>();
        var card = hint.Card!;
        var tileRect = game.Find("Level " + level).GetComponent<RectNode>()!.ScreenRect!.Value;

        game.Host.MovePointer(tileRect.Center);
        game.Host.Step();
        game.Host.Step();
        // The locked row ends here, as there is no visible card to measure.
        if (bronze is null)
        {
            Assert.False(card.ActiveInScene);
            return;
        }
        Assert.True(card.ActiveInScene);
        Assert.Equal((bronze, silver, gold), (hint.BronzeTime!.Content, hint.SilverTime!.Content, hint.GoldTime!.Content));

        // Under the tile, inside the board, and never in the pointer's way: the tile keeps its hover.
        var rect = card.GetComponent<RectNode>()!.ScreenRect!.Value;
        var board = game.Find("Board").GetComponent<RectNode>()!.ScreenRect!.Value;
        var window = game.Host.Engine.ScreenSize;
        // The card has to begin below the tile and reach at least from its left edge to its right,
        // with one unit allowed for rounding.
        Assert.True(rect.Y >= tileRect.Max.Y - 1f && rect.X <= tileRect.X + 1f && rect.Max.X >= tileRect.Max.X - 1f, $"{rect} under {tileRect}");
        Assert.True(rect.X >= board.X && rect.Max.X <= board.Max.X && rect.Max.Y <= board.Max.Y, $"{rect} in the board {board}");
        Assert.True(rect.Max.Y <= window.Y, $"{rect} on screen");
        // The tile's own column at the card's height, so the pointer moves straight down off the
        // tile and onto the card.
        game.Host.MovePointer(new System.Numerics.Vector2(tileRect.Center.X, rect.Center.Y));
        game.Host.Step();
        Assert.Equal(-1, hint.Shown);   // over the card is off the tile: the hint goes with the hover

        game.Host.MovePointer(tileRect.Center);
        game.Host.Step();
        Assert.Equal(level, hint.Shown);
        // Near the bottom left corner of the window, away from the tile.
        game.Host.MovePointer(new System.Numerics.Vector2(4f, window.Y - 4f));
        game.Host.Step();
        Assert.False(card.ActiveInScene);
    }
}
