using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class MoneyFeedbackTests
{
    private static CashChangePopups Popups(LevelFixture level) =>
        level.Host.Scene.Root.GetComponentInChildren<CashChangePopups>(includeInactive: true)!;

    private static LowCashWarning Warning(LevelFixture level) =>
        level.Hud.GoldText!.Node.GetComponent<LowCashWarning>()!;

    private static List<string> Shown(CashChangePopups popups) =>
        popups.Labels.Where(l => l.Node.ActiveInScene).Select(l => l.Content).ToList();

    /// <summary>The level with its HUD up and settled, at the given cash.</summary>
    private static LevelFixture Settled(int cash)
    {
        var level = LevelFixture.Scene();
        level.Run.SetCash(cash);
        level.StepUntil(() => level.Hud.BaseCashPanel!.ActiveInScene, what: "the cash panel");
        level.Host.RunFor(LowCashWarning.NoticeSeconds);
        return level;
    }

    [Theory]
    [InlineData(0, 0, 1, "Empty hold: nothing to sell")]
    [InlineData(1, 3, 1, "1 crate worth $3")]
    [InlineData(4, 14, 1, "4 crates worth $14")]
    [InlineData(3, 11, 2, "3 crates: $11 \u00d7 2 (medium ship)")]
    [InlineData(12, 136, 3, "12 crates: $136 \u00d7 3 (large ship)")]
    public void ShipmentNote_SaysWhatTheShipWasPaidFor(int crates, int worth, int size, string expected)
    {
        var buffer = new char[ShipmentNote.MaxLength];
        int n = ShipmentNote.Write(buffer, crates, worth, size);
        Assert.Equal(expected, new string(buffer, 0, n));
    }

    /// <summary>
    /// A medium ship leaving with two crates: the toast keeps the payment's own words in its message, with the
    /// crates and the ship's factor in the small line under it; a later plain toast from the pool has no such line.
    /// </summary>
    [Fact]
    public void APaymentToast_ExplainsItsSum_UnderTheUnchangedMessage_AndAPlainToastShowsNoNote()
    {
        using var level = LevelFixture.Floor(wholeScene: true);
        Physics.Gravity = Vector3.Zero;
        level.OpenBays(1);
        var bay = level.Host.Scene.FindFirst<TruckManager>()!.Holders[0];
        bay.ClearHolder(true);
        bay.LoadTruck(ShipMediumTemplate.Create());
        var ship = level.WaitForDockedShip(bay);
        var crates = new[] { level.SpawnCrate(ship.BoxHolder!.Position), level.SpawnCrate(ship.BoxHolder!.Position) };
        Assert.True(level.Host.RunUntil(() => crates.All(c => c.IsStowed), 120));
        int worth = crates.Sum(c => c.Value);

        ship.Leave();
        level.Host.Step();
        string message = $"Received ${2 * worth} for shipment";
        Assert.Equal((message, Events.DialogTypes.Toast), level.Requests[^1]);
        var toast = level.Presenter.ToastPopups!.Children[^1];
        Assert.Equal(message, LevelFixture.TextOf(toast));
        var note = toast.GetComponent<Toast>()!.Note!;
        Assert.True(note.Node.ActiveInScene);
        Assert.Equal($"2 crates: ${worth} \u00d7 2 (medium ship)", note.Content);
        level.Host.RunFor(ShowDialog.AnimationSeconds);
        var ui = level.Host.Engine.Ui;
        var messageRect = ui.ScreenRectOf(toast.FindDeep("Message")!)!.Value;
        var noteRect = ui.ScreenRectOf(note.Node)!.Value;
        Assert.True(noteRect.Y >= messageRect.Y + messageRect.Height - 0.5f, "the note sits under the message");

        level.Host.RunFor(ShowDialog.ToastSeconds + Toast.FadeSeconds + 0.2f);
        var plain = level.Request("You've expanded your ship bays by 1.", Events.DialogTypes.Toast)!;
        Assert.Same(toast, plain);
        Assert.False(note.Node.ActiveInScene);
        // The message has the whole card again.
        level.Host.RunFor(ShowDialog.AnimationSeconds);
        var full = ui.ScreenRectOf(toast.FindDeep("Message")!)!.Value;
        Assert.True(full.Height > messageRect.Height + 10f, $"{full} against {messageRect}");
        Assert.Equal(messageRect.Y, full.Y, 1);
    }

    [Fact]
    public void CashChanges_FloatOffTheCard_CloseOnesOfOneSignAddUp_AndAllFadeEvenWhilePaused()
    {
        using var level = Settled(100);
        var popups = Popups(level);
        Assert.Equal(0, popups.Showing);

        level.Run.SpendCash(2);
        level.Host.Step();
        level.Run.SpendCash(2);                 // a second dock packing a moment later: one "-$4"
        level.Host.Step();
        Assert.Equal(["-$4"], Shown(popups));
        level.Run.AddCash(19);                  // a payment: a figure of its own
        level.Host.Step();
        Assert.Equal(["-$4", "+$19"], Shown(popups));
        var gain = popups.Labels.First(l => l.Content == "+$19");
        Assert.Equal(popups.Gain.G, gain.Color.G, 3);
        float startY = gain.Node.LocalPosition.Y;
        level.Host.RunFor(CashChangePopups.MergeSeconds + 0.1f);
        Assert.True(gain.Node.LocalPosition.Y < startY - CashChangePopups.Rise * 0.5f, "it rises");

        level.Run.AddCash(5);                   // long enough after: not added to the +$19
        level.Host.Step();
        Assert.Contains("+$5", Shown(popups));
        Assert.Contains("+$19", Shown(popups));

        // Paused, the figures still float away: they run on the clock of the screen, not of the game.
        GameTime.Scale = 0f;
        level.Host.RunFor(CashChangePopups.LifeSeconds + 0.1f);
        Assert.Empty(Shown(popups));
        Assert.Equal(0, popups.Showing);
        GameTime.Scale = 1f;
    }

    [Fact]
    public void LowCash_RaisesItsZoneWithTheDocksSpending_AlarmsOncePerDrop_AndGivesItsNoticeOnlyTheFirstTime()
    {
        using var level = Settled(100);
        var warning = Warning(level);
        string alarm = "Sounds/" + LevelScene.CashLowSound;
        Assert.Equal(LowCashWarning.Threshold, warning.Limit);

        // Four open docks spend $2 every 3 s each: ten seconds of that is $27.
        foreach (var dock in warning.Docks) dock.OpenState = true;
        Assert.Equal(27, warning.Limit);
        foreach (var dock in warning.Docks) dock.OpenState = false;

        level.Run.SetCash(LowCashWarning.Threshold - 1);
        level.Host.Step();
        Assert.True(warning.Showing);
        Assert.Equal(1, warning.Alarms);
        Assert.Equal(1, level.Plays(alarm));
        Assert.True(warning.NoticeShowing);
        Assert.Equal($"Low on cash! Each crate packed costs ${warning.Docks[0].Cost}", warning.NoticeText!.Content);

        // Hovering at the edge rings no more.
        level.Run.SetCash(LowCashWarning.Threshold + 2);
        level.Host.Step();
        level.Run.SetCash(LowCashWarning.Threshold - 3);
        level.Host.Step();
        Assert.Equal(1, warning.Alarms);

        level.Host.RunFor(LowCashWarning.NoticeSeconds);
        Assert.False(warning.NoticeShowing);
        Assert.False(warning.Notice!.ActiveInScene);

        // Clear of the zone, the alarm is armed again; the notice has had its say.
        level.Run.SetCash(LowCashWarning.Threshold + LowCashWarning.RearmDollars + 1);
        level.Host.Step();
        Assert.False(warning.Showing);
        level.Run.SetCash(5);
        level.Host.Step();
        Assert.Equal(2, warning.Alarms);
        Assert.Equal(2, level.Plays(alarm));
        Assert.False(warning.NoticeShowing);
    }
}
