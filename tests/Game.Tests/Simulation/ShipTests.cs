/*
 * Checks how ships are timed, chosen, bought, docked and sent away on a headless level floor. A
 * clock in the ship manager runs toward a limit that depends on cash; when it runs out, a free
 * open bay gets a ship, and opening a new bay sends one at once. The ship then flies in, becomes
 * Ready, stays for the bay's duration, pays and departs to its pool. The tests watch the manager's
 * Clock for a drop to recognise a reset, and step frame by frame where the order of events
 * matters.
 */
using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

public class ShipTests
{
    /// <summary>
    /// More cash shortens the wait down to 5 s, where 1000 and 5000 give the same. The upgrade
    /// divides it by 1 + 0.1 per level: 15 s at 500 cash becomes 15 / 1.5 = 10 s at level 5.
    /// </summary>
    [Theory]
    // cash, ship-speed upgrade level -> seconds between arrivals
    [InlineData(0, 0, 25f)]
    [InlineData(500, 0, 15f)]
    [InlineData(1000, 0, 5f)]
    [InlineData(5000, 0, 5f)]
    [InlineData(500, 5, 10f)]
    [InlineData(0, 5, 25f / 1.5f)]
    public void ArrivalClock_RunsOutSoonerWithMoreCashAndTheShipSpeedUpgrade(int cash, int shipSpeed, float interval)
    {
        using var rig = LevelFixture.Floor(profile: p => p.ShipSpeed = shipSpeed);
        rig.Run.SetCash(cash);
        var ships = rig.Parts.Ships;
        var resets = new List<double>();
        float last = ships.Clock;
        // Three resets give two full intervals. The stretch before the first reset is not
        // measured, because the clock was already running when the cash was set.
        while (resets.Count < 3)
        {
            rig.Host.Step();
            if (ships.Clock < last) resets.Add(LevelFixture.Time);
            last = ships.Clock;
        }
        // Check holds the limit before the upgrade: with 500 cash and level 5 it stays 10 * 1.5 =
        // 15, since the upgrade scales the clock's side of the comparison.
        Assert.Equal(interval * (1f + 0.1f * shipSpeed), ships.Check, 3);
        for (int i = 1; i < resets.Count; i++) Assert.InRange(resets[i] - resets[i - 1], interval, interval + 2.5 / 60);
    }

    [Fact]
    public void WhenTheClockRunsOut_TheFirstFreeOpenBayGetsAShip()
    {
        using var rig = LevelFixture.Floor();
        // At 1000 cash the clock runs out after 5 s, inside the 360 frames, or 6 s, allowed below.
        rig.Run.SetCash(1000);
        rig.OpenBays(1);
        var bays = rig.Parts.Bays;
        Assert.NotNull(bays[0].Ship);                     // sent at once
        // Empties the bay immediately, so that the next ship can only come from the clock and not
        // from the opening of the bay.
        bays[0].ClearHolder(true);
        Assert.True(bays[0].Available);
        var ships = rig.Parts.Ships;
        float last = ships.Clock;
        Assert.True(rig.Host.RunUntil(() =>
        {
            // The clock only falls when it is reset. The last value is stored on each call, so the
            // comparison is with the frame before.
            bool reset = ships.Clock < last;
            last = ships.Clock;
            return reset;
        }, 6 * 60));
        // No further step is run: the ship has to be in the bay in the same frame as the reset.
        Assert.NotNull(bays[0].Ship);
        Assert.False(bays[0].Available);
        Assert.All(bays.Skip(1), b => Assert.False(b.Node.ActiveInScene));
    }

    [Fact]
    public void AShipDueWhileTheBaysLastShipPullsOut_WaitsUntilItIsClear_AndTheTwoNeverMeet()
    {
        using var rig = LevelFixture.Floor();
        rig.Run.SetCash(1000);
        rig.OpenBays(1);
        var bay = rig.Parts.Bays[0];
        var ships = rig.Parts.Ships;
        var leaving = rig.WaitForDockedShip(bay);
        // Send it away a second before the clock runs out, so the next ship falls due while it is still close.
        Assert.True(rig.Host.RunUntil(() => ships.Clock * TruckManager.SpeedFactor() > ships.Check - 1f, 60 * 30));
        bay.ClearHolder(false);
        double sentAway = LevelFixture.Time;
        Assert.True(bay.Available);
        // Available says that the bay has no ship of its own any more; TakesShip also waits for
        // the departing one to get clear.
        Assert.False(bay.TakesShip);

        Truck? next = null;
        // NaN stands for "not due yet", so the loop notes only the first frame in which the clock
        // is past its limit.
        double due = double.NaN;
        float closest = float.MaxValue;
        while (next is null && LevelFixture.Time - sentAway < Truck.DepartSeconds + 1f)
        {
            rig.Host.Step();
            if (double.IsNaN(due) && ships.Clock * TruckManager.SpeedFactor() > ships.Check) due = LevelFixture.Time;
            next = bay.Ship;
        }
        Assert.False(double.IsNaN(due), "the clock never ran out");
        // The ship was sent away with about a second left on the clock. The range shows that the
        // next one really fell due during the departure, without which the test would prove
        // nothing.
        Assert.InRange(due - sentAway, 0.5, 1.2);
        Assert.NotNull(next);
        double sent = LevelFixture.Time;
        // The newcomer is sent when the departure time is over, not when it fell due about a
        // second after the start.
        Assert.InRange(sent - sentAway, Truck.DepartSeconds, Truck.DepartSeconds + 2.5 / 60);
        // The clock stays past its limit while the ship waits and starts again only now that it
        // has been sent.
        Assert.Equal(0f, ships.Clock, 2);

        // From here on the leaving ship is gone or far out, wherever the newcomer is on its way in.
        while (!next.Ready && LevelFixture.Time - sent < Truck.ApproachSeconds + 1f)
        {
            // A leaving ship back in its pool may well be the newcomer itself: then it has already gone.
            if (!ReferenceEquals(leaving, next) && leaving.Node.ActiveInScene && !leaving.Node.IsGone)
                closest = MathF.Min(closest, Vector3.Distance(leaving.Node.Position, next.Node.Position));
            rig.Host.Step();
        }
        Assert.True(next.Ready);
        // If the two were never out at the same time, closest is still float.MaxValue and the
        // check passes, as it should.
        Assert.True(closest > 12f, $"the ships came within {closest} units of each other");
    }

    /// <summary>
    /// The bay costs 100, and exactly 100 is enough. One short costs the fee of 5, 99 to 94, and
    /// the fee may again lead below zero, 3 to -2.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(99, 94, false)]
    [InlineData(3, -2, false)]
    public void PurchaseButton_OpensABayAndSendsAShipAtOnce_ElseChargesTheFee(int cash, int expectedCash, bool bought)
    {
        using var rig = LevelFixture.Floor();
        Events.InvokeShowUI(Events.UITypes.Ship);
        rig.Host.RunFor(0.6f);
        // Set after the panel has come up, so the click meets exactly this amount.
        rig.Run.SetCash(cash);
        Assert.True(rig.Host.Click(rig.Parts.ShipButton));
        Assert.Equal(expectedCash, rig.Run.Cash);
        // Read by index because a fee that takes the cash below zero can bring a further message
        // after this one.
        Assert.Equal(bought ? "You've expanded your ship bays by 1." : "Insufficient funds to expand ships.  NSF fee of 5$!", rig.Requests[0].Message);
        Assert.Equal(Events.DialogTypes.Dialog, rig.Requests[0].Kind);
        Assert.Equal(bought ? 1 : 0, rig.Run.ShipSlots);
        var bay = rig.Parts.Bays[0];
        Assert.Equal(bought, bay.Node.ActiveInScene);
        if (bought) Assert.Equal("Ship Small", bay.Ship!.Node.Name);
    }

    [Fact]
    public void SlotCounts_SetShipSizeAndPrice_ServeTheNewBayFirst_AndTheFourthRemovesTheButton()
    {
        using var rig = LevelFixture.Floor();
        var ships = rig.Parts.Ships;
        var bays = rig.Parts.Bays;
        int[] prices = { 100, 300, 500 };
        for (int slot = 1; slot <= 3; slot++)
        {
            Events.InvokeShipSlotsChanged(slot);
            Assert.Equal(slot, bays.Count(b => b.Node.ActiveInScene));
            // No step lies between the event and this check, so the ship must be assigned while
            // the event is handled.
            Assert.NotNull(bays[slot - 1].Ship);
            Assert.Equal(slot, rig.Run.ShipSize);
            Assert.Equal(prices[slot - 1], ships.NextBuy);
            Assert.Equal("$" + prices[slot - 1], ships.Pricing!.Content);
        }
        // The ship sent as a slot is counted is chosen with the size from before it: the second bay's is small.
        Assert.Equal("Ship Small", bays[0].Ship!.Node.Name);
        Assert.Equal("Ship Small", bays[1].Ship!.Node.Name);

        // The last bay changes neither size nor price: there are three size classes, and nothing
        // is left to buy.
        Events.InvokeShipSlotsChanged(4);
        Assert.True(bays[3].Node.ActiveInScene);
        Assert.Equal(3, rig.Run.ShipSize);
        Assert.Equal(500, ships.NextBuy);
        Assert.Equal("$500", ships.Pricing!.Content);
        rig.Host.Step();
        Assert.True(rig.Parts.ShipButton.IsDestroyed);
    }

    [Theory]
    // ship size class -> expected share of small, medium and large ships
    [InlineData(1, 1.0, 0.0, 0.0)]
    [InlineData(2, 0.6, 0.4, 0.0)]
    [InlineData(3, 0.5, 0.3, 0.2)]
    [InlineData(0, 0.0, 0.0, 0.0)]
    [InlineData(4, 0.0, 0.0, 0.0)]
    public void ShipKinds_FollowTheSizeClass(int shipSize, double small, double medium, double large)
    {
        using var rig = LevelFixture.Floor();
        // Set directly, without a slot event, so that no bay opens and classes outside 1 to 3 can
        // be tried.
        rig.Run.ShipSize = shipSize;
        var ships = rig.Parts.Ships;
        // With 3000 draws a share of 0.5 has a standard deviation of about 0.009, so the tolerance
        // of 0.03 is more than three times that.
        const int draws = 3000;
        var counts = new Dictionary<string, int> { ["Ship Small"] = 0, ["Ship Medium"] = 0, ["Ship Large"] = 0, ["none"] = 0 };
        // No template counts as "none"; for classes 0 and 4 all draws must land there, since the
        // other three shares are expected to be 0.
        for (int i = 0; i < draws; i++) counts[ships.ChooseTemplate()?.Name ?? "none"]++;
        Assert.InRange(counts["Ship Small"] / (double)draws, small - 0.03, small + 0.03);
        Assert.InRange(counts["Ship Medium"] / (double)draws, medium - 0.03, medium + 0.03);
        Assert.InRange(counts["Ship Large"] / (double)draws, large - 0.03, large + 0.03);

        // A size class outside 1..3 sends no ship at all, even to a new bay.
        rig.OpenBays(1);
        // Opening the bay also changes the size class, but the ship is chosen with the class from
        // before, so the value set above still decides.
        Assert.Equal(shipSize is >= 1 and <= 3, rig.Parts.Bays[0].Ship is not null);
    }

    [Fact]
    public void Ship_FliesIn_OpensUp_StaysItsTime_AndLeavesEmptyPayingNothing()
    {
        using var rig = LevelFixture.Floor();
        rig.OpenBays(1);
        var bay = rig.Parts.Bays[0];
        var ship = bay.Ship!;
        var shipNode = ship.Node;
        var colliders = shipNode.GetComponentsInChildren<Collider>(includeInactive: true);
        // Needed because Assert.All passes on an empty list, which would make the collider checks
        // below meaningless.
        Assert.NotEmpty(colliders);
        Assert.InRange(bay.Duration, 10f, 35f);
        Assert.True(bay.Filler!.DisplayGroup!.ActiveInScene);

        // Approach: from 20 out and 5 up, closed, nothing can touch it.
        Assert.Equal(bay.Node.Position + new Vector3(20, 5, 0), shipNode.Position);
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.Arrived);
        Assert.False(ship.Ready);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        // With the second already flown, the ship has 2.5 s in all to arrive.
        Assert.True(rig.Host.RunUntil(() => rig.Arrived == 1, 90));
        Assert.Equal(bay.Node.Position, shipNode.Position);
        Assert.True(ship.Ready);
        Assert.All(colliders, c => Assert.True(c.Enabled));

        rig.Host.RunFor(3f);
        Assert.Equal(bay.Elapsed / bay.Duration, bay.Filler.FillAmount, 4);

        // The longest stay is 35 s, so 40 s of frames are enough for whatever duration was drawn.
        Assert.True(rig.Host.RunUntil(() => bay.Available, 60 * 40));
        Assert.Equal(0f, bay.Elapsed);
        Assert.False(bay.Filler.DisplayGroup.ActiveInScene);
        Assert.Equal(0, bay.ChildHolder!.ChildCount);
        // The ship is moved from the bay to the scene root as it leaves, which frees the bay while
        // the ship is still flying off.
        Assert.Equal(rig.Host.Scene.Root, shipNode.Parent);
        Assert.True(ship.IsLeaving);
        // Single also proves that nothing else asked for a dialog during the whole stay. An empty
        // ship still reports its payment, as a zero.
        Assert.Equal(("Received $0 for shipment", Events.DialogTypes.Toast), rig.Requests.Single());
        Assert.Equal(new[] { 0 }, rig.Earned);
        Assert.Equal(100, rig.Run.Cash);

        // The lid takes a second to close; until then the ship can still be touched.
        rig.Host.RunFor(0.9f);
        Assert.True(ship.Ready);
        // Now 1.1 s after the departure began, just past the closing of the lid.
        rig.Host.RunFor(0.2f);
        Assert.False(ship.Ready);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Assert.True(shipNode.Position.X > bay.Node.Position.X + 0.3f);   // slow at first, then away
        rig.Host.RunFor(1f);
        Assert.False(shipNode.ActiveInScene);
        // The departed ship is not destroyed but switched off and returned, so its pool must have
        // PooledShips idle ones.
        Assert.Equal(SunsideDock.Game.Simulation.TruckManager.PooledShips, rig.Host.Scene.PoolOf(shipNode)!.Idle);
    }
}
