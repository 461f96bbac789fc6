/*
 * Plays a level through the pointer and turns the outcome into text, so that two runs can be
 * compared for equality as a whole. PlaySession sets up a seeded rig, buys and opens a dock and a
 * bay, and then alternates between stepping and dragging until the game clock reaches 60 seconds.
 * The other test builds the complete level scene instead of the bare floor and checks that docks,
 * bays, panels and sounds are connected.
 */
using System.Numerics;
using System.Text;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

public class SessionTests
{
    /// <summary>
    /// A minute of play through the pointer: buy the free dock and a ship bay with the buttons, open the dock with
    /// a press, then drag every crate that has drifted clear of the docks onto whichever ship is open. Returns a
    /// record of everything that happened and where every crate ended up.
    /// </summary>
    private static string PlaySession(int seed)
    {
        // The first dock is free and the first bay costs 100, which leaves 200 to pay for packing
        // until ships bring money in.
        using var rig = LevelFixture.Floor(seed: seed, level: l => l.StartingCash = 300);
        var host = rig.Host;
        Events.InvokeShowUI(Events.UITypes.Dock);
        Events.InvokeShowUI(Events.UITypes.Ship);
        host.RunFor(0.6f);
        Assert.True(host.Click(rig.Parts.DockButton));
        Assert.True(host.Click(rig.Parts.ShipButton));
        host.RunFor(1.1f);
        var dock = rig.Parts.Makers[0];
        host.Tap(rig.ScreenPoint(dock.Node.Position + new Vector3(0, 1.5f, 0)));
        Assert.True(dock.OpenState);

        int drags = 0;
        while (LevelFixture.Time < 60)
        {
            // IsLeaving is needed beside Ready: a ship sent away stays Ready for about a second
            // while its lid closes.
            var ship = rig.Parts.Bays.Select(b => b.Ship).FirstOrDefault(s => s is { Ready: true, IsLeaving: false });
            // Only crates directly under the scene root are loose; one in a robot's gripper or a
            // ship's hold has another parent.
            var crate = rig.Crates().FirstOrDefault(b => !b.IsStowed && !b.IsBreaking && b.Part is { } p &&
                                                          b.Node.Parent == host.Scene.Root && p.Position.Z < -2f);
            if (ship is null || crate is null)
            {
                // Nothing else moves time on in this branch, so without the step the loop would
                // never end.
                host.Step();
                continue;
            }
            host.Drag(rig.ScreenPoint(crate.Part!.Position), rig.ScreenPoint(ship.BoxHolder!.Position), 15);
            drags++;
        }
        // These minimums give the comparison its worth: two sessions in which nothing happened
        // would also produce equal records.
        Assert.True(drags >= 5, $"only {drags} drags");
        Assert.True(rig.Manufactured >= 15);
        Assert.Contains(rig.Earned, e => e > 0);

        var record = new StringBuilder();
        record.Append($"cash {rig.Run.Cash} made {rig.Manufactured} broken {rig.Destroyed} arrived {rig.Arrived} drags {drags}\n");
        record.Append("earned ").AppendJoin(',', rig.Earned).Append('\n');
        record.Append("scores ").AppendJoin(',', rig.Scores.Select(s => $"{s.Score}@{s.Position}")).Append('\n');
        foreach (var bay in rig.Parts.Bays) record.Append($"bay {bay.Available} {bay.Elapsed} {bay.Duration}\n");
        // Crates are written in the order the scene returns them, unsorted, so a difference in
        // order makes the records differ as well.
        foreach (var box in rig.Crates())
            record.Append($"crate {box.Value} {box.Health} {box.Node.Position} {box.Part?.Position} {box.Part?.Rotation}\n");
        return record.ToString();
    }

    [Fact]
    public void ASeededSession_PlayedTwice_EndsTheSame_AndAnotherSeedDoesNot()
    {
        // The rig is disposed when PlaySession returns, so the sessions run one after another,
        // each on a new host.
        string first = PlaySession(11);
        string again = PlaySession(11);
        Assert.Equal(first, again);
        Assert.NotEqual(first, PlaySession(12));
    }

    [Fact]
    public void TheWholeLevelScene_HoldsTheShippingFloor_WithEverySoundFound()
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        var scene = rig.Host.Scene;
        var docks = scene.FindFirst<DockManager>()!;
        // Counts different, non-null docks: two slots pointing at the same dock would give 3.
        Assert.Equal(4, new[] { docks.Slot1, docks.Slot2, docks.Slot3, docks.Slot4 }.Distinct().Count(m => m is not null));
        Assert.All(new[] { docks.Slot1!, docks.Slot2!, docks.Slot3!, docks.Slot4! }, m =>
        {
            Assert.NotNull(m.MakerBot!.BoxTemplate);
            Assert.Equal(m.MakerShut, m.Node.Position);
        });
        Assert.False(docks.DockUI!.ActiveInScene);
        var ships = scene.FindFirst<TruckManager>()!;
        Assert.Equal(4, ships.Holders.Length);
        Assert.All(ships.Holders, b => Assert.False(b.Node.ActiveInScene));
        Assert.False(ships.TruckUI!.ActiveInScene);
        Assert.NotNull(scene.Find("Sun")!.GetComponent<BoxCrash>());

        // A dock and a bay at work, so that every template has been built once.
        Events.InvokeBuilderSlotsChanged(1);
        Events.InvokeShipSlotsChanged(1);
        rig.Host.RunFor(1.1f);
        docks.Slot1!.Open();
        // The first bay only gets a small ship, so the other two sizes are spawned by hand, far
        // off to the side, to have their sounds looked up too.
        foreach (var t in new[] { ships.ShipMediumTemplate!, ships.ShipLargeTemplate! }) Spawner.Spawn(t, new Vector3(60, 0, 0), Quaternion.Identity);
        // The first crate is packed at 3 s and let go 1.2 s later, at 4.2 s; the second is not
        // packed before 6 s, so exactly one is counted.
        rig.Host.RunFor(4.5f);
        Assert.Equal(1, rig.Manufactured);
        Assert.DoesNotContain(rig.Host.LogLines, l => l.StartsWith("Sound not found", StringComparison.Ordinal));
    }
}
