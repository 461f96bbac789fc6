/*
 * Checks the on-screen cues of a level against its timer, quests and dialogue: the medal
 * countdown, the cue for a lost medal, the check marks and the tutorial's ring. The tests take the
 * component from the fixture's scene, inactive ones included, set medal limits or quests on the
 * level's own objects, fire events and advance the host. Elapsed time adds up across the RunFor
 * calls of a test, so a changed duration shifts the later checks as well.
 */
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class HudCuesTests
{
    [Fact]
    public void BesideTheTimer_TheSecondsLeftOnTheNextMedalHeld_CountDownAndMoveOnToTheNextMedal()
    {
        using var level = LevelFixture.Scene();
        var countdown = level.Host.Scene.Root.GetComponentInChildren<MedalCountdown>(includeInactive: true)!;
        var limits = level.Game.Level!;
        limits.TimerGold = 10;
        limits.TimerSilver = 16;
        limits.TimerBronze = 30;
        Events.InvokeShowTimer();
        level.Host.Step();
        Assert.Equal("10s", countdown.Label!.Content);
        Assert.Equal(countdown.GoldColor, countdown.Label.Color);
        Assert.True(countdown.Backing!.ActiveInScene);

        // A little under 6.5 s remain and show as 7s, so the figure is rounded up. After 7 s more
        // the clock is at about 10.5 and silver has 16 - 10.5 = 5.5 s left, shown as 6s.
        level.Host.RunFor(3.5f);
        Assert.Equal("7s", countdown.Label.Content);
        level.Host.RunFor(7f);                     // gold is gone: silver's clock, to 16 s
        Assert.Equal("6s", countdown.Label.Content);
        Assert.Equal(countdown.SilverColor, countdown.Label.Color);
        level.Host.RunFor(20f);
        Assert.Equal("", countdown.Label.Content);
        Assert.False(countdown.Backing.ActiveInScene);   // no empty pill once every medal is gone
    }

    /// <summary>
    /// Each medal lost shows: its icon bursts, a tag names it under the bar and a chime sounds; two medals lost in
    /// one step chime once. A restart of the timer, holding every medal again, is no loss.
    /// </summary>
    [Fact]
    public void ALostMedal_BurstsAndIsNamedUnderTheBar_WithOneChimePerStep_AndARestartIsNoLoss()
    {
        using var level = LevelFixture.Scene();
        var cue = level.Host.Scene.Root.GetComponentInChildren<MedalLossCue>(includeInactive: true)!;
        string chime = "Sounds/" + Game.Content.Scenes.LevelScene.MedalLostSound;
        var limits = level.Game.Level!;
        limits.TimerGold = 4;
        limits.TimerSilver = 8;
        limits.TimerBronze = 8;
        Events.InvokeShowTimer();
        // Stops just short of gold's 4 s; the next 0.2 s crosses it.
        level.Host.RunFor(3.9f);
        Assert.Equal(0, cue.Shown);
        Assert.All(cue.Tags, t => Assert.False(t.Node.ActiveInScene));

        level.Host.RunFor(0.2f);
        Assert.Equal(1, cue.Shown);
        Assert.True(cue.TagShowing(0));
        Assert.Equal("Gold lost", cue.Tags[0].Content);
        Assert.True(cue.Bursts[0].Node.ActiveInScene);
        Assert.False(cue.Bursts[1].Node.ActiveInScene);
        Assert.Equal(1, level.Plays(chime));
        level.Host.RunFor(MedalLossCue.BurstSeconds * 0.5f);
        Assert.True(cue.Bursts[0].Node.LocalScale.X > 1.2f, "the burst swells");
        Assert.True(cue.Bursts[0].Color.A < 0.6f, "and fades");
        level.Host.RunFor(MedalLossCue.TagSeconds);
        Assert.False(cue.TagShowing(0));
        Assert.False(cue.Bursts[0].Node.ActiveInScene);

        // Silver and bronze go in the same step.
        level.Host.RunFor(2f);
        // By now about 6.1 s plus half of BurstSeconds plus TagSeconds have passed. That sum has
        // to lie beyond 8 s with the new tags not yet expired, so changing either constant can
        // break the checks here.
        Assert.Equal(3, cue.Shown);
        Assert.True(cue.TagShowing(1) && cue.TagShowing(2));
        Assert.Equal(2, level.Plays(chime));

        // One second into the new run the count stays at 3; at 4.2 s gold is lost a second time,
        // which adds one cue and one chime.
        Events.InvokeShowTimer();
        level.Host.RunFor(1f);
        Assert.Equal(3, cue.Shown);
        level.Host.RunFor(3.2f);
        Assert.Equal(4, cue.Shown);
        Assert.Equal(3, level.Plays(chime));
    }

    [Fact]
    public void AnObjectiveDone_GetsItsCheckMark_OnItsOwnLine()
    {
        using var level = LevelFixture.Scene();
        var checks = level.Host.Scene.Root.GetComponentInChildren<QuestChecks>(includeInactive: true)!;
        var quests = level.Game.Quest!;
        quests.Quests.Add(new QuestTask { Quest = QuestTask.QuestTypes.Cash, Target = 100 });
        quests.Quests.Add(new QuestTask { Quest = QuestTask.QuestTypes.Destroy, Target = 3 });
        quests.UpdateQuestUI();
        level.Host.Step();
        Assert.All(checks.Marks, m => Assert.False(m.ActiveInScene));

        // The quest is completed directly, without calling UpdateQuestUI, so stepping alone must
        // bring up the mark.
        quests.Quests[1].Completed = true;
        level.Host.Step();
        Assert.False(checks.Marks[0].ActiveInScene);
        Assert.True(checks.Marks[1].ActiveInScene);
        Assert.True(checks.Marks[1].LocalScale.X > 1.5f);      // landing with its punch
        level.Host.RunFor(0.5f);
        // The punch has to settle at normal size within half a second, to three decimals.
        Assert.Equal(1f, checks.Marks[1].LocalScale.X, 3);
    }

    [Fact]
    public void InTheTutorial_APulsingRingMarksWhatTheMessageTalksAbout_AndGoesWhenItTalksOfNothing()
    {
        using var level = LevelFixture.Scene();
        var pointer = level.Host.Scene.Root.GetComponentInChildren<TutorialPointer>(includeInactive: true)!;
        // Replaces the tutorial check with one that is constantly true, so the ring does not
        // depend on which level the fixture loads.
        pointer.IsTutorial = () => true;
        var dockButton = level.Host.Scene.Root.GetComponentInChildren<DockManager>(includeInactive: true)!.DockUI!;
        Events.InvokeShowUI(Events.UITypes.Dock);
        level.Host.RunFor(1.2f);

        // Request passes just a text and a dialogue type, so the wording decides what the ring
        // marks; rewording it here can leave the ring without a target.
        level.Request("Let's open the dock and get rid of some stuff! The first dock is free. Use the dock button to buy it.", Events.DialogTypes.Dialog);
        level.Host.Step();
        Assert.True(pointer.Showing);
        var centre = dockButton.GetComponent<RectNode>()!.ScreenRect!.Value.Center;
        Assert.Equal(centre, level.Host.Engine.Ui.ScreenCenterOf(pointer.Ring!.Node)!.Value, new PointTolerance(2f));
        // The ring's scale is sampled ten steps apart; two different values show that it pulses.
        float first = pointer.Ring.Node.LocalScale.X;
        level.Host.Step(10);
        Assert.NotEqual(first, pointer.Ring.Node.LocalScale.X);

        level.Request("Received $0 for shipment", Events.DialogTypes.Toast);   // a toast is no message to point at
        level.Host.Step();
        Assert.True(pointer.Showing);
        level.Request("This is the sun! If your items crash into it, it will destroy them.", Events.DialogTypes.Dialog);
        level.Host.Step();
        Assert.False(pointer.Showing);
    }

    [Fact]
    public void InTheTutorial_TheRingGoesAsSoonAsWhatItsMessageAskedForIsDone_AndDoesNotComeBack()
    {
        using var level = LevelFixture.Scene();
        var pointer = level.Host.Scene.Root.GetComponentInChildren<TutorialPointer>(includeInactive: true)!;
        pointer.IsTutorial = () => true;
        var docks = level.Host.Scene.Root.GetComponentInChildren<DockManager>(includeInactive: true)!;
        var dock = docks.Slot1!;
        Events.InvokeShowUI(Events.UITypes.Dock);
        level.Host.RunFor(1.2f);

        // (message, what the player does, whether the ring is out before and after it)
        var steps = new (string Message, Action Act)[]
        {
            ("Let's open the dock and get rid of some stuff! The first dock is free. Use the dock button to buy it.",
                () => Events.InvokeBuilderSlotsChanged(1)),
            ("Packing up crates costs you money.  Click on the dock door to open it and begin packing.", dock.Open),
        };
        foreach (var (message, act) in steps)
        {
            level.Request(message, Events.DialogTypes.Dialog);
            level.Host.Step();
            Assert.True(pointer.Showing, message);
            // The ring has to hide on the step right after the act; the 30 further steps catch one
            // that hides and then returns.
            act();
            level.Host.Step();
            Assert.False(pointer.Showing, message);
            level.Host.Step(30);
            Assert.False(pointer.Showing, message);
        }

        // A message whose request is met already when it comes (the dock was bought first) points at nothing.
        level.Request("Let's open the dock and get rid of some stuff! The first dock is free. Use the dock button to buy it.", Events.DialogTypes.Dialog);
        // The loop already reported one dock slot, and that state persists between messages, so
        // the ring must not show at all.
        level.Host.Step();
        Assert.False(pointer.Showing);
        // Closed again, the door is asked for again by its message.
        dock.Close(true);
        // The door was opened in the loop, so closing it makes this request unmet again and the
        // same text brings the ring back.
        level.Request("Packing up crates costs you money.  Click on the dock door to open it and begin packing.", Events.DialogTypes.Dialog);
        level.Host.Step();
        Assert.True(pointer.Showing);
    }

    /// <summary>
    /// Lets Assert.Equal accept two points that lie within a given number of pixels of each other.
    /// </summary>
    private sealed class PointTolerance(float pixels) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= pixels;
        /// <summary>
        /// Points that count as equal must share a hash code, and no hash of the coordinates can
        /// promise that under a tolerance, so a constant is returned.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }
}
