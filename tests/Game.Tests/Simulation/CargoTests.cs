/*
 * Covers how a docked ship's hold takes crates in and pays for them. A ship is parked in the first
 * bay, crates are dragged over its hold or left where it will land, and the fixture's logs of
 * scores, requests and earnings are compared with the run's cash. Taking a crate in stows it,
 * parents it to the hold and logs a score; the money comes later, when ClearHolder(false) sends
 * the ship off. The tests therefore read the cash beforehand and check it straight after that
 * call. Crates that are breaking, or that arrive after the payment, must add nothing.
 */
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

public class CargoTests
{
    /// <summary>
    /// Sizes other than 1 and 2 fall through to the large ship, so 3 gives the large one.
    /// </summary>
    private static Template ShipOfSize(int size) => size switch
    {
        1 => ShipSmallTemplate.Create(),
        2 => ShipMediumTemplate.Create(),
        _ => ShipLargeTemplate.Create(),
    };

    /// <summary>Opens the first bay and parks a ship of the given size in it; returns it once its lid is open.</summary>
    private static Truck DockedShip(LevelFixture rig, int size)
    {
        rig.OpenBays(1);
        var bay = rig.Parts.Bays[0];
        // Callers later expect a single entry in Earned, so clearing with true must not report
        // earnings as ClearHolder(false) does.
        bay.ClearHolder(true);
        bay.LoadTruck(ShipOfSize(size));
        return rig.WaitForDockedShip(bay);
    }

    /// <summary>
    /// The drag starts from the Part's present position, since it is the Part that moves under
    /// physics and the pointer. Box.Part must already be set, which is so once the crate has had
    /// its first frame.
    /// </summary>
    private static void DragOnto(LevelFixture rig, Box box, Vector3 world, int frames = 20) =>
        rig.Host.Drag(rig.ScreenPoint(box.Part!.Position), rig.ScreenPoint(world), frames);

    [Fact]
    public void ARobotsCrate_DraggedOntoADockedShip_IsTakenIn_ShowsItsPrice_AndIsPaidWhenTheShipLeaves()
    {
        using var rig = LevelFixture.Floor();
        var ship = DockedShip(rig, 1);
        var hold = ship.BoxHolder!;
        var dock = rig.ShowDock(1);
        dock.Open();
        Assert.True(rig.Host.RunUntil(() => rig.Manufactured == 1, 60 * 5));
        var box = dock.MakerBot!.BoxedItem!.GetComponent<Box>()!;
        rig.Host.RunFor(0.3f);
        // Read before the crate is stowed, so the check after ClearHolder(false) covers both
        // moments: a payment made on stowing as well would show up as a surplus.
        int cashBefore = rig.Run.Cash;
        dock.Close(false);

        DragOnto(rig, box, hold.Position);

        Assert.True(box.IsStowed);
        // The crate's node becomes a child of the hold, which is what carries it along with the
        // ship.
        Assert.Equal(hold, box.Node.Parent);
        Assert.Equal(Box.StowedHealth, box.Health);
        var part = box.Part!;
        Assert.False(part.GetComponent<MouseCollect>()!.Enabled);
        Assert.False(part.GetComponent<MouseCollect>()!.Follow);
        var shapes = new List<Collider>();
        part.GetComponents(shapes);
        Assert.NotEmpty(shapes);
        Assert.All(shapes, c => Assert.False(c.Enabled));
        Assert.True(part.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(part.GetComponent<RigidBody>()!.IsSimulated);   // cargo rides the hold, out of the physics world

        var (score, at) = Assert.Single(rig.Scores);
        Assert.Equal(box.Value, score);
        var popup = rig.Host.Scene.Find("Score Popup")!;
        Assert.Equal(box.Value.ToString(), popup.GetComponentInChildren<WorldText>()!.Content);
        Assert.True(Vector3.Distance(at, popup.Position) < 1e-3f);
        // Taken while the pop-up is new, as the base for the shrink check: one second later the
        // text must be below 80% of this size.
        float size = popup.GetComponentInChildren<WorldText>()!.Size;
        rig.Host.RunFor(1f);
        // It sinks into the hold while its price shrinks away.
        Assert.True(Vector3.Distance(hold.Position + BoxHolder.StowOffset, box.Node.Position) < 1e-3f);
        Assert.True(popup.GetComponentInChildren<WorldText>()!.Size < size * 0.8f);
        // With the second already run this makes 2.1 s since the crate was stowed, enough for the
        // pop-up to end.
        rig.Host.RunFor(1.1f);
        // Gone from view, back in the scene's pool of pop-ups.
        Assert.False(popup.ActiveInScene);
        Assert.Equal(1, rig.Host.Scene.Pool(ScorePopupTemplate.Shared).Idle);

        // The crate is worth its value in a small ship; the player may not drag it out again.
        rig.Host.Drag(rig.ScreenPoint(part.Position), rig.ScreenPoint(new Vector3(0, 0, -5)));
        Assert.Equal(hold, box.Node.Parent);

        // Payment happens inside this call: the toast, the cash and the earnings are checked with
        // no frame run in between.
        rig.Parts.Bays[0].ClearHolder(false);
        Assert.Equal("Received $" + box.Value + " for shipment", rig.Requests.Last().Message);
        Assert.Equal(Events.DialogTypes.Toast, rig.Requests.Last().Kind);
        Assert.Equal(cashBefore + box.Value, rig.Run.Cash);
        Assert.Equal(new[] { box.Value }, rig.Earned);
        // The crate goes back to its pool when the ship has finished leaving, so the departure has
        // to play out first.
        rig.Host.RunFor(2.1f);
        // Gone with the ship, back in the scene's pool of crates.
        Assert.False(box.Node.ActiveInScene);
        Assert.False(box.IsStowed);
        Assert.Equal(Helper.PooledCrates, rig.Host.Scene.Pool(dock.MakerBot!.BoxTemplate!).Idle);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheShipsSizeMultipliesEachCratesValue_InThePopupAndThePayment(int size)
    {
        // For size 2 the crates are worth 4, 5 and 6, the scores must read 8, 10 and 12, and the
        // payment is 15 * 2 = 30 in one sum.
        using var rig = LevelFixture.Floor();
        var ship = DockedShip(rig, size);
        Assert.Equal(size, ship.TruckSize);
        int cash = rig.Run.Cash;
        var values = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Starting points 4 units apart and hold offsets of -1, 0 and 1 give the crates
            // separate places on the floor and in the hold.
            var box = rig.SpawnCrate(new Vector3(-6 + 4 * i, 0, -2));
            // Set after SpawnCrate, because the crate picks its own value in its first frame and
            // would overwrite an earlier one.
            box.Value = 4 + i;
            values.Add(box.Value);
            DragOnto(rig, box, ship.BoxHolder!.Position + new Vector3(i - 1, 0, 0));
            Assert.True(box.IsStowed);
        }
        // Compares in order too: scores must be logged in the order the crates were dropped in.
        Assert.Equal(values.Select(v => v * size), rig.Scores.Select(s => s.Score));
        rig.Parts.Bays[0].ClearHolder(false);
        int total = values.Sum() * size;
        Assert.Equal("Received $" + total + " for shipment", rig.Requests.Last().Message);
        Assert.Equal(cash + total, rig.Run.Cash);
        Assert.Equal(new[] { total }, rig.Earned);
    }

    [Fact]
    public void ACrateBreakingInTheHold_IsNotPaidFor()
    {
        // The crates are worth 4 and 6. The first breaks, so the shipment brings 6 instead of 10.
        using var rig = LevelFixture.Floor();
        var ship = DockedShip(rig, 1);
        int cash = rig.Run.Cash;
        var boxes = new List<Box>();
        for (int i = 0; i < 2; i++)
        {
            var box = rig.SpawnCrate(new Vector3(-6 + 4 * i, 0, -2));
            box.Value = 4 + 2 * i;
            DragOnto(rig, box, ship.BoxHolder!.Position + new Vector3(i - 0.5f, 0, 0));
            Assert.True(box.IsStowed);
            boxes.Add(box);
        }
        // Knocked to pieces in the hold, still falling apart there as the ship leaves.
        boxes[0].Health = 0f;
        // Health is looked at during a frame, so one step is needed before the crate counts as
        // breaking.
        rig.Host.Step();
        Assert.True(boxes[0].IsBreaking);
        rig.Parts.Bays[0].ClearHolder(false);
        Assert.Equal("Received $6 for shipment", rig.Requests.Last().Message);
        Assert.Equal(cash + 6, rig.Run.Cash);
    }

    [Fact]
    public void ACrateDrawnInOnTheShipsWay_IsTakenInWhenTheLidOpens_NotDuringTheApproach()
    {
        using var rig = LevelFixture.Floor();
        // Without the pull towards the sun the crate stays on the bay's spot until the ship gets
        // there.
        Physics.Gravity = Vector3.Zero;
        // No LoadTruck here: opening the bay brings a ship by itself, and the test needs its whole
        // approach.
        rig.OpenBays(1);
        var bay = rig.Parts.Bays[0];
        var box = rig.SpawnCrate(bay.Node.Position);
        rig.Host.RunFor(1.5f);
        Assert.False(box.IsStowed);
        // The 1.5 s above end before the lid opens; the hold must then take the crate within 60
        // more frames.
        Assert.True(rig.Host.RunUntil(() => box.IsStowed, 60));
        Assert.Equal(1, rig.Arrived);
    }

    [Fact]
    public void AfterTheShipHasBeenPaid_ItsHoldLeavesNewCratesOutside()
    {
        using var rig = LevelFixture.Floor();
        var ship = DockedShip(rig, 1);
        // Clears an empty hold, which still reports earnings of 0; that is the lone entry expected
        // in Earned below.
        rig.Parts.Bays[0].ClearHolder(false);
        Assert.True(ship.Ready);    // the lid is still closing
        var box = rig.SpawnCrate(new Vector3(10, 0, 0));
        // A short drag of 10 frames, so the crate arrives while the ship is still Ready. The next
        // check confirms it, which rules out a closed lid as the reason the crate stays outside.
        DragOnto(rig, box, ship.BoxHolder!.Position, frames: 10);
        Assert.True(ship.Ready);
        rig.Host.Step(5);
        Assert.False(box.IsStowed);
        Assert.Equal(rig.Host.Scene.Root, box.Node.Parent);
        Assert.Empty(rig.Scores);
        Assert.Equal(new[] { 0 }, rig.Earned);
        rig.Host.RunFor(2f);
        Assert.False(box.Node.IsGone);
    }

    [Fact]
    public void ACrateStowedLateInItsLife_GoesWithTheShipAndIsPaidFor()
    {
        using var rig = LevelFixture.Floor();
        Physics.Gravity = Vector3.Zero;
        var box = rig.SpawnCrate(new Vector3(-10, 0, -6));
        // Uses up most of the crate's 120 s before it is stowed. Docking and the 15 s afterwards
        // carry it past the limit, so it survives only if stowing stops the expiry.
        rig.Host.RunFor(110f);
        var ship = DockedShip(rig, 1);
        DragOnto(rig, box, ship.BoxHolder!.Position);
        Assert.True(box.IsStowed);
        rig.Host.RunFor(15f);   // past the 120 s a crate may lie about
        Assert.False(box.Node.IsGone);
        int cash = rig.Run.Cash;
        rig.Parts.Bays[0].ClearHolder(false);
        Assert.Equal(cash + box.Value, rig.Run.Cash);
    }
}
