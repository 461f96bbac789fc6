using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

/// <summary>Bodies and nodes kept in step by looking only at what moved: the nodes moved by code, the bodies awake.</summary>
public class PoseSyncTests
{
    private static HeadlessHost RestingRow(int count) => Host(s =>
    {
        Floor(s.Root);
        var row = s.Root.CreateChild("Row");
        for (int i = 0; i < count; i++) Crate(row, new Vector3(-15f + 1.5f * i, 0.5f, 0), name: "Crate " + i);
    });

    [Fact]
    public void SleepingBodies_AreNeitherComparedNorWritten_YetFollowAgain_WhenWokenOrMovedThroughAParent()
    {
        using var host = RestingRow(20);
        host.RunFor(3f);
        var world = host.World();
        host.Step();
        Assert.Equal(0, world.NodesCompared);
        Assert.Equal(0, world.NodesWritten);

        // Woken from outside: the body moves, and its node with it.
        var pushed = host.Node("Row").Find("Crate 3")!;
        pushed.GetComponent<RigidBody>()!.AddImpulse(new Vector3(0f, 0f, 3f));
        host.Step();
        Assert.Equal(1, world.NodesWritten);
        host.RunFor(0.5f);
        Assert.True(pushed.Position.Z > 0.5f, $"at {pushed.Position.Z}");

        // A sleeping body whose parent moves goes with it: every one of them is looked at, and teleported.
        host.RunFor(3f);
        host.Node("Row").Position = new Vector3(0f, 4f, 0f);
        host.Step();
        Assert.Equal(20, world.NodesCompared);
        var far = host.Node("Row").Find("Crate 19")!;
        Assert.InRange(far.Position.Y, 4f, 4.5f);
        host.RunFor(2f);
        Assert.Equal(0.5f, far.Position.Y, 1);   // it fell from where the parent put it back onto the floor
        Assert.Equal(13.5f, far.Position.X, 2);
    }

    [Fact]
    public void KinematicBody_AsleepThenGivenAVelocity_WritesItsNode_AndAMoveBeforeAQueryStillDrivesIt()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
            var paddle = s.Root.CreateChild("Paddle");
            paddle.Position = new Vector3(-3f, 0.6f, 0);
            paddle.Add(new RigidBody { IsKinematic = true });
            paddle.Add(new BoxCollider { Size = new Vector3(0.5f, 1f, 3f) });
        });
        var paddle = host.Node("Paddle");
        var body = paddle.GetComponent<RigidBody>()!;
        host.RunFor(3f);
        Assert.True(body.IsSleeping);

        body.Velocity = new Vector3(1f, 0f, 0f);
        host.RunFor(1f);
        Assert.InRange(paddle.Position.X, -2.1f, -1.9f);

        // Moved by code, then a ray cast (which brings the world up to date) before the step: the step must still
        // drive it there, shoving the crate, rather than count the move as done.
        body.Velocity = Vector3.Zero;
        host.Step();
        var crate = host.Node("Crate");
        paddle.Position = new Vector3(-0.5f, 0.6f, 0f);
        Assert.True(host.World().Raycast(new Ray(new Vector3(5f, 5f, 0f), -Vector3.UnitY), 10f, out _));
        host.RunFor(1f);
        Assert.InRange(crate.Position.X, 0.2f, 0.7f);
    }

    [Fact]
    public void BodyUnderAnotherBody_FallsWithItsOwnBody_NotAlsoCarriedByTheOuterOne_WhicheverJoinedFirst()
    {
        // Both fall freely. Writing an inner node before its outer one would leave it displaced by the outer
        // body's move, and the next step would teleport the inner body there: it would fall about twice as far.
        // One pair's inner body joins the world first, the other's last, so no write order passes by luck.
        using var host = Host(s =>
        {
            for (int pair = 0; pair < 2; pair++)
            {
                var outer = s.Root.CreateChild("Outer " + pair);
                outer.Position = new Vector3(10f * pair, 50f, 0f);
                outer.Add(new BoxCollider());
                if (pair == 1) outer.Add(new RigidBody { Damping = 0f, AngularDamping = 0f });
                var inner = s.Root.CreateChild("Inner " + pair);
                inner.SetParent(outer);
                inner.Position = new Vector3(10f * pair + 3f, 50f, 0f);
                inner.Add(new BoxCollider());
                if (pair == 0) inner.Add(new RigidBody { Damping = 0f, AngularDamping = 0f });
            }
        });
        host.Node("Outer 0").Add(new RigidBody { Damping = 0f, AngularDamping = 0f });
        host.Node("Outer 1").Find("Inner 1")!.Add(new RigidBody { Damping = 0f, AngularDamping = 0f });
        host.Step(60);
        for (int pair = 0; pair < 2; pair++)
        {
            var outer = host.Node("Outer " + pair);
            var inner = outer.Find("Inner " + pair)!;
            Assert.InRange(50f - outer.Position.Y, 4.5f, 5.2f);   // about g t² / 2 after a second
            Assert.InRange(50f - inner.Position.Y, 4.5f, 5.2f);
            Assert.Equal(10f * pair + 3f, inner.Position.X, 3);
        }
    }

    [Fact]
    public void WrittenNode_CarriesChildrenReadBetweenSteps_AndPicksUpAScaleChangedAbove()
    {
        using var host = Host(s =>
        {
            var holder = s.Root.CreateChild("Holder");
            var crate = Crate(holder, new Vector3(0f, 50f, 0f));
            crate.CreateChild("Mark").LocalPosition = new Vector3(0f, 0f, 1f);
        });
        var crate = host.Node("Holder").Find("Crate")!;
        var mark = crate.Find("Mark")!;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // Read every frame, as drawing does: the mark must follow each write, not only the first one.
            Assert.Equal(crate.Position + new Vector3(0f, 0f, 1f), mark.Position);
        }

        host.Node("Holder").LocalScale = new Vector3(2f);
        host.Step(5);
        var m = crate.WorldMatrix;
        Assert.Equal(2f, new Vector3(m.M11, m.M12, m.M13).Length(), 4);
        var expected = crate.Position + Vector3.Transform(new Vector3(0f, 0f, 2f), crate.Rotation);
        Assert.True(Vector3.Distance(expected, mark.Position) < 1e-4f, $"mark at {mark.Position}, expected {expected}");
    }
}
