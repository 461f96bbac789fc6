/*
 * Exercises the timeline runner, which plays a level's steps one after another, each with a wait
 * that decides when the next becomes current. A step raises its camera look after the first delay,
 * its message after the second and its game event last, and it plays this out even if its
 * successor has already been released. Most tests store a short script built with Step, run the
 * level for a time, act as the player, and compare the recorded notices in order. The level 2
 * tests play the real script through ScriptPlayer instead.
 */
using SunsideDock.Game.Core;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;
using E = SunsideDock.Game.Scripting.TimelineObject.EventTypes;
using W = SunsideDock.Game.Scripting.TimelineObject.WaitEvents;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>The runner's release rule, its waits and its game events, in the level scene.</summary>
public class TimelineRunnerTests
{
    /// <summary>
    /// With the defaults a step looks at about 2 seconds, shows its message at about 4, raises its
    /// event right after, and waits for a popup to go. Tests that only care about the event shorten
    /// both delays to 0.1.
    /// </summary>
    private static TimelineObject Step(string message = "", W wait = W.Dialog, E ev = E.None, int amount = 0,
        Events.LookTargets look = Events.LookTargets.Normal, float beforeEvent = 2f, float beforeDialog = 2f, float afterDialog = 0f) =>
        new()
        {
            Message = message, WaitFor = wait, TimelineExecuteEvent = ev, Amount = amount, LookTarget = look,
            BeforeEventDelay = beforeEvent, BeforeDialogDelay = beforeDialog, AfterDialogDelay = afterDialog,
        };

    [Fact]
    public void StepWithoutMessage_IsHeldUntilTheNextPopupGoes()
    {
        // Level 2: step 6 enables everything and shows nothing; step 7 adds the dock objective.
        using var h = LevelFixture.Start(2);
        // Left on, the player would sell a crate as soon as the silent step had played out. Turned
        // off, the popup that releases the step has to come from the level itself.
        var player = new ScriptPlayer(h) { SellOnSilentSteps = false };
        Assert.True(player.PlayUntil(() => h.Heard.Contains("timer")));
        var silent = h.Script.Current!;
        Assert.Equal(E.EnableAll, silent.TimelineExecuteEvent);

        // The silent step is held until some popup goes; in a live level that is the first payment toast of a ship.
        var gone = new List<double>();
        // False means a popup has gone. The time is taken from the game clock, as is changedAt
        // below, so the two can be compared.
        Events.OnDialogStateChanged += visible => { if (!visible) gone.Add(GameTime.Time); };
        double changedAt = -1;
        // The condition is checked before each frame, so it notes the first moment at which
        // another step is current and then ends the run.
        Assert.True(player.PlayUntil(() =>
        {
            if (h.Script.Current != silent && changedAt < 0) changedAt = GameTime.Time;
            return changedAt >= 0;
        }, 120f));
        Assert.NotEmpty(gone);
        Assert.True(changedAt >= gone[0], $"released at {changedAt} before any popup went ({gone[0]})");
        // The last entry is left out because the next step's message may already be showing; it
        // must not have come any earlier.
        Assert.DoesNotContain("Good luck and don't get fired!", h.Dialogs.SkipLast(1));
        Assert.True(player.PlayUntil(() => h.Quests.Quests.Count == 2, 10f));
        Assert.Equal("Good luck and don't get fired!", h.Dialogs.Last());
        Assert.Equal(QuestTask.QuestTypes.Docks, h.Quests.Quests[1].Quest);
    }

    /// <summary>
    /// Guards against a win at the moment when each objective set so far is complete but the script
    /// has more to add.
    /// </summary>
    [Fact]
    public void Level2_IsNotWon_ByItsFirstObjective_BeforeTheDockObjectiveIsSet()
    {
        // $100 at start plus the script's $50 is exactly the $150 of the first objective, set while the dock
        // objective is still two steps away.
        using var h = LevelFixture.Start(2);
        var player = new ScriptPlayer(h);
        Assert.True(player.PlayToEnd());
        Assert.True(h.Quests.Quests[0].Completed);
        Assert.False(h.Quests.Quests[1].Completed);
        Assert.DoesNotContain(QuestManager.SuccessMessage, h.Dialogs);
        Assert.True(h.Quests.Active);

        // With the cash objective done, these docks finish the one left open. The purchases only
        // count; the frame after them judges the objectives and wins.
        h.BuyDock();
        h.BuyDock();
        h.Host.Step();
        Assert.Equal(QuestManager.SuccessMessage, h.Dialogs.Last());
        Assert.False(h.Quests.Active);
    }

    /// <summary>
    /// Releasing and playing out are separate. The purchase at 1 second makes the second step
    /// current at once, so the looks come at about 2 and 3 seconds and the messages at about 4 and
    /// 5, the two steps taking turns.
    /// </summary>
    [Fact]
    public void DockWait_ReleasedByAPurchaseDuringItsFirstWait_BothStepsPlayOut()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step("Buy a dock", W.Dock, E.ShowDockUI, look: Events.LookTargets.Sun),
            Step("Next", look: Events.LookTargets.Ship)));
        var first = h.Script.Current;
        h.Host.RunFor(1f);
        h.BuyDock();
        Assert.NotSame(first, h.Script.Current);
        Assert.Equal("Next", h.Script.Current!.Message);

        h.Host.RunFor(5f);
        // The first step's camera, message and event still follow, interleaved with the second step's.
        Assert.Equal(new[] { "dock 1", "look Sun", "look Ship", "dialog: Buy a dock", "ui Dock", "dialog: Next" },
            h.HeardOf("dock", "look", "dialog", "ui"));
    }

    [Fact]
    public void StartingCash_AddsCash_AndRaisesNothing()
    {
        // The second step also waits for $50 of earnings: had the handout been announced as earned, it would release.
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step(wait: W.Dock, ev: E.AddCashQuest, amount: 500, beforeEvent: 0.1f, beforeDialog: 0.1f),
            Step(wait: W.EarnCash, ev: E.StartingCash, amount: 50, beforeEvent: 0.1f, beforeDialog: 0.1f),
            Step("after")));
        h.Host.RunFor(1f);
        // The objective starts from the $100 held when it is added. It stays at 100 below although
        // the handout raises the cash to 150, because it only follows cash announced as earned.
        Assert.Equal(100, h.Quests.Quests[0].Current);
        h.BuyDock();
        var handout = h.Script.Current;
        h.Host.RunFor(1f);

        Assert.Equal(150, h.Run.Cash);
        Assert.Empty(h.HeardOf("cash"));
        Assert.Equal(0, h.Script.CashCounter);
        Assert.Equal(100, h.Quests.Quests[0].Current);
        // Long enough for a wrongly released step to show itself: "after" would be current and its
        // message would have been raised.
        h.Host.RunFor(5f);
        Assert.Same(handout, h.Script.Current);
        Assert.Empty(h.Dialogs);
    }

    [Fact]
    public void EarnCashWait_CountsPaymentsOnlyWhileItIsCurrent_AndIsNeverReset()
    {
        // The first step's Amount is only the total its wait needs. Its event does not add 180; it
        // sets the counter to the cash held, 100 + 30 = 130, once the two default delays have
        // passed.
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step(wait: W.EarnCash, ev: E.EarnCash, amount: 180),
            Step(wait: W.Dock),
            Step(wait: W.EarnCash, amount: 200, beforeEvent: 0.1f, beforeDialog: 0.1f),
            Step("done")));
        var counting = h.Script.Current;
        h.Host.RunFor(1f);
        h.ShipPays(30);
        Assert.Equal(30, h.Script.CashCounter);
        h.Host.RunFor(3.5f);
        // The step's event sets the counter to the cash held, payments included.
        Assert.Equal(130, h.Script.CashCounter);
        h.ShipPays(40);
        h.Host.Step(5);
        Assert.Equal(170, h.Script.CashCounter);
        Assert.Same(counting, h.Script.Current);
        // This brings the counter from 170 to the 180 needed, yet the step is still current until
        // a frame runs. The cash wait is checked per frame, while a dock purchase releases its
        // step inside the handler.
        h.ShipPays(10);
        Assert.Same(counting, h.Script.Current);
        h.Host.Step();
        Assert.Equal(W.Dock, h.Script.Current!.WaitFor);

        // Not counted while the current step waits for something else, and not reset when the next cash wait starts.
        h.ShipPays(500);
        Assert.Equal(180, h.Script.CashCounter);
        h.BuyDock();
        Assert.Equal(W.EarnCash, h.Script.Current!.WaitFor);
        h.Host.RunFor(2f);
        Assert.Equal(180, h.Script.CashCounter);
        // The counter still holds 180 from the first cash wait, so $20 is enough to reach 200. A
        // reset would have left it at 20 and the step would have stayed.
        h.ShipPays(20);
        h.Host.Step();
        Assert.Equal("done", h.Script.Current!.Message);
    }

    /// <summary>
    /// A delay of zero still costs a frame, so the three notices come on neighbouring frames and
    /// not all in one.
    /// </summary>
    [Fact]
    public void StepWithNoDelays_RaisesCameraMessageAndEvent_OnThreeConsecutiveFrames()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step("now", ev: E.EnableTimeline, look: Events.LookTargets.Sun, beforeEvent: 0f, beforeDialog: 0f)));
        h.Host.Step(3);
        long look = h.FrameOf("look Sun");
        Assert.True(look > 0);
        Assert.Equal(look + 1, h.FrameOf("dialog: now"));
        Assert.Equal(look + 2, h.FrameOf("timer"));
    }

    [Fact]
    public void AtGameSpeedZero_NoStepAdvances_ButAHandlerStillReleasesTheNext()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step("first", W.Dock, E.ShowDockUI),
            Step("second", ev: E.EnableTimeline, beforeEvent: 0f, beforeDialog: 0f),
            Step("third")));
        // One second into the first step's two-second wait, so that the pause catches it halfway
        // with nothing raised yet.
        h.Host.RunFor(1f);
        GameTime.Scale = 0f;
        h.Host.RunFor(10f);
        Assert.Empty(h.HeardOf("look", "dialog", "ui"));

        // The release is done by the purchase event, not by the clock, so it works at speed zero.
        // The new step then stands still as well, even though its delays are zero.
        h.BuyDock();
        Assert.Equal("second", h.Script.Current!.Message);
        h.Host.RunFor(10f);
        Assert.Empty(h.HeardOf("look", "dialog", "ui", "timer"));
        Assert.Equal(0f, h.Timer.TimeCounter);

        GameTime.Scale = 1f;
        // Three frames suffice for the second step, which has no delays. The first still has about
        // a second to go before its look, so nothing of it is in the list yet.
        h.Host.Step(3);
        Assert.Equal(new[] { "look Normal", "dialog: second", "timer" }, h.HeardOf("look", "dialog", "ui", "timer"));
        // The first step goes on from where the pause held it, behind the second step's dialog.
        Assert.True(h.RunConfirming(() => h.Heard.Contains("ui Dock")));
        Assert.Equal(new[] { "look Normal", "dialog: second", "timer", "look Normal", "dialog: first", "ui Dock" },
            h.HeardOf("look", "dialog", "ui", "timer"));
    }

    /// <summary>
    /// The event is not a switch that can only be set once: each use raises the button and timer
    /// notices again and opens one more bay. The "dock 1" between them is the test's own purchase.
    /// </summary>
    [Fact]
    public void EnableAll_Twice_OpensTwoBays_BesidesButtonsAndTimer()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step(wait: W.Dock, ev: E.EnableAll, beforeEvent: 0.1f, beforeDialog: 0.1f),
            Step(ev: E.EnableAll, beforeEvent: 0.1f, beforeDialog: 0.1f)));
        h.Host.RunFor(1f);
        h.BuyDock();
        h.Host.RunFor(1f);
        Assert.Equal(new[] { "ui Dock", "ui Ship", "timer", "ship 1", "dock 1", "ui Dock", "ui Ship", "timer", "ship 2" },
            h.HeardOf("ui", "timer", "ship", "dock"));
        Assert.Equal(2, h.Run.ShipSlots);
    }

    /// <summary>
    /// A level number below, above or outside the scripted ones gives no current step, so the
    /// payment is not counted and the scene's own medal limits of 60, 75 and 90 seconds remain.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    [InlineData(LevelProbe.Unscripted)]
    public void LevelWithoutScript_StaysIdle_AndKeepsTheSceneLimits(int level)
    {
        using var h = LevelFixture.Start(level);
        h.Host.RunFor(20f);
        h.ShipPays(40);
        h.Host.RunFor(1f);
        Assert.Null(h.Script.Current);
        Assert.Equal(0, h.Script.CashCounter);
        Assert.Empty(h.HeardOf("look", "dialog", "ui", "timer", "ship"));
        Assert.Equal((60, 75, 90), (h.Level.TimerGold, h.Level.TimerSilver, h.Level.TimerBronze));
    }

    [Fact]
    public void NextLevelAndSuccessEvents_ChangeSceneAndWinTheLevel()
    {
        // No dock is bought in this run, so the NextLevel step stays unreleased and the load can
        // only come from the win.
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step(wait: W.Dock, ev: E.Success, beforeEvent: 0.1f, beforeDialog: 0.1f),
            Step(ev: E.NextLevel, amount: 4, beforeEvent: 0.1f, beforeDialog: 0.1f)));
        h.Host.RunFor(3.5f + 1.1f);    // the 3-second ending, then the scene's second of cover
        Assert.True(h.Run.Success);
        Assert.Equal(new[] { "load 4" }, h.HeardOf("load"));

        using var next = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Step(wait: W.Dock, beforeEvent: 0.1f, beforeDialog: 0.1f),
            Step(ev: E.NextLevel, amount: 4, beforeEvent: 0.1f, beforeDialog: 0.1f)));
        // Here the purchase releases the NextLevel step. The load is the same as above, and
        // Run.Success is what tells a plain change of level from a win.
        next.BuyDock();
        // Asked for while the new scene is still being revealed: the cover follows the reveal, then the load.
        next.Host.RunFor(2.2f);
        Assert.Equal(new[] { "load 4" }, next.HeardOf("load"));
        Assert.False(next.Run.Success);
    }
}
