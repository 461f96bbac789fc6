/*
 * Checks what the physics world holds and reports as nodes, colliders and bodies are switched off
 * and on, added late, destroyed or carried over to another scene. Three tests share the scene from
 * CrateOnFloorInZone, the others build their own. After a change they read the callback logs, the
 * resulting poses or the world's counts, which keep bodies, static colliders and triggers apart.
 * JitterBodyCount also takes in the floor's static body and parked bodies, so it can be higher
 * than BodyCount.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class LifecycleTests
{
    private static HeadlessHost CrateOnFloorInZone() => Host(s =>
    {
        Floor(s.Root).Add(new ContactLog());
        var zone = s.Root.CreateChild("Zone");
        // The zone reaches from y = -2 to 2 and 10 to each side, so the crate, centred at 0.5, is
        // inside from the start. The floor lies partly in it too, yet the tests expect a single
        // entry, the crate's.
        zone.Add(new BoxCollider { Size = new Vector3(20, 4, 20), IsTrigger = true });
        zone.Add(new TriggerLog());
        Crate(s.Root, new Vector3(0, 0.5f, 0)).Add(new ContactLog());
    });

    [Fact]
    public void DeactivatedNode_LeavesTheWorld_AndComesBackWhereItsNodeIsNow()
    {
        using var host = CrateOnFloorInZone();
        var crate = host.Node("Crate");
        var contacts = host.Node("Floor").GetComponent<ContactLog>()!;
        var zone = host.Node("Zone").GetComponent<TriggerLog>()!;
        host.RunFor(2f);
        Assert.Single(contacts.Others);
        Assert.Single(zone.Entered);

        crate.SetActive(false);
        Assert.Equal(0, host.World().BodyCount);
        Assert.Equal(2, host.World().JitterBodyCount);   // the floor, and the crate's body parked for its return
        // The ray ends at y = 0.8: low enough to hit the crate, whose top was at 1, but short of
        // the floor's top at 0. A hit could only mean that the crate is still there.
        Assert.False(host.World().Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 4.2f, out _));
        // Moved while out of the world, to a spot above the zone's top at 2, so that on its return
        // the crate falls into the zone and onto the floor afresh.
        crate.Position = new Vector3(5, 3, 0);
        host.RunFor(2f);
        Assert.Single(contacts.Others);
        Assert.Empty(zone.Exited);   // it left the world, not the zone

        crate.SetActive(true);
        Assert.Equal(new Vector3(5, 3, 0), crate.Position);
        host.RunFor(2f);
        Assert.Equal(5f, crate.Position.X, 2);
        Assert.Equal(0.5f, crate.Position.Y, 1);
        Assert.Equal(2, contacts.Others.Count);
        Assert.Equal(2, zone.Entered.Count);
    }

    [Fact]
    public void RemovedAndReaddedBetweenSteps_CountsAsANewEntry()
    {
        using var host = CrateOnFloorInZone();
        var crate = host.Node("Crate");
        var contacts = crate.GetComponent<ContactLog>()!;
        var zone = host.Node("Zone").GetComponent<TriggerLog>()!;
        host.RunFor(2f);

        // No step runs between the two calls and the pose stays the same, yet the old pairs must
        // be forgotten when the crate leaves, or no second entry would be logged.
        crate.SetActive(false);
        crate.SetActive(true);
        host.Step(3);
        Assert.Equal(2, contacts.Others.Count);
        Assert.Equal(2, zone.Entered.Count);
        Assert.Empty(zone.Exited);
    }

    [Fact]
    public void DisabledZone_ForgetsWhatWasInside_AndReportsItAgainWhenSwitchedOn()
    {
        using var host = CrateOnFloorInZone();
        var zoneNode = host.Node("Zone");
        var zone = zoneNode.GetComponent<TriggerLog>()!;
        host.RunFor(1f);
        zoneNode.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFor(1f);
        Assert.Single(zone.Entered);
        Assert.Empty(zone.Exited);
        zoneNode.GetComponent<BoxCollider>()!.Enabled = true;
        // One step is enough, as the crate has been lying in the zone's space all along.
        host.Step();
        Assert.Equal(2, zone.Entered.Count);
    }

    [Fact]
    public void Destroyed_StopsCallbacks_AndASceneChangeEmptiesTheWorldButForKeptNodes()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            var zone = s.Root.CreateChild("Zone");
            zone.Add(new SphereCollider { Radius = 3f, IsTrigger = true });
            for (int i = 0; i < 5; i++) Crate(s.Root, new Vector3(i * 2 - 4, 1 + i, 0), name: "Crate" + i);
            var compound = s.Root.CreateChild("Compound");
            compound.Position = new Vector3(0, 2, 4);
            compound.Add(new RigidBody());
            compound.CreateChild("A").Add(new BoxCollider());
            compound.CreateChild("B").Add(new SphereCollider { Center = new Vector3(0, 1, 0) });
            var kept = Crate(s.Root, new Vector3(8, 1, 0), name: "Kept");
            Scenes.KeepAcrossScenes(kept);
        }, scene1: s => { });
        var floorLog = host.Node("Floor").GetComponent<ContactLog>()!;
        host.RunFor(0.2f);
        Spawner.Destroy(host.Node("Crate4"));   // still in the air
        host.RunFor(3f);
        Assert.DoesNotContain(floorLog.Others, n => n.Name == "Crate4");
        // Crate0 to Crate3, Compound and Kept make six; Compound counts once although it has two
        // colliders.
        Assert.Equal(6, host.World().BodyCount);
        Assert.Equal(1, host.World().StaticColliderCount);
        Assert.Equal(1, host.World().TriggerCount);

        host.Engine.MakeCurrent();
        Scenes.Load(1);
        host.Step(2);
        Assert.Equal(1, host.World().BodyCount);   // the kept crate, falling on
        Assert.Equal(0, host.World().StaticColliderCount);
        Assert.Equal(0, host.World().TriggerCount);
        // Parked bodies would show up in this count, so 1 means that the old scene's bodies are
        // gone from Jitter too.
        Assert.Equal(1, host.World().JitterBodyCount);

        // The kept crate is looked up under Persistent, not in the new scene, which is where
        // host.Node would search.
        Spawner.Destroy(host.Engine.Persistent.Find("Kept"));
        host.Step();
        Assert.Equal(0, host.World().BodyCount);
        Assert.Equal(0, host.World().JitterBodyCount);
    }

    [Fact]
    public void ColliderBeforeBody_OrBodyAddedLater_MakesTheColliderAShapeOfTheBody()
    {
        using var host = Host(s =>
        {
            var first = s.Root.CreateChild("First");
            first.Position = new Vector3(0, 10, 0);
            first.Add(new BoxCollider());
            first.Add(new RigidBody());
            var ledge = s.Root.CreateChild("Ledge");   // static until it gets a body
            ledge.Position = new Vector3(5, 10, 0);
            ledge.Add(new BoxCollider());
        });
        var first = host.Node("First");
        var ledge = host.Node("Ledge");
        // Only Ledge counts: First's collider belongs to its body although it was added before the
        // body.
        Assert.Equal(1, host.World().StaticColliderCount);
        host.RunFor(1f);
        // A second of free fall is about 4.9 m, from 10 down to roughly 5.1.
        Assert.True(first.Position.Y < 6f);
        Assert.Equal(10f, ledge.Position.Y);

        ledge.Add(new RigidBody());
        host.RunFor(1f);
        Assert.True(ledge.Position.Y < 6f);
        Assert.Equal(0, host.World().StaticColliderCount);
        Assert.Same(ledge.GetComponent<RigidBody>(), ledge.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void DisabledBody_LeavesItsCollidersStatic_AndAColliderAddedToALiveBodyJoinsIt()
    {
        using var host = Host(s =>
        {
            var shelf = Crate(s.Root, new Vector3(0, 5, 0), name: "Shelf");
            shelf.GetComponent<RigidBody>()!.Enabled = false;   // a crate frozen in place
            Crate(s.Root, new Vector3(0, 7, 0), name: "Falling");
        });
        var shelf = host.Node("Shelf");
        host.RunFor(2f);
        Assert.Equal(5f, shelf.Position.Y);
        Assert.Equal(6f, host.Node("Falling").Position.Y, 1);   // rests on the frozen crate
        Assert.Null(shelf.GetComponent<BoxCollider>()!.AttachedRigidBody);

        var falling = host.Node("Falling");
        var arm = falling.CreateChild("Arm");
        arm.LocalPosition = new Vector3(2, 0, 0);
        arm.Add(new BoxCollider());
        // The arm sits 2 to the side of the crate at about y = 6, and the shelf spans only x =
        // -0.5 to 0.5, so the ray at x = 2 can meet nothing else. No step runs first: the query
        // itself must see the new collider.
        Assert.True(host.World().Raycast(new Ray(new Vector3(2, 20, 0), -Vector3.UnitY), 30f, out var hit));
        Assert.Same(arm, hit.Node);
        Assert.Same(falling.GetComponent<RigidBody>(), arm.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }
}
