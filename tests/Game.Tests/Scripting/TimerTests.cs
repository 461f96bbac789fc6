/*
 * Checks the medal timer from its start, by the show-timer event or the level's ShowTimer setting,
 * to the seconds recorded when the level ends. While it runs, each frame adds game time to a
 * counter; when the counter reaches a medal's limit, that medal's icon and its flag on the active
 * level are dropped, and the bar fills by a third per medal. Limits sets up the scene, and Fill,
 * Icons and Flags read the result back. Most tests use quarter-second frames, which floats hold
 * exactly, so limits can be tested to the frame.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>The medal timer in the level scene: its bar, its medals and their flags on the working record.</summary>
public class TimerTests
{
    /// <summary>The level scene's exit transition: a second of cover (plus the frame that sees it end) before a load.</summary>
    private const float CoverSeconds = 1.25f;

    // Quarter-second frames add up exactly, so the counter lands on every whole limit.
    private const float Quarter = 0.25f;

    /// <summary>
    /// Returns the change for the fixture to apply while the scene is being set up. It has to
    /// happen before the level starts, because ShowTimer is acted on at the start.
    /// </summary>
    private static Action<Scene> Limits(int gold, int silver, int bronze, bool showTimer = false) => s =>
    {
        var level = s.Find("Game")!.GetComponent<LevelManager>()!;
        (level.TimerGold, level.TimerSilver, level.TimerBronze, level.ShowTimer) = (gold, silver, bronze, showTimer);
    };

    /// <summary>
    /// The bar is filled by scaling its node, from 0 for empty to 1 for full.
    /// </summary>
    private static float Fill(LevelFixture h) => h.Timer.Forground!.Node.LocalScale.X;

    /// <summary>
    /// Icons are what the player sees and Flags what the level's record holds. They are read
    /// separately so that a test notices if the two drift apart.
    /// </summary>
    private static (bool Gold, bool Silver, bool Bronze) Icons(LevelFixture h) =>
        (h.Timer.GoldImage!.Node.Active, h.Timer.SilverImage!.Node.Active, h.Timer.BronzeImage!.Node.Active);

    private static (bool Gold, bool Silver, bool Bronze) Flags(LevelFixture h) =>
        (h.Run.ActiveLevel.Gold, h.Run.ActiveLevel.Silver, h.Run.ActiveLevel.Bronze);

    /// <summary>
    /// Runs 400 quarter-second frames, 100 seconds, past the scene's limits of 60, 75 and 90. A
    /// medal is held only while the time is strictly below its limit, so gold is gone on the frame
    /// that reaches 60.
    /// </summary>
    [Fact]
    public void Sweep_MedalsGoExactlyAtTheirLimits_AndTheBarFillsAThirdPerMedal()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, frameTime: Quarter);
        Assert.False(h.Timer.TimerElement!.Active);
        Events.InvokeShowTimer();
        Assert.True(h.Timer.TimerElement.Active);

        for (int frame = 1; frame <= 400; frame++)
        {
            h.Host.Step();
            float t = frame * Quarter;
            Assert.Equal(t, h.Timer.TimeCounter);
            var held = (t < 60f, t < 75f, t < 90f);
            Assert.Equal(held, Icons(h));
            Assert.Equal(held, Flags(h));
            // Each medal has its own third of the bar, filled over its own span: 60 seconds for
            // gold, then 15 each for silver and bronze. At 67.5 seconds that is 0.5 * 0.3334 +
            // 0.3334 = 0.5001.
            float expected = t < 60f ? t / 60f * 0.3334f
                : t < 75f ? (t - 60f) / 15f * 0.3334f + 0.3334f
                : t < 90f ? (t - 75f) / 15f * 0.3334f + 0.6667f
                : 1f;
            Assert.Equal(expected, Fill(h), 6);
            if (t == 45f) Assert.Equal(45f / 60f * 0.3334f, Fill(h));
            if (t == 59.75f) Assert.True(h.Timer.HoldsGold);
            if (t == 60f) Assert.False(h.Timer.HoldsGold);
        }
        Assert.Equal(1f, Fill(h));
        // The counter goes on after the last medal is lost; only the bar stops at full.
        Assert.Equal(100, h.Timer.ElapsedSeconds);
    }

    [Fact]
    public void OneLongStep_PastSeveralLimits_DropsThemAllInThatStep()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, Limits(10, 11, 12), frameTime: Quarter);
        Events.InvokeShowTimer();
        // 36 frames of 0.25 bring the counter to 9, below all three limits. The next step crosses
        // 10, 11 and 12 together, so dropping one medal per frame would leave two of them held.
        h.Host.Step(36);
        Assert.Equal((true, true, true), Flags(h));
        GameTime.Scale = 12f;   // one 3-second step: 9 → 12
        h.Host.Step();
        Assert.Equal(12f, h.Timer.TimeCounter);
        Assert.Equal((false, false, false), Flags(h));
        Assert.Equal((false, false, false), Icons(h));
        Assert.Equal(1f, Fill(h));
    }

    [Fact]
    public void EqualGoldAndSilverLimits_DropBothInTheSameStep()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, Limits(20, 20, 30), frameTime: Quarter);
        Events.InvokeShowTimer();
        // 79 frames make 19.75 seconds and the next makes 20. Silver's part of the bar then has no
        // length, so the fill must jump to the start of bronze's part at 0.6667 without dividing
        // by 20 - 20.
        h.Host.Step(79);
        Assert.Equal((true, true, true), Flags(h));
        h.Host.Step();
        Assert.Equal((false, false, true), Flags(h));
        Assert.Equal(0.6667f, Fill(h));
    }

    [Fact]
    public void AtGameSpeedZero_NothingMoves_AndAtATenthItRunsATenth()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, frameTime: Quarter);
        Events.InvokeShowTimer();
        h.Host.RunFor(20f);
        float counter = h.Timer.TimeCounter, fill = Fill(h);
        GameTime.Scale = 0f;
        h.Host.RunFor(60f);
        Assert.Equal(counter, h.Timer.TimeCounter);
        Assert.Equal(fill, Fill(h));
        Assert.Equal((true, true, true), Flags(h));

        GameTime.Scale = 0.1f;
        h.Host.RunFor(10f);
        // Ten seconds at a tenth of the speed add one second. The comparison allows a tolerance
        // because steps of 0.025 are not exact in floating point.
        Assert.Equal(counter + 1f, h.Timer.TimeCounter, 4);
    }

    [Theory]
    // Gold and silver gone by the restart, or all three.
    [InlineData(80f, true)]
    [InlineData(95f, false)]
    public void SecondStart_RestartsFromZero_WithEveryMedalBack_AndTheLimitsCopiedAnew(float firstRun, bool bronzeHeld)
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, frameTime: Quarter);
        Events.InvokeShowTimer();
        h.Host.RunFor(firstRun);
        Assert.Equal((false, false, bronzeHeld), Flags(h));

        // The new limits all lie above the old ones, so a second run still using the old values
        // would lose gold at 60 seconds, well before the check at 99.75.
        h.Level.TimerGold = 100;
        h.Level.TimerSilver = 110;
        h.Level.TimerBronze = 120;
        Events.InvokeShowTimer();
        // Checked without running a frame: the event itself resets the counter, the flags and the
        // icons.
        Assert.Equal(0f, h.Timer.TimeCounter);
        Assert.Equal((true, true, true), Flags(h));
        Assert.Equal((true, true, true), Icons(h));
        h.Host.RunFor(99.75f);
        Assert.Equal((true, true, true), Flags(h));
        h.Host.Step();
        Assert.Equal((false, true, true), Flags(h));
    }

    [Fact]
    public void LevelStartWithShowTimer_StartsIt()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, Limits(60, 75, 90, showTimer: true));
        Assert.True(h.Timer.Running);
        Assert.True(h.Timer.TimerElement!.Active);
    }

    [Fact]
    public void TimerNeverStarted_KeepsAllMedals_AndTheRunRecordsNoTime()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, frameTime: Quarter);
        // Far beyond the bronze limit of 90 seconds, so medals would be gone if time counted
        // before the timer is shown.
        h.Host.RunFor(200f);
        Assert.False(h.Timer.TimerElement!.Active);
        h.Game.ShowSuccess();
        h.Host.RunFor(3.25f + CoverSeconds);
        Assert.Equal(new[] { "load 4" }, h.HeardOf("load"));
        Assert.Equal((true, true, true), Flags(h));
        Assert.Equal(0, h.Run.Time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunEnd_RecordsTheTimersWholeSeconds_AtTheMomentOfTheWinOrLoss(bool won)
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, frameTime: Quarter);
        Events.InvokeShowTimer();
        h.Host.RunFor(12.5f);
        // Spending one dollar more than is held takes the cash below zero, which loses the level.
        if (won) h.Game.ShowSuccess();
        else h.Run.SpendCash(h.Run.Cash + 1);
        // The fired dialog slows the game, so the lost ending takes longer in real time.
        Assert.True(h.Host.RunUntil(() => h.HeardOf("load").Count > 0, 60 * 60));
        Assert.Equal(new[] { "load 4" }, h.HeardOf("load"));
        // Taken when the level is decided at 12.5 s, not after the 3-second ending.
        Assert.Equal(12, h.Run.Time);
    }

    [Fact]
    public void Display_SitsAtTheTopCentre_AndTheFillGrowsFromTheBarsLeftEdge()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, frameTime: Quarter);
        var ui = h.Host.Engine.Ui;
        // A hidden element has no screen rectangle, so the position can only be read once the
        // timer is shown.
        Assert.Null(ui.ScreenRectOf(h.Timer.TimerElement!));
        Events.InvokeShowTimer();
        h.Host.RunFor(30f);

        var screen = h.Host.Engine.ScreenSize;
        var element = ui.ScreenRectOf(h.Timer.TimerElement!)!.Value;
        Assert.Equal(screen.X / 2f, element.X + element.Width / 2f, 1);
        Assert.True(element.Y < screen.Y * 0.1f, $"timer at {element}");

        var bar = ui.ScreenRectOf(h.Timer.Forground!.Node.Parent!)!.Value;
        var fill = ui.ScreenRectOf(h.Timer.Forground.Node)!.Value;
        // The inset is given in canvas units, so it is scaled to the screen before being compared
        // with screen rectangles.
        float inset = LevelScene.TimerFillInset * Canvas.ScaleFor(screen);
        float full = bar.Width - 2f * inset;
        Assert.Equal(bar.X + inset, fill.X, 2);
        // 30 of gold's 60 seconds is half of the first third. With the left edge checked above,
        // this shows that the bar grows to the right and not from its centre.
        Assert.Equal(full * 0.5f * 0.3334f, fill.Width, 1);

        // The medals sit along the bar in the order they are lost.
        var icons = new[] { h.Timer.GoldImage!, h.Timer.SilverImage!, h.Timer.BronzeImage! }
            .Select(i => ui.ScreenRectOf(i.Node)!.Value.X).ToArray();
        Assert.True(icons[0] < icons[1] && icons[1] < icons[2]);
    }
}
