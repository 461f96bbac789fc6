/*
 * Checks when dialogs and toasts appear and go, and what they do to the game speed, in a fresh
 * level fixture for each test. A test requests a popup, steps frames, and reads the speed, the log
 * and the fixture's list of timed visible and hidden states. Popups run on game time: a dialog
 * slows the game to a tenth after one second and its exit takes another, so a slowed or paused
 * game stretches or stops those waits. Confirming, by the OK button or Return, gives back the
 * speed, unless a pause or another slowed dialog still holds it.
 */
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class DialogPopupTests
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// One frame plus a tenth of a millisecond for rounding: something due at 1.0 s is seen at the
    /// first frame on or after it, so by about 1.0168 s.
    /// </summary>
    private const double Slack = Frame + 1e-4;

    private static Node OkButton(Node dialog) => dialog.FindDeep("OK")!;

    /// <summary>Steps frames, noting the game speed after each, for about <paramref name="seconds"/> of real time.</summary>
    private static List<float> Speeds(LevelFixture level, float seconds)
    {
        var speeds = new List<float>();
        // The count is in frames, whatever the game speed: 4.5 seconds gives 270 samples even when
        // the game is slowed or paused.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            level.Host.Step();
            speeds.Add(LevelFixture.Speed);
        }
        return speeds;
    }

    [Fact]
    public void Toast_RaisesTrueAtOneSecond_AndFalseAtFourSeconds_WithoutSlowingTheGame()
    {
        using var level = LevelFixture.Scene();
        // Read before the request, so the state times below are measured from the moment the popup
        // was asked for.
        double t0 = LevelFixture.Time;
        var toast = level.Request("Received $120 for shipment", Events.DialogTypes.Toast)!;
        Assert.Equal("Received $120 for shipment", LevelFixture.TextOf(toast));
        Assert.True(toast.GetChild(0).Active);

        var speeds = Speeds(level, 4.5f);
        Assert.All(speeds, s => Assert.Equal(1f, s));
        Assert.Equal(2, level.States.Count);
        Assert.True(level.States[0].Visible);
        Assert.InRange(level.States[0].Time - t0, 1.0, 1.0 + Slack);
        Assert.False(level.States[1].Visible);
        // The second edge is allowed twice the slack, up to about 4.034 s, as a late first edge
        // can push it back too.
        Assert.InRange(level.States[1].Time - t0, 4.0, 4.0 + 2 * Slack);
        Assert.False(toast.ActiveInScene);
        Assert.Null(toast.Parent!.GetComponent<PopupStack>());
    }

    [Fact]
    public void Dialog_SlowsTheGameToATenthAtOneSecond_AndConfirmRestoresFullSpeed()
    {
        using var level = LevelFixture.Scene();
        double t0 = LevelFixture.Time;
        var dialog = level.Request("Welcome to the dock!", Events.DialogTypes.Dialog)!;
        Assert.Contains("Initializing Dialog", level.Host.LogLines);
        Assert.Equal("Welcome to the dock!", LevelFixture.TextOf(dialog));

        level.StepUntil(() => LevelFixture.Speed != 1f, what: "the slow-down");
        Assert.Equal(0.1f, LevelFixture.Speed);
        Assert.InRange(LevelFixture.Time - t0, 1.0, 1.0 + Slack);
        Assert.Equal(1, level.Count("Pausing application, speed: 0.1"));
        Assert.Equal(new[] { true }, level.States.Select(s => s.Visible));
        Assert.InRange(level.States[0].Time - t0, 1.0, 1.0 + Slack);

        // It stays up, slowed, until the player confirms it.
        Assert.All(Speeds(level, 3f), s => Assert.Equal(0.1f, s));
        Assert.True(dialog.ActiveInScene);

        double confirmedAt = LevelFixture.Time;
        Assert.True(level.Host.Click(OkButton(dialog)));
        // The speed is checked with no further step in the test, so it must be back as soon as the
        // click has been handled, not when the dialog has gone.
        Assert.Equal(1f, LevelFixture.Speed);
        Assert.Equal(1, level.Count("Resuming application, speed: 1"));
        Assert.False(dialog.GetComponent<DialogCanvas>()!.Interactive!.Interactable);

        level.StepUntil(() => level.States.Count == 2, what: "the dialog to go");
        Assert.False(level.States[1].Visible);
        Assert.InRange(level.States[1].Time - confirmedAt, 1.0 - Slack, 1.0 + 2 * Slack);
        // The hidden state is seen before the node's removal is checked, so one more frame is
        // given for it to be destroyed.
        level.Host.Step();
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void ConfirmedDialog_ShrinksToNothing_AndNeverComesBackSmallerBeforeItGoes()
    {
        using var level = LevelFixture.Scene();
        var dialog = level.Request("Good luck and don't get fired!", Events.DialogTypes.Dialog)!;
        level.Host.RunFor(1.5f);
        var panel = dialog.GetChild(0);
        Assert.Equal(1f, panel.LocalScale.X, 3);

        Assert.True(level.Host.Click(OkButton(dialog)));
        var scales = new List<float>();
        // The cap of 180 frames, three seconds, ends the loop for a dialog that never goes, and
        // the assertion after it then reports that.
        while (!dialog.IsGone && scales.Count < 180)
        {
            level.Host.Step();
            scales.Add(panel.LocalScale.X);
        }
        Assert.True(dialog.IsGone, "the dialog never went");
        // Shrinking only: a panel that has vanished must not bounce back as a small copy of itself.
        for (int i = 1; i < scales.Count; i++)
            Assert.True(scales[i] <= scales[i - 1] + 1e-5f, $"frame {i}: {scales[i - 1]} -> {scales[i]}");
        // FindIndex gives -1 if the panel never reached zero, and the lower bound of 1 rejects
        // that as well as a panel that vanished in the very first frame.
        int gone = scales.FindIndex(s => s <= 0f);
        Assert.InRange(gone, 1, (int)(60 * ShowDialog.AnimationSeconds * 0.5f));
        // It still keeps its place for the whole second, as the stack and the state edge expect.
        Assert.InRange(scales.Count, (int)(60 * ShowDialog.AnimationSeconds) - 1, (int)(60 * ShowDialog.AnimationSeconds) + 2);
    }

    [Fact]
    public void Dialog_ConfirmedWithinItsFirstSecond_NeverSlowsTheGame()
    {
        using var level = LevelFixture.Scene();
        double t0 = LevelFixture.Time;
        level.Request("Quick one", Events.DialogTypes.Dialog);
        // Half a second, well before the slow-down that is due at one second.
        level.Host.Step(30);
        level.Host.PressKey(Key.Return);
        level.Host.Step();
        double confirmedAt = LevelFixture.Time;

        Assert.All(Speeds(level, 3f), s => Assert.Equal(1f, s));
        Assert.DoesNotContain(level.Host.LogLines, l => l.StartsWith("Pausing application"));
        // Confirming early does not cancel the visible state: it still comes at 1.0 s, and the
        // hidden one follows a second after the confirmation, at roughly 1.5 s.
        Assert.Equal(new[] { true, false }, level.States.Select(s => s.Visible));
        Assert.InRange(level.States[0].Time - t0, 1.0, 1.0 + Slack);
        Assert.InRange(level.States[1].Time - confirmedAt, 1.0 - Slack, 1.0 + Slack);
    }

    [Fact]
    public void PauseDuringADialog_KeepsSpeedZero_ThroughTheConfirmation()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        var dialog = level.Request("Hold on", Events.DialogTypes.Dialog)!;
        level.StepUntil(() => LevelFixture.Speed == 0.1f, what: "the slow-down");

        hud.Pause();
        Assert.Equal(0f, LevelFixture.Speed);
        level.Host.PressKey(Key.Return);
        level.Host.Step();
        // The confirmation does run during the pause, but the speed it puts back is the pause's
        // zero, not one.
        Assert.Equal(1, level.Count("Resuming application, speed: 0"));
        Assert.All(Speeds(level, 3f), s => Assert.Equal(0f, s));
        // Game time stands still, so the dialog waits, half-way out of nothing, for the game to go on.
        Assert.False(dialog.IsGone);
        // Only the visible state has been raised; the hidden one needs a second of game time that
        // is not passing.
        Assert.Single(level.States);

        hud.Resume();
        Assert.Equal(1f, LevelFixture.Speed);
        // 90 frames are a second and a half at full speed, enough for the one-second exit that the
        // pause held up.
        level.StepUntil(() => level.States.Count == 2, maxFrames: 90, what: "the dialog to go");
        Assert.Equal(1f, LevelFixture.Speed);
    }

    [Fact]
    public void DialogRaisedWhilePaused_LeavesTheSpeedAtZero_AndResumeSetsFullSpeedWhileItIsUp()
    {
        using var level = LevelFixture.Scene();
        var hud = level.Hud;
        hud.Pause();
        var dialog = level.Request("Paused message", Events.DialogTypes.Dialog)!;
        Assert.All(Speeds(level, 2f), s => Assert.Equal(0f, s));
        Assert.Empty(level.States); // its own second has not passed: game time is stopped

        hud.Resume();
        level.StepUntil(() => LevelFixture.Speed == 0.1f, maxFrames: 90, what: "the slow-down");
        hud.Pause();
        hud.Resume();
        Assert.Equal(1f, LevelFixture.Speed); // resume always means full speed, dialog or not
        Assert.True(level.Host.Click(OkButton(dialog)));
        Assert.Equal(1f, LevelFixture.Speed);
    }

    [Fact]
    public void Return_AfterTheButtonIsDisabled_DoesNothing()
    {
        using var level = LevelFixture.Scene();
        var first = level.Request("First", Events.DialogTypes.Dialog)!;
        level.StepUntil(() => LevelFixture.Speed == 0.1f, what: "the slow-down");
        Assert.True(level.Host.Click(OkButton(first)));
        // Return is pressed while the first dialog is still on its way out. The single resume line
        // checked afterwards shows that the confirmation ran only once.
        for (int i = 0; i < 5; i++)
        {
            level.Host.PressKey(Key.Return);
            level.Host.Step();
        }
        Assert.Equal(1, level.Count("Resuming application, speed: 1"));
        level.Host.RunFor(2f);
        Assert.Equal(new[] { true, false }, level.States.Select(s => s.Visible));

        // A button disabled by something else: Return cannot confirm the dialog either.
        var second = level.Request("Second", Events.DialogTypes.Dialog)!;
        // Disabled before its first second is over, the dialog still slows the game. Since Return
        // cannot confirm it, the speed stays at a tenth and the count of resume lines stays at
        // one, left from the first dialog.
        second.GetComponent<DialogCanvas>()!.Interactive!.Interactable = false;
        level.Host.RunFor(2f);
        level.Host.PressKey(Key.Return);
        level.Host.Step();
        Assert.Equal(0.1f, LevelFixture.Speed);
        Assert.Equal(1, level.Count("Resuming application, speed: 1"));
        level.Host.RunFor(3f);
        Assert.False(second.IsGone);
    }

    [Fact]
    public void AKindOtherThanDialogOrToast_ShowsNothing_AndRaisesNoState()
    {
        using var level = LevelFixture.Scene();
        // Both the returned node and the two popup parents are checked, so a popup made under
        // either parent would be noticed.
        Assert.Null(level.Request("Nobody sees this", (Events.DialogTypes)2));
        Assert.Null(level.Request("Nor this", (Events.DialogTypes)(-1)));
        Assert.Equal(0, level.Presenter.DialogPopups!.ChildCount);
        Assert.Equal(0, level.Presenter.ToastPopups!.ChildCount);
        // Longer than a toast's four seconds, so a late state from either request would have shown
        // up by now.
        level.Host.RunFor(5f);
        Assert.Empty(level.States);
        Assert.Equal(1f, LevelFixture.Speed);
    }

    [Fact]
    public void EmptyMessage_ShowsAnEmptyPopup_ThatBehavesLikeAnyOther()
    {
        using var level = LevelFixture.Scene();
        var toast = level.Request("", Events.DialogTypes.Toast)!;
        Assert.Equal("", LevelFixture.TextOf(toast));
        level.Host.RunFor(4.2f);
        Assert.Equal(new[] { true, false }, level.States.Select(s => s.Visible));
    }

    [Fact]
    public void WhileADialogIsUp_AToastRunsAtATenthOfTheSpeed()
    {
        using var level = LevelFixture.Scene();
        level.Request("Slow", Events.DialogTypes.Dialog);
        level.StepUntil(() => LevelFixture.Speed == 0.1f, what: "the slow-down");
        // Drops the dialog's own visible state, so that a count of two below means the toast has
        // both appeared and gone.
        level.States.Clear();
        // Unscaled time is needed here: the toast still lives four seconds of game time, which at
        // a tenth of the speed is 4 / 0.1 = 40 real seconds.
        double real0 = level.Host.Engine.Clock.UnscaledTime;
        level.Request("Received $5 for shipment", Events.DialogTypes.Toast);
        level.StepUntil(() => level.States.Count == 2, maxFrames: 60 * 60, what: "the toast to go");
        double real = level.Host.Engine.Clock.UnscaledTime - real0;
        Assert.InRange(real, 40.0 - 0.1, 40.0 + 0.2);
    }

    [Fact]
    public void SeveralPopups_StackWithoutCoveringEachOthersText()
    {
        using var level = LevelFixture.Scene();
        // ToList makes the requests once and in order. Left lazy, the query would raise new
        // dialogs each time it was walked.
        var dialogs = new[] { "One", "Two", "Three" }.Select(m => level.Request("Dialog " + m, Events.DialogTypes.Dialog)!).ToList();
        var toasts = new[] { 10, 20, 30 }.Select(n => level.Request($"Received ${n} for shipment", Events.DialogTypes.Toast)!).ToList();
        level.Host.RunFor(1.5f);

        var ui = level.Host.Engine.Ui;
        UiRect Rect(Node n) => ui.ScreenRectOf(n)!.Value;
        UiRect Message(Node popup) => Rect(popup.FindDeep("Message")!);
        UiRect Panel(Node popup) => Rect(popup.GetChild(0));

        // Each pair within a group is compared once: with three popups, 0 and 1, 0 and 2, then 1
        // and 2. Dialogs against toasts are checked separately below.
        foreach (var group in new[] { dialogs, toasts })
            for (int i = 0; i < group.Count; i++)
                for (int j = i + 1; j < group.Count; j++)
                {
                    // Later popups draw above earlier ones: none may cover an earlier one's message.
                    Assert.False(Panel(group[j]).Overlaps(Message(group[i])), $"{group[j]} {j} covers the text of {i}");
                    Assert.False(Panel(group[i]).Overlaps(Panel(group[j])));
                }
        foreach (var d in dialogs)
            foreach (var t in toasts)
                Assert.False(Panel(d).Overlaps(Panel(t)));

        // All on screen.
        var screen = new UiRect(0, 0, 1280, 720);
        foreach (var p in dialogs.Concat(toasts))
        {
            var r = Panel(p);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= screen.Width && r.Y + r.Height <= screen.Height, $"{p} at {r}");
        }
    }

    [Fact]
    public void Return_ConfirmsTheOldestDialog_AndTheGameStaysSlowedUntilTheLastSlowedDialogIsConfirmed()
    {
        using var level = LevelFixture.Scene();
        var first = level.Request("First", Events.DialogTypes.Dialog)!;
        var second = level.Request("Second", Events.DialogTypes.Dialog)!;
        level.StepUntil(() => LevelFixture.Speed == 0.1f, what: "the slow-down");
        level.Host.Step();

        level.Host.PressKey(Key.Return);
        level.Host.Step();
        Assert.False(first.GetComponent<DialogCanvas>()!.Interactive!.Interactable);
        Assert.True(second.GetComponent<DialogCanvas>()!.Interactive!.Interactable);
        Assert.Equal(0.1f, LevelFixture.Speed); // the second one still holds it

        // 12 real seconds at a tenth of the speed are 1.2 seconds of game time, just over the
        // one-second exit. The last wait of this test needs only 1.2 real seconds, because full
        // speed is back by then.
        level.Host.RunFor(12f); // the first scales out at a tenth of the speed and goes
        Assert.True(first.IsDestroyed);
        Assert.Equal(0.1f, LevelFixture.Speed);

        level.Host.PressKey(Key.Return);
        level.Host.Step();
        Assert.Equal(1f, LevelFixture.Speed);
        level.Host.RunFor(1.2f);
        Assert.True(second.IsDestroyed);
        // Both dialogs appear before either goes, so the two visible states come first and the two
        // hidden ones follow.
        Assert.Equal(new[] { true, true, false, false }, level.States.Select(s => s.Visible));
    }

    [Fact]
    public void LevelEnd_PutsTheHudAway_AndGivesBackTheSpeedOfAnUnconfirmedDialog()
    {
        using var level = LevelFixture.Scene();
        // The request below is raised on the static events directly, not through the fixture's
        // Request, so this level's engine is made the current one first.
        level.Host.Engine.MakeCurrent();
        Events.InvokeOnDialogRequest("Success, you've completed the level!", Events.DialogTypes.Dialog);
        level.Game.ShowSuccess();
        level.StepUntil(() => LevelFixture.Speed == 0.1f, what: "the slow-down");
        // Stops while the change to scene 4 is still pending, so the HUD and the speed can be
        // checked in the old level before the next step swaps the scene. The dialog is never
        // confirmed, so the level's end has to give the speed back.
        level.StepUntil(() => level.Host.Engine.PendingScene == 4, maxFrames: 60 * 30, what: "the level to end");
        Assert.True(level.Run.Success);
        Assert.False(level.Hud.Node.Active);
        Assert.Equal(1f, LevelFixture.Speed);
        level.Host.Step();
        Assert.Equal(4, level.Host.Scene.Number);
        // Checked again after the swap, so that the slow-down cannot carry over into the next
        // scene.
        Assert.Equal(1f, LevelFixture.Speed);
    }
}
