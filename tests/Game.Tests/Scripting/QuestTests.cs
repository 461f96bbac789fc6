/*
 * Checks objectives end to end in a running level scene, from the event that counts one up to the
 * text, sound and win that follow. Objectives get in by two routes: WithQuests puts ready-made
 * tasks straight into the list, while Objective builds script steps that the runner plays, which
 * also activates the quest manager. Tests then raise game events or let a ship pay, which changes
 * the counts at once, and run a frame, in which the active manager judges them and the panel is
 * refreshed. Text is read either from the label and its formatter or, through DrawnTexts, from the
 * UI draw commands.
 */
using SunsideDock.Game.Core;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;
using E = SunsideDock.Game.Scripting.TimelineObject.EventTypes;
using Q = SunsideDock.Game.Scripting.QuestTask.QuestTypes;
using W = SunsideDock.Game.Scripting.TimelineObject.WaitEvents;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>Objectives: their counting, their panel's text and sound, and the level's success through them.</summary>
public class QuestTests
{
    private const string QuestSound = "Sounds/quest_update";

    /// <summary>A step that adds an objective quickly and then waits for a dock purchase, so the next one comes on demand.</summary>
    private static TimelineObject Objective(E kind, int target) => new()
    {
        WaitFor = W.Dock, TimelineExecuteEvent = kind, Amount = target, BeforeEventDelay = 0.1f, BeforeDialogDelay = 0.1f,
    };

    /// <summary>
    /// Tasks added here bypass the script, so the manager stays inactive and the Current and
    /// Completed values given by the test are not re-based or judged. The caller owns the returned
    /// fixture and disposes it.
    /// </summary>
    private static LevelFixture WithQuests(params QuestTask[] tasks)
    {
        var h = LevelFixture.Start(LevelProbe.Unscripted);
        h.Quests.Quests.AddRange(tasks);
        return h;
    }

    /// <summary>
    /// The rows pin the percentage rule: it is cut down, not rounded (999 of 1000 gives 99%),
    /// padded to two digits (5 of 100 gives 05%) and held between 0 and 100 (-2 of 4 gives 00%, 5
    /// of 2 gives 100%). A target of zero or less gives 00% until the task is completed, and
    /// int.MaxValue must not overflow on the way to a percentage. Grey and a forced 100% follow the
    /// Completed flag alone, so 3 of 3 without the flag is 100% but white. An unknown type loses
    /// its wording, not its line.
    /// </summary>
    [Theory]
    [InlineData(Q.Cash, 500, 250, false, "<color=white>- Earn $500 <size=16>50%</size></color>\r\n")]
    [InlineData(Q.Cash, 100, 5, false, "<color=white>- Earn $100 <size=16>05%</size></color>\r\n")]
    [InlineData(Q.Docks, 2, 5, true, "<color=grey>- Open 2 Docks <size=16>100%</size></color>\r\n")]
    [InlineData(Q.Ships, 1000, 999, false, "<color=white>- Open 1000 Ships <size=16>99%</size></color>\r\n")]
    [InlineData(Q.Ships, 0, 0, false, "<color=white>- Open 0 Ships <size=16>00%</size></color>\r\n")]
    [InlineData(Q.Destroy, 0, 7, true, "<color=grey>- Break 0 Boxes <size=16>100%</size></color>\r\n")]
    [InlineData(Q.Destroy, -5, 3, false, "<color=white>- Break -5 Boxes <size=16>00%</size></color>\r\n")]
    // finished, then re-based below its target by a later objective: still done
    [InlineData(Q.Cash, 150, 98, true, "<color=grey>- Earn $150 <size=16>100%</size></color>\r\n")]
    [InlineData(Q.Repair, 4, -2, false, "<color=white>- Fix 4 Ships <size=16>00%</size></color>\r\n")]
    [InlineData(Q.Cash, 1, int.MaxValue, true, "<color=grey>- Earn $1 <size=16>100%</size></color>\r\n")]
    [InlineData((Q)9, 3, 3, false, "<color=white> <size=16>100%</size></color>\r\n")]
    public void FormatQuests_OneLine(Q type, int target, int current, bool completed, string line)
    {
        using var h = WithQuests(new QuestTask { Quest = type, Target = target, Current = current, Completed = completed });
        Assert.Equal(line, h.QuestPanel.FormatQuests());
    }

    /// <summary>
    /// Both the order and the line break after the last task matter, since the label shows this
    /// string as it is.
    /// </summary>
    [Fact]
    public void FormatQuests_OneLinePerTask_InListOrder()
    {
        using var h = WithQuests(
            new QuestTask { Quest = Q.Docks, Target = 4, Current = 1 },
            new QuestTask { Quest = Q.Cash, Target = 2500, Current = 2500, Completed = true });
        Assert.Equal(
            "<color=white>- Open 4 Docks <size=16>25%</size></color>\r\n" +
            "<color=grey>- Earn $2500 <size=16>100%</size></color>\r\n",
            h.QuestPanel.FormatQuests());
    }

    /// <summary>
    /// The text is renewed while the task is still unfinished and the win then deactivates the
    /// manager, so the last objective stays white at 100% instead of turning grey.
    /// </summary>
    [Fact]
    public void LastObjectiveCompleting_ShowsItWhiteAt100_ThenWins_AndTheTextStays()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(Objective(E.AddCashQuest, 200)));
        h.Host.RunFor(1f);
        var box = h.QuestPanel.QuestBox!;
        Assert.Equal("<color=white>- Earn $200 <size=16>50%</size></color>\r\n", box.Content);
        Assert.True(h.QuestPanel.QuestPanel!.Active);

        // The level starts with $100, half of the 200 asked for. This payment makes it 200, and
        // one frame is enough to refresh the text, complete the task and win.
        h.ShipPays(100);
        h.Host.Step();
        Assert.Equal("<color=white>- Earn $200 <size=16>100%</size></color>\r\n", box.Content);
        Assert.True(h.Quests.Quests[0].Completed);
        Assert.False(h.Quests.Active);
        Assert.Equal(new[] { QuestManager.SuccessMessage }, h.Dialogs);

        // Payments still count after the win (200 + 100 = 300), but they must neither change the
        // shown text nor raise a second success message.
        h.ShipPays(100);
        Assert.True(h.RunConfirming(() => h.HeardOf("load").Count > 0));
        Assert.Equal("<color=white>- Earn $200 <size=16>100%</size></color>\r\n", box.Content);
        Assert.Equal(300, h.Quests.Quests[0].Current);
        Assert.Single(h.Dialogs);
        Assert.Equal(new[] { "load 4" }, h.HeardOf("load"));
        Assert.True(h.Run.Success);
    }

    /// <summary>
    /// Each one-second run covers many frames with the same text, so a sound tied to the refresh
    /// rather than to a change would push the count far past 1 and 2. One box of four moves the
    /// text from 00% to 25%, which is the second play.
    /// </summary>
    [Fact]
    public void Sound_PlaysWhenTheTextFirstShows_AndAtEachChange_NotEveryFrame()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(Objective(E.AddDestroyQuest, 4)));
        h.Host.RunFor(1f);
        Assert.Equal(1, h.Plays(QuestSound));
        Events.InvokeOnDestroyBox();
        h.Host.RunFor(1f);
        Assert.Equal(2, h.Plays(QuestSound));
        Assert.Equal("<color=white>- Break 4 Boxes <size=16>25%</size></color>\r\n", h.QuestPanel.QuestBox!.Content);
    }

    /// <summary>
    /// Each step waits for a dock, so every BuyDock releases exactly the next objective. The second
    /// run of frames is needed because a released step still has its two 0.1-second waits before it
    /// adds its objective.
    /// </summary>
    [Fact]
    public void AddingAnObjective_RebasesTheOthers_FinishedOnesStayFinished()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Objective(E.AddDestroyQuest, 3), Objective(E.AddCashQuest, 120), Objective(E.AddDockQuest, 2), Objective(E.AddShipQuest, 5)));
        h.Host.RunFor(1f);
        Events.InvokeOnDestroyBox();
        Events.InvokeOnDestroyBox();
        h.BuyDock();                                       // dock 1: releases the cash objective
        h.Host.RunFor(1f);
        var (destroy, cash) = (h.Quests.Quests[0], h.Quests.Quests[1]);
        Assert.Equal(0, destroy.Current);                  // re-based by the activation
        Assert.Equal(100, cash.Current);                   // the cash held then

        // Cash held goes 100 - 60 + 30 = 70, while the objective only adds the payment, 100 + 30 =
        // 130, and so passes its target of 120.
        h.Run.SpendCash(60);                                  // spending never lowers it
        h.ShipPays(30);
        h.Host.Step();
        Assert.Equal(130, cash.Current);
        Assert.True(cash.Completed);

        h.BuyDock();                                       // dock 2: releases the dock objective
        h.Host.RunFor(1f);
        var docks = h.Quests.Quests[2];
        Assert.Equal(2, docks.Current);                    // both docks owned when it was added: done at once
        Assert.True(docks.Completed);
        Assert.Equal(70, cash.Current);                    // re-based on the cash held now ...
        Assert.True(cash.Completed);                       // ... but it stays finished
        // By count alone this would read 58% (70 of 120); the Completed flag is what keeps it at
        // 100%.
        Assert.Contains("- Earn $120 <size=16>100%", h.QuestPanel.FormatQuests());
        Assert.DoesNotContain(QuestManager.SuccessMessage, h.Dialogs);   // the breaking objective is still open
    }

    /// <summary>
    /// The expected counts are in list order: ships 1, repairs 2, docks 1, boxes 0. The dock task
    /// goes on counting although it is marked completed.
    /// </summary>
    [Fact]
    public void Handlers_CountOwnKindOnly_EvenWhileInactiveOrComplete()
    {
        using var h = WithQuests(
            new QuestTask { Quest = Q.Ships, Target = 1 },
            new QuestTask { Quest = Q.Repair, Target = 2 },
            new QuestTask { Quest = Q.Docks, Target = 1, Completed = true },
            new QuestTask { Quest = Q.Destroy, Target = 9 });
        // The slot events carry the new number of slots, not an increase, so 7 and 3 each count as
        // one. The $50 has no cash task to land in and must leave the others alone.
        Events.InvokeShipSlotsChanged(7);
        Events.InvokeOnRepairDock();
        Events.InvokeOnRepairDock();
        Events.InvokeBuilderSlotsChanged(3);
        Events.InvokeOnEarnedCash(50);
        Assert.Equal(new[] { 1, 2, 1, 0 }, h.Quests.Quests.Select(q => q.Current));
        // The ship task already stands at 1 of 1, so these frames would complete it if the manager
        // judged while inactive.
        h.Host.RunFor(1f);
        Assert.False(h.Quests.Active);
        Assert.False(h.Quests.Quests[0].Completed);        // nothing is judged while inactive
        Assert.False(h.QuestPanel.QuestPanel!.Active);
    }

    /// <summary>
    /// With an empty list, a bare check that every objective is complete would hold at once. Active
    /// is forced on here to show that such a level is still not won.
    /// </summary>
    [Fact]
    public void NoObjectives_PanelHidden_LevelNeverWon()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted);
        h.Quests.Active = true;
        h.Host.RunFor(2f);
        Assert.False(h.QuestPanel.QuestPanel!.Active);
        Assert.Empty(h.Dialogs);
        Assert.Equal(0, h.Plays(QuestSound));
        Assert.False(h.QuestPanel.HasShown);
    }

    [Fact]
    public void Panel_SitsOnTheLeft_AndItsLabelDrawsTheMarkedUpColoursAndSizes()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            Objective(E.AddCashQuest, 150), Objective(E.AddDestroyQuest, 5)));
        h.Host.RunFor(1f);
        var engine = h.Host.Engine;
        // The panel has a screen rectangle only while it is shown, so the objective must have been
        // added before this line.
        var panel = engine.Ui.ScreenRectOf(h.QuestPanel.QuestPanel!)!.Value;
        var screen = engine.ScreenSize;
        Assert.True(panel.Min.X < screen.X * 0.05f && panel.Max.X < screen.X * 0.35f, $"panel at {panel}");
        Assert.True(panel.Min.Y > screen.Y * 0.1f && panel.Max.Y < screen.Y * 0.6f, $"panel at {panel}");

        var line = Drawn(h, "Earn");
        var percent = Drawn(h, "%");
        // The text drawn before the size tag keeps the space that separates it from the
        // percentage, hence the trim. $100 of $150 is 66.7%, cut to 66%.
        Assert.Equal("- Earn $150", line.Text!.Trim());
        Assert.Equal("66%", percent.Text);
        Assert.Equal(Color.White, line.Color);
        // The label is scaled as a whole, so the tag's size 16 keeps its ratio to the base size.
        Assert.Equal(16f / h.QuestPanel.QuestBox!.FontSize, percent.FontSize / line.FontSize, 4);
        Assert.True(percent.FontSize >= 14f, $"percentages drawn {percent.FontSize} px high");
        Assert.DoesNotContain(DrawnTexts(h), t => t.Text!.IndexOfAny(['<', '>', '\r', '\n']) >= 0);

        // A completed line draws grey while the list goes on.
        h.ShipPays(100);
        // The dock releases the box objective. The cash objective is at 200 of 150 by then, so it
        // completes while the new one keeps the level open.
        h.BuyDock();
        h.Host.RunFor(1f);
        Assert.Equal(Color.Gray, Drawn(h, "Earn").Color);
        Assert.Equal(Color.White, Drawn(h, "Break").Color);
        Assert.Equal(2, DrawnTexts(h).Count(t => t.Text!.EndsWith('%')));
        // Screen Y grows downwards, so a larger Y means the later objective is drawn below the
        // first.
        Assert.True(DrawnTexts(h).Single(t => t.Text!.Contains("Break")).Rect.Y > line.Rect.Y);
    }

    /// <summary>
    /// Collects the whole UI's draw commands anew on each call and keeps the text that comes from
    /// the quest label. One label yields several commands, because each stretch with its own colour
    /// or size is drawn separately; the wording and the percentage of a line are therefore two
    /// entries.
    /// </summary>
    private static List<UiDrawCommand> DrawnTexts(LevelFixture h)
    {
        var draws = new List<UiDrawCommand>();
        h.Host.Engine.Ui.BuildDrawList(draws);
        return draws.Where(d => d.Kind == UiDrawKind.Text && d.Source == h.QuestPanel.QuestBox!.Node).ToList();
    }

    /// <summary>
    /// Takes the first match in draw order, so "%" finds the percentage of the top line when there
    /// are several. No match throws, which fails the test.
    /// </summary>
    private static UiDrawCommand Drawn(LevelFixture h, string part) => DrawnTexts(h).First(t => t.Text!.Contains(part));
}
