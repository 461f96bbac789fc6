/*
 * Tests the results screen from the score table to the saved profile. Run describes a finished
 * run, and Results puts it in the loader, loads the real scene and returns at its first frame.
 * From there the tests advance the clock through the timed reveal, press Continue by mouse or by
 * Return, and compare the text on the card with GUIManagerStats.ScoreRun, the profile in memory
 * and the file on disk. Credits, score, medals and unlocks are expected in the file from the first
 * frame, while the card fills in over about 5.5 s.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class ResultsTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Builds a run from plain numbers. The medals string carries one letter per medal, b, s or g,
    /// so its length times 100 is also the medal score the tests expect.
    /// </summary>
    private static DataLevelExtended Run(int level, bool won, int cash, int time, int docks, int ships, string medals) =>
        new(new DataLevel { LevelID = level, Bronze = medals.Contains('b'), Silver = medals.Contains('s'), Gold = medals.Contains('g') })
        {
            Success = won,
            Cash = cash,
            Time = time,
            DockSlots = docks,
            ShipSlots = ships,
        };

    /// <summary>The results screen for a run, with the profile changed first; returns the host at the scene's first frame.</summary>
    private static GameHost Results(DataLevelExtended run, Action<DataScene>? profile = null, Action<GUIManagerStats>? design = null)
    {
        // The real builder runs first and design afterwards, so a test can set flags or hooks on
        // the finished screen before its first frame. Inactive nodes are searched too, so the
        // component is found even on a hidden one.
        var catalog = GameHost.InstantExits((ResultsScene.Number, s =>
        {
            ResultsScene.Build(s);
            design?.Invoke(s.Root.GetComponentInChildren<GUIManagerStats>(includeInactive: true)!);
        }));
        var game = new GameHost(catalog: catalog, profile: profile);
        // Must be set before the load, because the screen scores whatever run the loader holds
        // when it starts.
        game.Loader.CurrentLevel = run;
        game.Load(ResultsScene.Number);
        return game;
    }

    /// <summary>
    /// The rows pin these rules: a tenth of the cash, cut toward zero (59 gives 5, -5 gives 0, -100
    /// gives -10); 90 minus the seconds, kept within 0 to 90; 100 for each dock, bay and medal. A
    /// win earns 1 credit plus 1 per medal and a loss earns none, yet the medal points count in the
    /// total either way.
    /// </summary>
    [Theory]
    // won, all medals, 3 docks, 2 bays, $834: 83 + 90 + 300 + 200 + 300 medal points
    [InlineData(true, 834, 0, 3, 2, "bsg", 83, 90, 300, 200, 4, 973)]
    [InlineData(false, 834, 0, 3, 2, "bsg", 83, 90, 300, 200, 0, 973)]
    [InlineData(true, 834, 100, 3, 2, "b", 83, 0, 300, 200, 2, 683)]
    [InlineData(true, 834, -5, 3, 2, "", 83, 90, 300, 200, 1, 673)]
    [InlineData(true, 59, 30, 1, 1, "bs", 5, 60, 100, 100, 3, 465)]
    [InlineData(false, -100, 12, 0, 0, "", -10, 78, 0, 0, 0, 68)]
    [InlineData(false, -5, 90, 0, 0, "", 0, 0, 0, 0, 0, 0)]
    public void Run_IsScoredByTheTable(bool won, int cash, int time, int docks, int ships, string medals,
        int cashScore, int timeScore, int dockScore, int shipScore, int credits, int total)
    {
        var s = GUIManagerStats.ScoreRun(Run(1, won, cash, time, docks, ships, medals));
        Assert.Equal((cashScore, timeScore, dockScore, shipScore, credits, total), (s.Cash, s.Time, s.Docks, s.Ships, s.Credits, s.Total));
        Assert.Equal(100 * medals.Length, s.Medals);
    }

    [Fact]
    public void WonRun_RevealsItsLinesOnTime_ThenSavesTheMedalsAndScore_AndUnlocksTheNextLevel()
    {
        using var game = Results(Run(2, true, 834, 0, 3, 2, "bsg"));
        // Results returns with one frame already played, so the scene began one Frame earlier.
        double opened = GameTime.Time - Frame;
        var stats = game.Component<GUIManagerStats>();
        var lines = new[] { stats.CashScore!, stats.TimeScore!, stats.DockScore!, stats.ShipScore!, stats.MedalScore!, stats.HighScore! };
        Assert.All(lines, l => Assert.False(l.Node.Active));
        Assert.False(stats.ReadyButton!.Node.Active);
        Assert.Equal("Credits\r\n+4", stats.CreditsText!.Content);
        // The credits are already in the profile before a single line is visible, so the reveal is
        // display only.
        Assert.Equal(4, game.Profile.Credits);

        var revealed = new double[lines.Length];
        game.StepUntil(() =>
        {
            // Notes only the first frame in which a line is active; zero stands for not shown yet.
            for (int i = 0; i < lines.Length; i++)
                if (revealed[i] == 0 && lines[i].Node.ActiveInScene) revealed[i] = GameTime.Time - opened;
            return stats.ReadyButton.Node.ActiveInScene;
        }, 10 * 60, "the ready button");
        // The five partial lines come half a second apart from 2.0 s, and the total follows 1.5 s
        // after the last of them. Each may be up to three frames late but not early.
        var expected = new[] { 2.0, 2.5, 3.0, 3.5, 4.0, 5.5 };
        for (int i = 0; i < lines.Length; i++) Assert.InRange(revealed[i], expected[i], expected[i] + 3 * Frame);
        Assert.True(stats.Bronze!.Node.ActiveInScene && stats.Silver!.Node.ActiveInScene && stats.Gold!.Node.ActiveInScene);
        // One heavy sound for six lines, with five light ones: the total has a sound of its own.
        Assert.Equal(1, game.Plays("Sounds/score_heavy"));
        Assert.Equal(5, game.Plays("Sounds/score_light"));

        game.Host.RunFor(2f);                   // each line counts up to its score on its own
        Assert.Equal(new[] { "Cash bonus: 83", "Time bonus: 90", "Dock bonus: 300", "Ship bay bonus: 200", "Medal bonus: 300", "Total score: 973" },
            lines.Select(l => l.Content));

        var rec = game.Profile.Levels[2];
        Assert.Equal((973, true, true, true), (rec.Score, rec.Bronze, rec.Silver, rec.Gold));
        Assert.True(game.Profile.Levels[3].Unlocked);
        Assert.Equal(1, game.Count("Unlocked 3"));
        // Reads the file back from disk, so the check does not rest on the profile object in
        // memory.
        var saved = ProfileFile.ReadFile(game.SavePath);
        Assert.Equal((973, true, true, 4), (saved.Levels[2].Score, saved.Levels[2].Gold, saved.Levels[3].Unlocked, saved.Credits));
    }

    [Fact]
    public void EverythingTheRunEarned_IsOnDiskFromTheFirstFrame_SoStoppingAtAnyMomentOfTheRevealLosesNothing()
    {
        // What is on disk, unflushed, is what survives a kill; a closed window would flush on top of it.
        for (double t = 0; t <= 6.0; t += 0.25)
        {
            // A fresh game for each moment, since a run pays out once. The profile starts with 10
            // credits and the win with three medals adds 4, hence the 14 below.
            using var game = Results(Run(2, true, 834, 0, 3, 2, "bsg"), p => p.Credits = 10);
            game.Host.RunFor((float)t);
            var saved = ProfileFile.ReadFile(game.SavePath);
            var rec = saved.Levels[2];
            Assert.True((14, 973, true, true, true, true) == (saved.Credits, rec.Score, rec.Bronze, rec.Silver, rec.Gold, saved.Levels[3].Unlocked),
                $"at {t:0.00} s the file held credits {saved.Credits}, score {rec.Score}, medals {rec.Bronze}/{rec.Silver}/{rec.Gold}, unlock {saved.Levels[3].Unlocked}");
        }
    }

    [Theory]
    [InlineData(false, GUIManagerStats.LostHeading)]
    [InlineData(true, "Shift report")]
    public void TheReport_ReadsAsALoss_OnlyAfterALoss_WithBothCreditLinesInsideTheirBacking(bool won, string heading)
    {
        using var game = Results(Run(2, won, 120, 40, 1, 1, ""));
        game.Host.Engine.ScreenSize = new System.Numerics.Vector2(1280, 720);
        game.Host.RunFor(1f);
        var stats = game.Component<GUIManagerStats>();
        Assert.Equal(heading, stats.Heading!.Content);
        Assert.Equal(won ? MenuLook.Ink : GUIManagerStats.LostInk, stats.Heading.Color);

        var backing = stats.CreditsBacking!.GetComponent<RectNode>()!.ScreenRect!.Value;
        var drawn = new List<UiDrawCommand>();
        game.Host.Engine.Ui.BuildDrawList(drawn);
        // Text drawn for the credits node arrives as separate commands, so each is measured on its
        // own.
        var lines = drawn.Where(c => c.Kind == UiDrawKind.Text && c.Source == stats.CreditsText!.Node).ToList();
        Assert.NotEmpty(lines);
        foreach (var line in lines)
            Assert.True(line.Rect.X >= backing.X + 8f && line.Rect.X + line.Rect.Width <= backing.X + backing.Width - 8f
                        && line.Rect.Y >= backing.Y && line.Rect.Y + line.Rect.Height <= backing.Y + backing.Height,
                $"'{line.Text}' at {line.Rect} is not well inside its backing {backing}");
    }

    [Fact]
    public void LostRun_ShowsTheLoss_KeepsABetterScore_ButShowsAndSavesNoMedalsAndUnlocksNothing()
    {
        using var game = Results(Run(2, false, 834, 0, 3, 2, "bsg"), p => p.Levels[2].Score = 500);
        var stats = game.Component<GUIManagerStats>();
        Assert.Equal(GUIManagerStats.LostText, stats.CreditsText!.Content);
        game.StepUntil(() => stats.ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        Assert.False(stats.Bronze!.Node.ActiveInScene || stats.Silver!.Node.ActiveInScene || stats.Gold!.Node.ActiveInScene);

        var rec = game.Profile.Levels[2];
        // The 973 includes 300 points for medals that are neither shown nor saved: a loss may
        // raise the best score, but it leaves the medal flags alone.
        Assert.Equal((973, false, false, false), (rec.Score, rec.Bronze, rec.Silver, rec.Gold));
        Assert.False(game.Profile.Levels[3].Unlocked);
        Assert.Equal(0, game.Profile.Credits);
    }

    [Fact]
    public void WorseRun_LeavesTheBestScore_AndMedalsAreOnlyEverAdded()
    {
        using var game = Results(Run(4, true, 100, 80, 1, 1, "b"), p => (p.Levels[4].Score, p.Levels[4].Gold, p.Levels[4].Unlocked) = (2000, true, true));
        game.StepUntil(() => game.Component<GUIManagerStats>().ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        var rec = game.Profile.Levels[4];
        // Bronze is new, gold was there before and stays although this run did not earn it, and
        // the higher old score of 2000 wins.
        Assert.Equal((2000, true, false, true), (rec.Score, rec.Bronze, rec.Silver, rec.Gold));
        // The run keeps its own score: 10 for cash, 10 for time, and 100 each for the dock, the
        // bay and the medal.
        Assert.Equal(320, game.Run!.ActiveLevel.Score);
    }

    [Theory]
    [InlineData(0)]
    // The last numbered level's win opens free play.
    [InlineData(9)]
    public void WonLevel_UnlocksTheNextOne_FromTheTutorialToFreePlay(int level)
    {
        using var game = Results(Run(level, true, 100, 30, 1, 1, ""));
        // The same step of one applies at both ends: 0 opens 1, and 9 opens 10.
        Assert.True(game.Profile.Levels[level + 1].Unlocked, $"winning level {level} left level {level + 1} locked");
        Assert.True(ProfileFile.ReadFile(game.SavePath).Levels[level + 1].Unlocked, "the unlock is not on disk");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WatchButton_ComesWithTheReadyButton_OnlyWhenTheRunCanBeWatched(bool watchable)
    {
        using var game = Results(Run(2, true, 100, 30, 1, 1, "b"), design: stats =>
        {
            // Both hooks are set while the scene is being built, so they are in place before the
            // screen decides whether to show the button.
            stats.ReplayAvailable = () => watchable;
            stats.WatchReplay = () => { };
        });
        var stats = game.Component<GUIManagerStats>();
        game.StepUntil(() => stats.ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        Assert.Equal(watchable, stats.WatchButton!.Node.ActiveInScene);
    }

    [Fact]
    public void WonFreePlay_SavesItsScoreAndMedals_AndUnlocksNothing()
    {
        using var game = Results(Run(10, true, 25000, 0, 4, 4, "g"), p => p.Levels[10].Unlocked = true);
        game.StepUntil(() => game.Component<GUIManagerStats>().ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        // 2500 for cash, 90 for time, 400 for docks, 400 for bays and 100 for gold. Cash has no
        // upper limit in the score.
        Assert.Equal((3490, true), (game.Profile.Levels[10].Score, game.Profile.Levels[10].Gold));
        Assert.DoesNotContain(game.Host.LogLines, l => l.StartsWith("Unlocked"));
        // Level 10 is the last of the records 0 to 10, so winning it must not add another.
        Assert.Equal(11, game.Profile.Levels.Count);
    }

    [Fact]
    public void DebugRun_ScoresTheFixedTestRun_IntoTheTutorialsRecord()
    {
        // The run passed in, a loss on level 5, is there to be ignored: with DoDebug set, the
        // screen scores DebugRun instead and writes to record 0.
        using var game = Results(Run(5, false, 0, 0, 0, 0, ""), design: s => s.DoDebug = true);
        game.StepUntil(() => game.Component<GUIManagerStats>().ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        var s = GUIManagerStats.ScoreRun(GUIManagerStats.DebugRun());
        Assert.Equal((100, 75, 200, 200, 100, 2, 675), (s.Cash, s.Time, s.Docks, s.Ships, s.Medals, s.Credits, s.Total));
        Assert.Equal((675, true), (game.Profile.Levels[0].Score, game.Profile.Levels[0].Bronze));
        Assert.True(game.Profile.Levels[1].Unlocked);
        Assert.Equal(2, game.Profile.Credits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_FirstLandsTheCountsThatAreStillRunning_ThenReturnsToTheLevelSelect_Once(bool byKey)
    {
        // The speed a level that ended behind a dialog leaves behind; the results run at full speed all the same.
        using var game = Results(Run(0, true, 834, 0, 3, 2, "bsg"), _ => GameTime.Scale = 0.1f);
        Assert.Equal(1f, GameTime.Scale);
        var stats = game.Component<GUIManagerStats>();
        game.StepUntil(() => stats.ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        var total = stats.HighScore!.GetComponent<ScoreText>()!;
        // Only a few frames after the button appears, so the total is still counting up and the
        // first press has something to finish.
        game.Host.Step(3);
        Assert.True(total.IsCounting);
        void Continue()
        {
            if (!byKey) { game.Click(stats.ReadyButton!.Node); return; }
            // A key press is seen only when a frame runs, so the step belongs to the press.
            game.Host.PressKey(Key.Return);
            game.Host.Step();
        }

        Continue();
        game.Host.Step();
        Assert.Equal("Total score: 973", stats.HighScore.Content);
        // The first press is used up by landing the counts on their final numbers; it must not
        // start the exit as well.
        Assert.False(stats.IsLeaving);
        Assert.DoesNotContain(LevelSelectScene.Number, game.Loads);

        // Two presses in a row while leaving must still end in a single load of the level select.
        Continue();
        Continue();
        game.StepUntilScene(LevelSelectScene.Number);
        Assert.Equal(new[] { LevelSelectScene.Number }, game.Loads);
    }

    [Fact]
    public void Continue_AfterTheCountsHaveLanded_LeavesAtOnce()
    {
        using var game = Results(Run(0, true, 10, 10, 0, 0, ""));
        var stats = game.Component<GUIManagerStats>();
        game.StepUntil(() => stats.ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        // Four seconds at 60 frames a second, by which time the counts have finished and the first
        // press is free to leave.
        game.Host.Step(240);
        game.Click(stats.ReadyButton!.Node);
        Assert.True(stats.IsLeaving);
        game.StepUntilScene(LevelSelectScene.Number);
    }

    /// <summary>
    /// Selectors and not text objects, because each test builds its own screen. The order is that
    /// of the card, and the total is left out so that the lines can be summed against it.
    /// </summary>
    private static readonly Func<GUIManagerStats, Text>[] PartialLines =
        { s => s.CashScore!, s => s.TimeScore!, s => s.DockScore!, s => s.ShipScore!, s => s.MedalScore! };

    /// <summary>
    /// Reads what follows the last space, so "Cash bonus: -10" gives -10. A line without a number
    /// at its end would throw.
    /// </summary>
    private static int ShownNumber(Text line) => int.Parse(line.Content[(line.Content.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The first row gives 9 + 39 + 200 + 100 + 300 = 648, the second 548 because it has one medal
    /// fewer, and the third -10 + 39 + 200 + 100 + 0 = 329.
    /// </summary>
    [Theory]
    // A won run with medals, the same run lost (its flagged medals still count), and one with a negative cash score.
    [InlineData(true, 93, "bsg")]
    [InlineData(false, 93, "bs")]
    [InlineData(false, -100, "")]
    public void TheLinesOnTheCard_AddUpToTheTotal_WhichIsTheScoreStored(bool won, int cash, string medals)
    {
        using var game = Results(Run(3, won, cash, 51, 2, 1, medals));
        var stats = game.Component<GUIManagerStats>();
        game.StepUntil(() => stats.ReadyButton!.Node.ActiveInScene, 10 * 60, "the ready button");
        game.Host.RunFor(3f);
        // All five lines must show, even a medal line worth 0; otherwise the visible sum could
        // differ from the total.
        Assert.Equal(new[] { true, true, true, true, true }, PartialLines.Select(l => l(stats).Node.ActiveInScene));
        int sum = PartialLines.Sum(l => ShownNumber(l(stats)));
        int total = ShownNumber(stats.HighScore!);
        Assert.Equal(100 * medals.Length, ShownNumber(stats.MedalScore!));
        Assert.Equal(sum, total);
        Assert.Equal(GUIManagerStats.ScoreRun(game.Run!).Total, total);
        Assert.Equal(total, game.Profile.Levels[3].Score);
    }

    [Fact]
    public void APress_WhileTheCardIsStillFillingIn_ShowsEveryLineOnItsScore_AndOnlyTheNextPressLeaves()
    {
        // Pressed at any moment of the reveal, from the first frame to the one the total lands on.
        for (double at = 0; at <= 5.6; at += 0.2)
        {
            using var game = Results(Run(2, true, 834, 0, 3, 2, "bs"));
            var stats = game.Component<GUIManagerStats>();
            game.Host.RunFor((float)at);
            // Switches between the two ways of pressing as the time grows: 0.0 s uses Return, 0.2
            // s the mouse.
            bool byKey = ((int)(at * 5)) % 2 == 0;
            bool Press()
            {
                if (byKey) { game.Host.PressKey(Key.Return); game.Host.Step(); return true; }
                // Before the buttons are up there is nothing to click; Return is the way to hurry then.
                if (!stats.ReadyButton!.Node.ActiveInScene) return false;
                game.Click(stats.ReadyButton.Node);
                return true;
            }
            // A mouse press with no button to click yet proves nothing, so that moment is skipped.
            if (!Press()) continue;
            game.Host.Step();

            Assert.False(stats.IsLeaving, $"pressed at {at:0.0} s: left at once");
            Assert.False(stats.IsRevealing);
            Assert.True(stats.ReadyButton!.Node.ActiveInScene, $"pressed at {at:0.0} s: no button");
            Assert.True(stats.Bronze!.Node.ActiveInScene && stats.Silver!.Node.ActiveInScene && !stats.Gold!.Node.ActiveInScene);
            // The texts must already be final one frame after the press, with no count still
            // running: 83 + 90 + 300 + 200 + 200 = 873.
            Assert.Equal(new[] { "Cash bonus: 83", "Time bonus: 90", "Dock bonus: 300", "Ship bay bonus: 200", "Medal bonus: 200", "Total score: 873" },
                PartialLines.Select(l => l(stats).Content).Append(stats.HighScore!.Content));
            // Hurrying must play the total's sound exactly once, neither dropping it nor letting
            // the cancelled reveal play it again.
            Assert.Equal(1, game.Plays("Sounds/score_heavy"));

            Assert.True(Press());
            Assert.True(stats.IsLeaving, $"pressed at {at:0.0} s: the second press did not leave");
            game.StepUntilScene(LevelSelectScene.Number);
            Assert.Equal(new[] { LevelSelectScene.Number }, game.Loads);
        }
    }

    /// <summary>
    /// Only a key that goes down on the results screen may hurry it. The game is built directly,
    /// not through Results, because the key has to be down before that scene is loaded.
    /// </summary>
    [Fact]
    public void AReturnHeldFromTheScreenBefore_DoesNotHurryTheCard()
    {
        using var game = new GameHost(catalog: GameHost.InstantExits());
        game.Host.HoldKey(Key.Return, true);
        game.Host.Step(2);                      // went down on the screen before, and stays down
        game.Loader.CurrentLevel = Run(2, true, 834, 0, 3, 2, "");
        game.Load(ResultsScene.Number);
        var stats = game.Component<GUIManagerStats>();
        // At 3 s the reveal is halfway, well before the total at 5.5 s, so a visible total could
        // only come from the held key.
        game.Host.RunFor(3f);
        Assert.True(stats.IsRevealing);
        Assert.False(stats.HighScore!.Node.ActiveInScene);
    }
}
