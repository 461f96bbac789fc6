/*
 * Runs the docks on a headless level floor and checks what they cost, where they stand and how
 * fast they pack. A test builds its own rig, brings the docks to a known state through hub events
 * or button clicks, and then lets game time run so that slides and clocks can finish before
 * anything is compared. Money goes through the run's cash, which serves both as the thing under
 * test and as the signal that a crate was sent. Positions are judged against the two resting
 * places of a dock, MakerOpen and MakerShut.
 */
using System.Numerics;
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Simulation;

public class DockTests
{
    /// <summary>
    /// The fee is a flat 5, taken only when cash is below the price: 49 becomes 44, and 3 becomes
    /// -2, since the charge does not stop at zero.
    /// </summary>
    [Theory]
    // cash, price of the next slot -> cash afterwards, bought
    [InlineData(100, 0, 100, true)]    // the first dock is free
    [InlineData(50, 50, 0, true)]      // exactly the price
    [InlineData(49, 50, 44, false)]    // one short: the fee
    [InlineData(3, 50, -2, false)]     // the fee may take the cash below zero
    public void PurchaseButton_BuysWithEnoughCash_ElseChargesTheFee(int cash, int price, int expectedCash, bool bought)
    {
        using var rig = LevelFixture.Floor();
        var docks = rig.Parts.Docks;
        Events.InvokeShowUI(Events.UITypes.Dock);
        // The button has to be up before it can be clicked, so the panel gets time to appear
        // first.
        rig.Host.RunFor(0.6f);
        // Writing NextBuy directly does not touch the label. That is why the refused rows still
        // read "$0" at the end although their price was 50.
        docks.NextBuy = price;
        rig.Run.SetCash(cash);

        Assert.True(rig.Host.Click(rig.Parts.DockButton));

        Assert.Equal(expectedCash, rig.Run.Cash);
        // Below zero the level run adds its own message as the fee is charged; the purchase's comes first.
        var dialog = rig.Requests[0];
        // Only the row that ends at -2 expects a second request, so the purchase message is read
        // from index 0 and not as the only one.
        Assert.Equal(expectedCash < 0 ? 2 : 1, rig.Requests.Count);
        Assert.Equal(Events.DialogTypes.Dialog, dialog.Kind);
        Assert.Equal(bought ? "You've expanded your dock space by 1." : "Insufficient funds to expand dock.  NSF fee of 5$!", dialog.Message);
        Assert.Equal(bought ? 1 : 0, rig.Run.DockSlots);
        // The slide must be over before the position is compared exactly; halfway through, the
        // dock is at neither resting place.
        rig.Host.RunFor(1.1f);
        var first = rig.Parts.Makers[0];
        Assert.Equal(bought ? first.MakerOpen : first.MakerShut, first.Node.Position);
        // The label changes with the slots only.
        Assert.Equal(bought ? "$50" : "$0", docks.Pricing!.Content);
    }

    [Fact]
    public void SlotCounts_ShowDocksInOrder_SetThePrices_AndTheFourthRemovesTheButton()
    {
        using var rig = LevelFixture.Floor();
        var docks = rig.Parts.Docks;
        var makers = rig.Parts.Makers;
        // Hidden docks wait 7 units further out, in the same line.
        foreach (var m in makers)
        {
            Assert.Equal(m.MakerOpen + new Vector3(0, 0, 7), m.MakerShut);
            Assert.Equal(m.MakerShut, m.Node.Position);
        }
        Events.InvokeShowUI(Events.UITypes.Dock);
        Events.InvokeShowUI(Events.UITypes.Ship); // not this controller's
        rig.Host.RunFor(0.6f);
        Assert.True(rig.Parts.DockButton.ActiveInScene);

        // A count of 0 sets no price of its own: it writes the current NextBuy to the label, so
        // the arbitrary 7 shows up as "$7".
        docks.NextBuy = 7;
        Events.InvokeBuilderSlotsChanged(0);
        Assert.Equal("$7", docks.Pricing!.Content);

        // Price of the next dock once 1, 2 and 3 are owned; after the second slot, for example,
        // prices[1] makes the third cost 250.
        int[] prices = { 50, 250, 500 };
        for (int slot = 1; slot <= 3; slot++)
        {
            // No time passes between the three events, so the three docks slide in together and
            // one wait serves them all.
            Events.InvokeBuilderSlotsChanged(slot);
            Assert.Equal(prices[slot - 1], docks.NextBuy);
            Assert.Equal("$" + prices[slot - 1], docks.Pricing.Content);
        }
        rig.Host.RunFor(0.5f);
        // Sliding in with a bounce: on the way, between hidden and shown.
        Assert.InRange(makers[2].Node.Position.Z, makers[2].MakerOpen.Z, makers[2].MakerShut.Z - 0.01f);
        rig.Host.RunFor(0.6f);
        // With the half second before it, 1.1 s have passed since the events, enough for the slide
        // to end exactly on MakerOpen.
        for (int i = 0; i < 3; i++) Assert.Equal(makers[i].MakerOpen, makers[i].Node.Position);
        Assert.Equal(makers[3].MakerShut, makers[3].Node.Position);

        // The fourth dock leaves nothing to buy, so price and label stay at 500 from the third.
        Events.InvokeBuilderSlotsChanged(4);
        Assert.Equal(500, docks.NextBuy);
        Assert.Equal("$500", docks.Pricing.Content);
        // One frame runs before the button is checked, so that its removal has been carried out.
        rig.Host.Step();
        Assert.True(rig.Parts.DockButton.IsDestroyed);
        rig.Host.RunFor(1.1f);
        Assert.Equal(makers[3].MakerOpen, makers[3].Node.Position);

        // Counts of 5 or more change nothing, not even the label.
        docks.Pricing.Content = "unchanged";
        // The marker text would be overwritten by a mere refresh of the label, even one with the
        // same price.
        Events.InvokeBuilderSlotsChanged(5);
        Assert.Equal("unchanged", docks.Pricing.Content);
    }

    [Fact]
    public void LevelStart_ShowsTheDocksOwnedAtStart()
    {
        // The slots come from the level's own settings here; the test raises no slot event, so the
        // level start has to bring out the docks and set the price for the third.
        using var rig = LevelFixture.Floor(level: l => l.StartingDockSlots = 2);
        rig.Host.RunFor(1.1f);
        var makers = rig.Parts.Makers;
        Assert.Equal(makers[0].MakerOpen, makers[0].Node.Position);
        Assert.Equal(makers[1].MakerOpen, makers[1].Node.Position);
        Assert.Equal(makers[2].MakerShut, makers[2].Node.Position);
        Assert.Equal(250, rig.Parts.Docks.NextBuy);
        Assert.Equal("$250", rig.Parts.Docks.Pricing!.Content);
    }

    [Fact]
    public void PressOnTheDock_OpensIt_AndPressingAgainClosesIt()
    {
        using var rig = LevelFixture.Floor();
        // Still hidden under the station's roof: a press there reaches it but opens nothing.
        var hidden = rig.Parts.Makers[0];
        // The dock's place is its hidden one, so the offset moves the press toward the play field
        // to a spot that can be hit on screen.
        rig.Host.Tap(rig.ScreenPoint(hidden.Node.Position + new Vector3(0, 1.5f, -1.9f)));
        Assert.False(hidden.OpenState);
        Assert.Equal(100, rig.Run.Cash);

        var dock = rig.ShowDock(1);
        var gauge = dock.TimerBar!.DisplayGroup!;
        Assert.False(gauge.ActiveInScene);
        // Taken once the dock has stopped sliding, so the same screen point serves for opening and
        // closing.
        var onScreen = rig.ScreenPoint(dock.Node.Position + new Vector3(0, 1.5f, 0));

        rig.Host.Tap(onScreen);
        Assert.True(dock.OpenState);
        Assert.True(gauge.ActiveInScene);
        rig.Host.RunFor(1.1f);
        Assert.Equal(150f, dock.Door!.LocalEulerAngles.Y, 2);

        rig.Host.Tap(onScreen);
        Assert.False(dock.OpenState);
        Assert.False(gauge.ActiveInScene);
        rig.Host.RunFor(1.1f);
        Assert.Equal(Quaternion.Identity, dock.Door.LocalRotation);

        // A press beside the docks opens nothing.
        rig.Host.Tap(rig.ScreenPoint(new Vector3(0, 0, -10)));
        Assert.False(dock.OpenState);
    }

    /// <summary>
    /// The rows fit 3 s divided by 1 + 0.1 per level: level 5 gives 3 / 1.5 = 2 s, level 10 gives 3
    /// / 2 = 1.5 s.
    /// </summary>
    [Theory]
    // dock-speed upgrade level -> seconds to the first crate and between later ones
    [InlineData(0, 3f)]
    [InlineData(5, 2f)]
    [InlineData(10, 1.5f)]
    public void PackingClock_SendsACrateEverySpeedOverFactor_AndChargesItsCost(int dockSpeed, float period)
    {
        using var rig = LevelFixture.Floor(profile: p => p.DockSpeed = dockSpeed);
        var dock = rig.ShowDock(1);
        var sent = new List<double>();
        int cash = rig.Run.Cash;
        dock.Open();
        double opened = LevelFixture.Time;
        float lastFill = 0f;
        bool filling = true;
        // Stops 0.2 s after the fourth crate is due and well before the fifth: at a period of 1.5
        // s that is 6.2 s, with the fifth at 7.5 s.
        while (LevelFixture.Time - opened < 4 * period + 0.2f)
        {
            rig.Host.Step();
            // Nothing else in this loop spends or earns, so a change in cash marks the frame in
            // which a crate was sent.
            if (rig.Run.Cash != cash)
            {
                Assert.Equal(cash - dock.Cost, rig.Run.Cash);
                cash = rig.Run.Cash;
                sent.Add(LevelFixture.Time - opened);
            }
            else
            {
                // Between crates the gauge only fills; it never stalls empty.
                filling &= dock.TimerBar!.FillAmount > lastFill;
            }
            // Updated on crate frames too, where the gauge drops back; otherwise the next frame
            // would be compared with the full gauge and count as a stall.
            lastFill = dock.TimerBar!.FillAmount;
        }
        Assert.True(filling);
        Assert.Equal(4, sent.Count);
        // A crate can only go out on a frame, hence the allowance of a frame and a half, 0.025 s.
        // It does not grow with i, so lateness may not add up from crate to crate.
        for (int i = 0; i < 4; i++) Assert.InRange(sent[i], (i + 1) * period, (i + 1) * period + 1.5 / 60);
    }

    [Fact]
    public void ClosingThrowsTheProgressAway_AndReopeningStartsTheClockAtZero()
    {
        // Level 5 packs in 2 s, so 1.5 s of work fills the gauge to about 0.75.
        using var rig = LevelFixture.Floor(profile: p => p.DockSpeed = 5);
        var dock = rig.ShowDock(1);
        dock.Open();
        rig.Host.RunFor(1.5f);
        Assert.InRange(dock.TimerBar!.FillAmount, 0.7f, 0.8f);
        dock.Close(false);
        Assert.Equal(0f, dock.Clock);
        Assert.Equal(0f, dock.TimerBar.FillAmount);
        // Longer than a whole packing period: a clock still running behind the closed door would
        // charge for a crate here.
        rig.Host.RunFor(3f);
        Assert.Equal(100, rig.Run.Cash);

        dock.Open();
        double opened = LevelFixture.Time;
        Assert.True(rig.Host.RunUntil(() => rig.Run.Cash < 100, 300));
        // A full 2 s again. Had the earlier 1.5 s been kept, the crate would come after about 0.5
        // s.
        Assert.InRange(LevelFixture.Time - opened, 2.0, 2.0 + 1.5 / 60);
    }
}
