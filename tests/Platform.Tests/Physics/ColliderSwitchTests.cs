using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class ColliderSwitchTests
{
    [Fact]
    public void DisabledCollider_FallsThroughTheFloor_AndReenabledRestsOnTheNextOne()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            Floor(s.Root, topY: -10f, name: "Lower");
            Crate(s.Root, new Vector3(0, 0.5f, 0));
        });
        var crate = host.Node("Crate");
        var collider = crate.GetComponent<BoxCollider>()!;
        var floorLog = host.Node("Floor").GetComponent<ContactLog>()!;
        host.RunFor(3f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Single(floorLog.Others);

        collider.Enabled = false;   // asleep on the floor: must wake and drop
        Assert.Equal(1, host.World().BodyCount);   // the body and its shape stay in the world
        host.RunUntil(() => crate.Position.Y < -5f, 120);
        Assert.True(crate.Position.Y < -5f, $"still at {crate.Position.Y}");

        collider.Enabled = true;
        host.RunFor(3f);
        Assert.Equal(-9.5f, crate.Position.Y, 1);
        Assert.Single(floorLog.Others);
    }

    [Fact]
    public void DisabledStaticFloor_LetsSleepingCratesFall()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
        });
        var crate = host.Node("Crate");
        host.RunFor(3f);
        host.Node("Floor").GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFor(1f);
        Assert.True(crate.Position.Y < -3f, $"still at {crate.Position.Y}");
    }

    [Fact]
    public void SwitchingOffAndOnBetweenSteps_KeepsTheCrateResting_WithoutANewContact()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0)).Add(new ContactLog());
        });
        var crate = host.Node("Crate");
        var log = crate.GetComponent<ContactLog>()!;
        host.RunFor(2f);
        float restY = crate.Position.Y;
        var collider = crate.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        host.RunFor(2f);
        Assert.InRange(crate.Position.Y, restY - 0.01f, restY + 0.01f);   // the contact is rebuilt at once: no drop
        Assert.Single(log.Others);
    }

    [Fact]
    public void CollidersOfACompound_CanBeSwitchedOneByOne()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            var crate = s.Root.CreateChild("Crate");
            crate.Position = new Vector3(0, 0.5f, 0);
            crate.Add(new RigidBody { Mass = 3f });
            var low = crate.CreateChild("Low");
            low.Add(new BoxCollider());
            var high = crate.CreateChild("High");
            high.LocalPosition = new Vector3(0, 1, 0);
            high.Add(new BoxCollider());
        });
        var crate = host.Node("Crate");
        host.RunFor(2f);
        Assert.Equal(0.5f, crate.Position.Y, 1);

        // Without its lower part the crate drops until the upper part rests on the floor.
        crate.Find("Low")!.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFor(2f);
        Assert.Equal(-0.5f, crate.Position.Y, 1);
        Assert.Equal(3f, crate.GetComponent<RigidBody>()!.Mass);
    }

    [Fact]
    public void OneOfTwoSwitchedOffCollidersBackOn_TheOtherStillLetsThingsThrough_UntilItToo()
    {
        // Candidate pairs are checked against switched-off colliders only while there are any: the check must stay
        // on while one is left, and must come back for a collider switched off after all were on again.
        using var host = Host(s =>
        {
            Floor(s.Root, topY: -20f, name: "Ground");
            Floor(s.Root, width: 4f).Position += new Vector3(-5f, 0f, 0f);
            Floor(s.Root, width: 4f, name: "Right").Position += new Vector3(5f, 0f, 0f);
            Crate(s.Root, new Vector3(-5f, 0.5f, 0), name: "A");
            Crate(s.Root, new Vector3(5f, 0.5f, 0), name: "B");
            Crate(s.Root, new Vector3(0f, -19.5f, 0), name: "C");
        });
        var a = host.Node("A");
        var b = host.Node("B");
        host.RunFor(2f);
        var colliderA = a.GetComponent<BoxCollider>()!;
        var colliderB = b.GetComponent<BoxCollider>()!;
        colliderA.Enabled = false;
        colliderB.Enabled = false;
        host.RunUntil(() => a.Position.Y < -3f, 120);
        colliderA.Enabled = true;
        host.RunFor(3f);
        Assert.Equal(-19.5f, a.Position.Y, 1);   // on the ground: it fell while off, and lands when on
        Assert.True(b.Position.Y < -25f, $"B still at {b.Position.Y}");   // still off: through the ground too

        var c = host.Node("C");
        colliderB.Enabled = true;
        host.Step(2);
        c.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunFor(2f);
        Assert.True(c.Position.Y < -25f, $"C still at {c.Position.Y}");
    }
}
