/*
 * Plays short physics scenes in a headless host and checks which nodes hear of a contact, how
 * often, and which node they are given. Each test builds its scene through Host, which has already
 * run one step when it returns, then lets time pass and reads the lists that the ContactLog
 * components filled. The lists hold node references and are mostly compared whole, so a repeated,
 * missing or misdirected call shows up. The scenes vary the make-up of a body, the reuse of a
 * freed body slot and what a handler does in the middle of delivery.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class ContactTests
{
    [Fact]
    public void Contact_ReportedOncePerEntry_OnBothSidesWithTheOtherNode()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            Crate(s.Root, new Vector3(0, 2, 0)).Add(new ContactLog());
        });
        var floor = host.Node("Floor");
        var crate = host.Node("Crate");
        var floorLog = floor.GetComponent<ContactLog>()!;
        var crateLog = crate.GetComponent<ContactLog>()!;

        host.RunFor(3f);   // lands, then rests (and falls asleep) for seconds
        Assert.Equal(new[] { floor }, crateLog.Others);
        Assert.Equal(new[] { crate }, floorLog.Others);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);

        // Knocked up: separates, lands again, and reports again.
        crate.GetComponent<RigidBody>()!.AddImpulse(new Vector3(0, 6, 0));
        // Ten steps are about a sixth of a second: at mass 1 the impulse gives 6 m/s upwards, so
        // the crate is some 0.8 m up and no second contact may be logged yet. It comes down after
        // about 1.2 s, well inside the next RunFor.
        host.Step(10);
        Assert.Single(crateLog.Others);
        host.RunFor(3f);
        Assert.Equal(new[] { floor, floor }, crateLog.Others);
        Assert.Equal(new[] { crate, crate }, floorLog.Others);
    }

    [Fact]
    public void Contact_CompoundBody_ReportsOncePerBodyPair_ToBodyNodeAndFirstTouchingCollider()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            var crate = s.Root.CreateChild("Crate");
            crate.Position = new Vector3(0, 2, 0);
            crate.Add(new RigidBody());
            crate.Add(new ContactLog());
            // Each part is 1 wide and centred 0.6 from the middle, so the two span -1.1 to -0.1
            // and 0.1 to 1.1 without overlapping. Half of their 0.5 height gives the resting
            // height of 0.25 checked below.
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                var part = crate.CreateChild(x < 0 ? "Left" : "Right");
                part.LocalPosition = new Vector3(x, 0, 0);
                part.Add(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
                part.Add(new ContactLog());
            }
        });
        host.RunFor(3f);
        var floor = host.Node("Floor");
        var crate = host.Node("Crate");
        // Both parts rest on the floor, yet the pair entered once.
        Assert.Equal(0.25f, crate.Position.Y, 1);
        Assert.Equal(new[] { floor }, crate.GetComponent<ContactLog>()!.Others);
        // Left was created first and is the one collider node told; Right's log must stay empty
        // although it touches the floor as well.
        Assert.Equal(new[] { floor }, crate.Find("Left")!.GetComponent<ContactLog>()!.Others);
        Assert.Empty(crate.Find("Right")!.GetComponent<ContactLog>()!.Others);
    }

    [Fact]
    public void Contact_OtherIsTheCollidersNode_ForACrateWhosePhysicalPartIsAChild()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            var crate = s.Root.CreateChild("Crate");
            crate.Position = new Vector3(0, 2, 0);
            crate.Add(new RigidBody());
            var part = crate.CreateChild("Physical");
            // Only the child is given the tag, so the check at the end tells the collider's node
            // from the body's node above it.
            part.Tag = "Box";
            part.Add(new BoxCollider());
        });
        host.RunFor(2f);
        var other = Assert.Single(host.Node("Floor").GetComponent<ContactLog>()!.Others);
        Assert.True(other.CompareTag("Box"));
    }

    [Fact]
    public void BodyMadeInTheJitterSlotOfADestroyedOne_IsReportedAndMovedAsItself()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            Crate(s.Root, new Vector3(0, 2, 0), name: "Old");
        });
        var floor = host.Node("Floor");
        var old = host.Node("Old");
        host.RunFor(2f);   // landed: the passes after each step have met the old body and its contact
        int slot = old.GetComponent<RigidBody>()!.Body!.Body.Data._index;
        Spawner.Destroy(old);
        host.Step();

        // Jitter hands the freed slot to the next body it makes.
        var made = Crate(host.Scene.Root, new Vector3(3, 2, 0), name: "New");
        var log = made.Add(new ContactLog());
        host.Step();
        // A precondition rather than a result: with a different slot the checks below would pass
        // without testing reuse at all.
        Assert.Equal(slot, made.GetComponent<RigidBody>()!.Body!.Body.Data._index);

        host.RunFor(2f);
        Assert.Equal(new[] { floor }, log.Others);
        // Old and made are told apart by node here, even though their bodies used the same slot
        // one after the other.
        Assert.Equal(new[] { old, made }, floor.GetComponent<ContactLog>()!.Others);
        Assert.Equal(0.5f, made.Position.Y, 1);
        Assert.Equal(3f, made.Position.X, 1);
    }

    [Fact]
    public void Contact_HandlerThatDestroysAndSwitchesOff_DoesNotBreakDelivery()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            Crate(s.Root, new Vector3(0, 2, 0)).Add(new ContactLog());
            // Starts higher so that it is still falling when the crate lands: the crate's 1.5 m
            // takes about 0.55 s, this one's 4.5 m about 0.96 s.
            Crate(s.Root, new Vector3(3, 5, 0), name: "Other").Add(new ContactLog());
        });
        var floor = host.Node("Floor");
        var crate = host.Node("Crate");
        var other = host.Node("Other");
        var floorLog = floor.GetComponent<ContactLog>()!;
        var crateLog = crate.GetComponent<ContactLog>()!;
        var otherLog = other.GetComponent<ContactLog>()!;
        // Bodies get their ids as they join (the crates' at once, the floor's static one at the first step), and a
        // pair's calls go to the lower id first: the crate hears first, destroys itself and switches the floor off
        // before the floor's own call of the same step is due.
        crateLog.Then = _ =>
        {
            Spawner.Destroy(crate);
            crate.GetComponent<BoxCollider>()!.Enabled = false;
            floor.GetComponent<BoxCollider>()!.Enabled = false;
        };
        host.RunFor(2f);

        Assert.True(crate.IsDestroyed);
        Assert.Single(crateLog.Others);
        Assert.Empty(floorLog.Others);
        // Only Other's body is left: the crate's went with its node, and the floor, having no
        // RigidBody, is not counted.
        Assert.Equal(1, host.World().BodyCount);
        // With the floor switched off the other crate fell through it.
        Assert.True(other.Position.Y < -5f);
        Assert.Empty(otherLog.Others);
    }

    [Fact]
    public void Contact_BetweenTwoDynamicBodies_ReportsTheOtherCrate()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0), name: "Bottom").Add(new ContactLog());
            Crate(s.Root, new Vector3(0.1f, 3f, 0), name: "Top").Add(new ContactLog());
        });
        host.RunFor(3f);
        var bottom = host.Node("Bottom");
        var top = host.Node("Top");
        Assert.Equal(1.5f, top.Position.Y, 1);
        Assert.Equal(new[] { bottom }, top.GetComponent<ContactLog>()!.Others);
        // Bottom rests on the floor too, so its list may hold more than Top; the count then makes
        // sure that Top is in it just once.
        Assert.Contains(top, bottom.GetComponent<ContactLog>()!.Others);
        Assert.Equal(1, bottom.GetComponent<ContactLog>()!.Others.Count(n => n == top));
    }
}
