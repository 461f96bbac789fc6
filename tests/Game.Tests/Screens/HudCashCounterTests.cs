/*
 * Checks the level HUD against a running level scene: the cash counter, the low-cash warning, the
 * panels that bounce in and the pause menu. The counter tests work out the amounts with Expected,
 * record the label frame by frame with RecordUntil and compare the two lists. The displayed value
 * trails the run's cash, so a test that needs a known starting figure first lets the counter reach
 * 100. The counter and the wait for the panels follow game time, while the bounce keeps its pace
 * when the game is slowed.
 */
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class HudCashCounterTests
{
    /// <summary>
    /// Tolerance for the timing checks: an event is seen only once a frame has run, so it can
    /// appear up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>The displayed amounts after each step from <paramref name="from"/> to <paramref name="to"/>: a fifteenth of the gap, at least $1.</summary>
    private static List<int> Expected(int from, int to)
    {
        var steps = new List<int>();
        // There is no increment because the body moves v. The step is never larger than the gap,
        // so v lands on the target without overshooting; equal ends give an empty list.
        for (int v = from; v != to;)
        {
            int gap = Math.Abs(v - to);
            // Integer division: from 0 to 100 the gaps 100, 94 and 88 give steps of 6, 6 and 5,
            // hence 6, 12, 17. Below a gap of 30 the step is 1.
            int step = Math.Max(1, gap / 15);
            v = v > to ? v - step : v + step;
            steps.Add(v);
        }
        return steps;
    }

    /// <summary>Steps frames and collects each new label text until the counter shows <paramref name="target"/>.</summary>
    private static List<string> RecordUntil(LevelFixture level, int target, int maxFrames = 60 * 60)
    {
        var hud = level.Hud;
        var seen = new List<string>();
        // Starting from the text already shown keeps it out of the list, which then holds only
        // changes.
        string last = hud.GoldText!.Content;
        // A frame of 1/60 s is shorter than the counter's 0.02 s step, so looking after every
        // frame catches each amount. The default limit is 3600 frames, a minute.
        for (int i = 0; i < maxFrames && hud.Value != target; i++)
        {
            level.Host.Step();
            string now = hud.GoldText.Content;
            if (now != last) seen.Add(now);
            last = now;
        }
        // The loop also ends when the frames run out; this turns that case into a failure.
        Assert.Equal(target, hud.Value);
        return seen;
    }

    /// <summary>
    /// The dollar sign goes before the minus, so -2 reads $-2.
    /// </summary>
    private static IEnumerable<string> Labels(IEnumerable<int> values) => values.Select(v => "$" + v);

    [Fact]
    public void Counter_RollsFromZeroToStartingCash_InFortyNineSteps()
    {
        var expected = Expected(0, 100);
        // The first 21 steps bring the gap from 100 down to 28, then 28 steps of $1 finish it.
        Assert.Equal(49, expected.Count);
        Assert.Equal(new[] { 6, 12, 17, 22, 27, 31 }, expected.Take(6));
        Assert.Equal(new[] { 97, 98, 99, 100 }, expected.TakeLast(4));

        using var level = LevelFixture.Scene();
        Assert.Equal(100, level.Run.Cash);
        // Until the first step the label keeps its designed text.
        Assert.Equal("$0", level.Hud.GoldText!.Content);

        var seen = RecordUntil(level, 100);
        Assert.Equal(Labels(expected), seen);
        Assert.Equal(new[] { "$6", "$12", "$17", "$22", "$27", "$31" }, seen.Take(6));
        Assert.Equal(new[] { "$97", "$98", "$99", "$100" }, seen.TakeLast(4));

        // 49 steps of 0.02 s: it arrives in the frame in which 0.98 s of game time have passed.
        double took = LevelFixture.Time - level.LoadTime;
        Assert.InRange(took, 0.98, 0.98 + Frame + 1e-4);

        // Settled: the label is left alone.
        level.Host.Step(30);
        Assert.Equal("$100", level.Hud.GoldText.Content);
    }

    [Fact]
    public void Quit_RollsTheCounterDownThroughZero_ToMinusOneHundred_InSixtySteps()
    {
        // The gap is 200, so the first steps are 13, 12 and 11, giving 87, 75 and 64. Zero gets no
        // special treatment: the counter goes from 4 straight to -2.
        var expected = Expected(100, -100);
        Assert.Equal(60, expected.Count);
        Assert.Equal(new[] { 87, 75, 64, 54, 44, 35, 26, 18, 11, 4, -2, -8 }, expected.Take(12));
        Assert.Equal(new[] { -97, -98, -99, -100 }, expected.TakeLast(4));

        using var level = LevelFixture.Scene();
        RecordUntil(level, 100);
        level.StepUntil(() => level.Hud.BasePausePanel!.ActiveInScene, what: "the pause button");
        level.Host.RunFor(1.2f); // let it finish bouncing in

        Assert.True(level.Host.Click(level.Hud.BasePausePanel!.FindDeep("Pause Button")!));
        Assert.True(level.Game.IsPaused);
        Assert.True(level.Host.Click(level.Hud.ReadyToResumePanel!.FindDeep("Quit")!));
        // The run's cash drops as soon as Quit is clicked; only the displayed figure still has to
        // roll.
        Assert.Equal(-100, level.Run.Cash);

        var seen = RecordUntil(level, -100);
        Assert.Equal(Labels(expected), seen);
        Assert.Equal(new[] { "$87", "$75", "$64", "$54", "$44", "$35", "$26", "$18", "$11", "$4", "$-2", "$-8" }, seen.Take(12));
        Assert.Equal("$-100", seen[^1]);
    }

    /// <summary>
    /// The rows sit on both sides of the points where a fifteenth of the gap, rounded down,
    /// changes: 29 gives 1, 30 and 44 give 2, 45 gives 3. A negative gap moves down by the same
    /// size, so -44 takes 100 to 98.
    /// </summary>
    [Theory]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    [InlineData(-29, -1)]
    [InlineData(-44, -2)]
    public void GapSize_SetsTheFirstStep(int gap, int firstStep)
    {
        using var level = LevelFixture.Scene();
        RecordUntil(level, 100);
        level.Run.SetCash(100 + gap);
        // Stops at the first change, before a second step can add to it.
        level.StepUntil(() => level.Hud.Value != 100, what: "a counter step");
        Assert.Equal(100 + firstStep, level.Hud.Value);
        Assert.Equal("$" + (100 + firstStep), level.Hud.GoldText!.Content);
    }

    [Fact]
    public void LowCash_TurnsTheFigureToTheWarningColour_AndBackOnceItRecovers()
    {
        using var level = LevelFixture.Scene();
        var figure = level.Hud.GoldText!;
        var warning = figure.Node.GetComponent<Game.Presentation.LowCashWarning>()!;
        level.Run.SetCash(100);
        // Four seconds let the counter settle and the panels come in, so the colour stored below
        // is the resting one.
        level.Host.RunFor(4f);
        Assert.False(warning.Showing);
        var normal = figure.Color;

        // The threshold itself does not count as low: one dollar below it turns the warning on,
        // and the exact amount further down turns it off.
        level.Run.SetCash(Game.Presentation.LowCashWarning.Threshold - 1);
        level.Host.Step();
        Assert.True(warning.Showing);
        Assert.InRange(figure.Color.G, warning.Warning.G - 0.01f, warning.Warning.G + 0.01f);
        // Over 60 frames the colour has to keep moving, through more than ten different values,
        // without once returning to the normal one.
        var seen = new HashSet<Color>();
        for (int i = 0; i < 60; i++)
        {
            level.Host.Step();
            seen.Add(figure.Color);
        }
        Assert.True(seen.Count > 10, "the warning beats");
        Assert.DoesNotContain(normal, seen);

        level.Run.SetCash(Game.Presentation.LowCashWarning.Threshold);
        level.Host.Step();
        Assert.False(warning.Showing);
        Assert.Equal(normal, figure.Color);
    }

    [Fact]
    public void Panels_BounceInThreeSecondsAfterTheSceneOpens()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        Assert.False(hud.BaseCashPanel!.Active);
        Assert.False(hud.BasePausePanel!.Active);

        level.StepUntil(() => hud.BasePausePanel.Active, what: "the panels");
        Assert.InRange(LevelFixture.Time - level.LoadTime, 3.0, 3.0 + Frame + 1e-4);
        Assert.True(hud.BaseCashPanel.Active);
        // Still below full size in the frame that first shows the panel, as the bounce only starts
        // there.
        Assert.True(hud.BaseCashPanel.LocalScale.X < 1f);

        level.Host.RunFor(1f);
        Assert.Equal(System.Numerics.Vector3.One, hud.BaseCashPanel.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, hud.BasePausePanel.LocalScale);
    }

    [Fact]
    public void Panels_BehindAMessageThatSlowsTheGame_StillBounceInWithinASecond_OutOfTheirCorners()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        level.StepUntil(() => hud.BasePausePanel!.Active, what: "the panels");
        // Slowed only after the panels appear, since their three-second wait runs on game time and
        // would stretch too.
        GameTime.Scale = SunsideDock.Game.Screens.GUIManagerGame.DialogSpeed;
        var cash = hud.BaseCashPanel!.GetComponent<RectNode>()!;
        var pause = hud.BasePausePanel!.GetComponent<RectNode>()!;
        // Twenty frames are a third of a second, which is short of the end of the bounce.
        level.Host.Step(20);
        // Mid-bounce, each panel keeps its outer corner where the whole panel's is.
        level.Host.Engine.ScreenSize = new System.Numerics.Vector2(1280, 720);
        level.Host.Step();
        Assert.True(hud.BaseCashPanel.LocalScale.X is > 0f and < 1f);
        var (small, smallPause) = (cash.ScreenRect!.Value, pause.ScreenRect!.Value);

        level.Host.RunFor(1f);                                  // one second of the window's time, a tenth of one in the game
        Assert.Equal(System.Numerics.Vector3.One, hud.BaseCashPanel.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, hud.BasePausePanel.LocalScale);
        var (whole, wholePause) = (cash.ScreenRect!.Value, pause.ScreenRect!.Value);
        // Y grows downwards, so X and Y are the cash panel's top left corner; the pause panel is
        // held at its top right, Max.X and Y.
        Assert.Equal((whole.X, whole.Y), (small.X, small.Y), new ApproxPoint());
        Assert.Equal((wholePause.Max.X, wholePause.Y), (smallPause.Max.X, smallPause.Y), new ApproxPoint());
    }

    /// <summary>
    /// Treats two points as equal when both coordinates differ by less than half a unit. The
    /// constant hash keeps the rule that equal points share a hash, which hashing the raw
    /// coordinates would break.
    /// </summary>
    private sealed class ApproxPoint : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.5f && MathF.Abs(a.Item2 - b.Item2) < 0.5f;
        public int GetHashCode((float, float) p) => 0;
    }

    [Fact]
    public void Pause_StopsTheCounterAndThePanelsWait_ResumeGoesOn()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        level.Host.RunFor(0.5f);
        int shown = hud.Value;
        // About 25 of the 49 steps fit into half a second, so the counter is caught on its way.
        Assert.InRange(shown, 1, 99);

        hud.Pause();
        Assert.Equal(0f, LevelFixture.Speed);
        Assert.True(level.Game.IsPaused);
        Assert.True(hud.ReadyToResumePanel!.Active);
        // Longer than the 2.5 s the panels still have to wait, so a timer that ignored the pause
        // would show them here.
        level.Host.RunFor(5f);
        Assert.Equal(shown, hud.Value);
        Assert.False(hud.BasePausePanel!.Active);

        hud.Resume();
        Assert.Equal(1f, LevelFixture.Speed);
        Assert.False(level.Game.IsPaused);
        Assert.False(hud.ReadyToResumePanel.Active);
        level.StepUntil(() => hud.BasePausePanel.Active, what: "the panels");
        // 0.5 s before the pause plus 2.5 s after it.
        Assert.Equal(100, hud.Value);
    }

    [Fact]
    public void Escape_PausesAndResumes_OnceThePauseButtonIsShown()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.Equal(1f, LevelFixture.Speed); // no pause button yet, so nothing to press

        level.StepUntil(() => hud.BasePausePanel!.Active, what: "the pause button");
        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.Equal(0f, LevelFixture.Speed);
        Assert.True(level.Game.IsPaused);
        Assert.True(hud.ReadyToResumePanel!.ActiveInScene);

        // No further press comes in these frames, so the pause has to hold.
        level.Host.Step(10);
        Assert.Equal(0f, LevelFixture.Speed);
        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.Equal(1f, LevelFixture.Speed);
        Assert.False(level.Game.IsPaused);
        Assert.False(hud.ReadyToResumePanel.ActiveInScene);
    }

    [Fact]
    public void PauseMenuButtons_PauseResumeAndQuit_AndQuitFailsTheLevel()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        level.StepUntil(() => hud.BasePausePanel!.Active, what: "the pause button");
        level.Host.RunFor(1.2f);

        Assert.True(level.Host.Click(hud.BasePausePanel!.FindDeep("Pause Button")!));
        Assert.Equal(0f, LevelFixture.Speed);
        Assert.True(level.Host.Click(hud.ReadyToResumePanel!.FindDeep("Resume")!));
        Assert.Equal(1f, LevelFixture.Speed);
        Assert.False(hud.ReadyToResumePanel.Active);

        Assert.True(level.Host.Click(hud.BasePausePanel.FindDeep("Pause Button")!));
        Assert.True(level.Host.Click(hud.ReadyToResumePanel.FindDeep("Quit")!));
        Assert.False(level.Game.IsPaused);
        Assert.Equal(1f, LevelFixture.Speed);
        Assert.Equal(-100, level.Run.Cash);

        // The level run's failure, told as an abandoned shift (the forfeited cash is not taken for a firing),
        // then the HUD goes and the ad interlude is asked for.
        level.Host.Step();
        var dialogs = level.Presenter.DialogPopups!;
        Assert.Equal(1, dialogs.ChildCount);
        Assert.Equal(GameManager.AbandonedMessage, LevelFixture.TextOf(dialogs.GetChild(0)));
        // The load can be seen while it is still pending or once scene 4 is open, so either one
        // counts.
        level.StepUntil(() => level.Host.Engine.PendingScene == 4 || level.Host.Scene.Number == 4, maxFrames: 60 * 40, what: "the level to end");
        Assert.False(level.Run.Success);
        Assert.False(hud.Node.Active);
        // The fired dialog had slowed the game; with the HUD put away the speed is given back.
        Assert.Equal(1f, LevelFixture.Speed);
    }
}
