using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;

namespace SunsideDock.Game.Tests.Simulation;

/// <summary>The money loop as a player meets it, driven only by clicks, taps and a drag.</summary>
public class EndToEndTests
{
    [Fact]
    public void BuyAndOpenADock_DragItsCrateOntoADockedShip_AndTheShipPaysForIt()
    {
        // Enough cash for a dock, a bay and the packing, so the run is not lost on the way.
        using var rig = LevelFixture.Floor(level: l => l.StartingCash = 500);
        var host = rig.Host;
        Events.InvokeShowUI(Events.UITypes.Dock);
        Events.InvokeShowUI(Events.UITypes.Ship);
        host.RunFor(1f);

        Assert.True(host.Click(rig.Parts.DockButton), "the dock purchase button is on screen");
        var dock = rig.Parts.Makers[0];
        host.RunFor(1.5f);
        Assert.True(dock.IsShown);
        host.Tap(rig.ScreenPoint(dock.Node.Position));

        Assert.True(host.Click(rig.Parts.ShipButton), "the ship purchase button is on screen");
        Assert.True(host.RunUntil(() => rig.Arrived >= 1, 60 * 20), "a ship docks in the new bay");
        var ship = rig.Parts.Bays[0].Ship!;

        Assert.True(host.RunUntil(() => rig.Manufactured >= 1, 60 * 10), "the dock packs a crate and its robot sets it loose");
        var crate = dock.MakerBot!.BoxedItem!.GetComponent<Box>()!;
        host.Tap(rig.ScreenPoint(dock.Node.Position)); // close the dock: one crate is enough
        host.RunFor(0.3f);

        host.Drag(rig.ScreenPoint(crate.Part!.Position), rig.ScreenPoint(ship.BoxHolder!.Position), 30);
        Assert.True(crate.IsStowed, "the crate was dragged into the hold");

        int expected = crate.Value * ship.TruckSize;
        Assert.True(host.RunUntil(() => rig.Earned.Count > 0, 60 * 40), "the ship leaves within its stay and pays");
        Assert.Equal(new[] { expected }, rig.Earned);
        Assert.Contains(("Received $" + expected + " for shipment", Events.DialogTypes.Toast), rig.Requests);
    }
}
