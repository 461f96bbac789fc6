using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

/// <summary>Ships come from the level's pool: a ship that flew off, or was cleared away with crates aboard, comes back as a new one.</summary>
public class ShipPoolTests
{
    [Theory]
    [InlineData(false)]   // paid and flown off
    [InlineData(true)]    // cleared from its bay at once, cargo and all
    public void AShipBackInThePool_FliesInAgainShutAndEmpty_AndTakesAndPaysAsANewOne(bool immediate)
    {
        using var rig = LevelFixture.Floor();
        rig.OpenBays(1);
        var bay = rig.Parts.Bays[0];
        bay.ClearHolder(true);
        var template = ShipSmallTemplate.Create();
        bay.LoadTruck(template);
        var ship = rig.WaitForDockedShip(bay);
        var node = ship.Node;
        var pool = rig.Host.Scene.Pool(template);
        var trail = node.GetComponent<EngineTrail>()!;
        Assert.True(trail.Nozzles[0].AliveCount > 0, "no trail on the way in");

        var crates = rig.Host.Scene.Pool(CrateTemplate.Create());
        Stow(rig, crates, ship);
        bay.ClearHolder(immediate);
        rig.Host.RunFor(Truck.DepartSeconds + 0.1f);
        Assert.False(node.ActiveInScene);
        Assert.Equal(1, pool.Idle);
        // The crate aboard went back to its own pool, not into the next life of the ship.
        Assert.Equal(1, crates.Idle);
        Assert.Empty(node.GetComponentsInChildren<Box>(includeInactive: true));

        bay.LoadTruck(template);
        Assert.Same(node, bay.Ship!.Node);
        Assert.Equal(bay.ChildHolder!.Position + Truck.ApproachOffset, node.Position);
        Assert.False(ship.Ready || ship.IsLeaving);
        Assert.Equal(ship.Closed, ship.Lid!.LocalPosition);
        Assert.All(node.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
        Assert.Equal(0f, trail.Heat);
        Assert.All(trail.Nozzles, n => Assert.Equal(0, n.AliveCount));
        Assert.False(node.GetComponentInChildren<HoldGlow>()!.Lit);

        int arrived = rig.Arrived;
        Assert.Same(ship, rig.WaitForDockedShip(bay));
        Assert.Equal(arrived + 1, rig.Arrived);
        Assert.Equal(bay.ChildHolder.Position, node.Position);
        var second = Stow(rig, crates, ship);
        int cash = rig.Run.Cash;
        bay.ClearHolder(false);
        Assert.Equal(cash + second.Value, rig.Run.Cash);
    }

    /// <summary>A crate from the pool put into the ship's hold as a drag would.</summary>
    private static Box Stow(LevelFixture rig, NodePool crates, Truck ship)
    {
        var node = crates.Take(new Vector3(-6, 0, -2), Quaternion.Identity);
        Helper.SetLoose(node);
        rig.Host.Step();
        var box = node.GetComponent<Box>()!;
        box.Part!.GetComponent<RigidBody>()!.Teleport(ship.BoxHolder!.Position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        Assert.True(rig.Host.RunUntil(() => box.IsStowed, 30), "the hold did not take the crate");
        return box;
    }
}
