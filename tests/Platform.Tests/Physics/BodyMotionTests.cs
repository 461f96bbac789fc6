/*
 * Checks how bodies move under game speed, gravity, impulses, their own velocity and poses set by
 * code, for dynamic, kinematic and static colliders. Each test builds its own headless host, lets
 * the scene settle where it must, acts on nodes or bodies between steps, then steps on and
 * compares positions with hand-computed values. A frame at full speed is a sixtieth of a second,
 * so frame counts and seconds are interchangeable in the sums. Code that sets a node's pose needs
 * at least one step before the physics world is seen to have taken it.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class BodyMotionTests
{
    /// <summary>
    /// No floor is added, so the crate stays in free fall and only gravity decides its position.
    /// </summary>
    private static HeadlessHost FallingCrate() => Host(s => Crate(s.Root, new Vector3(0, 100, 0)));

    [Fact]
    public void GameSpeed_Zero_FreezesBodies_AndATenthRunsTheSameStepsTenTimesSlower()
    {
        using var normal = FallingCrate();
        using var paused = FallingCrate();
        using var slow = FallingCrate();
        paused.Engine.Clock.Scale = 0f;
        slow.Engine.Clock.Scale = 0.1f;

        var start = paused.Node("Crate").Position;
        var startVelocity = paused.Node("Crate").GetComponent<RigidBody>()!.Velocity;
        paused.Step(300);
        Assert.Equal(start, paused.Node("Crate").Position);
        Assert.Equal(startVelocity, paused.Node("Crate").GetComponent<RigidBody>()!.Velocity);

        // 600 frames at a tenth of the speed are 1 s of game time: the same 60 steps as 60 frames at full speed.
        normal.Step(6);
        // 60 frames at a tenth make 6 steps. Exact equality here, and again after 60 steps, means
        // the fractions of a step must add up without one being lost or gained.
        slow.Step(60);
        Assert.Equal(normal.Node("Crate").Position, slow.Node("Crate").Position);
        normal.Step(54);
        slow.Step(540);
        Assert.Equal(normal.Node("Crate").Position, slow.Node("Crate").Position);
        float fell = 100f - normal.Node("Crate").Position.Y;
        Assert.InRange(fell, 4.5f, 5.2f);   // about g t² / 2 after a second
    }

    [Fact]
    public void Gravity_Change_TakesEffect_AndWakesSleepingBodies()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
        });
        var crate = host.Node("Crate");
        host.RunFor(3f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);

        host.Engine.MakeCurrent();
        // Set through the static Physics class and read back from this host's world, which shows
        // that the change reached the world being stepped.
        Physics.Gravity = new Vector3(0, 0, -2);   // the level's pull toward the sun
        Assert.Equal(new Vector3(0, 0, -2), host.World().Gravity);
        var before = crate.Position;
        host.RunFor(1f);
        Assert.False(crate.GetComponent<RigidBody>()!.IsSleeping);
        // With no downward pull left, nothing presses the crate to the floor, so friction hardly
        // counts: 2 * 1² / 2 = 1 unit toward -z.
        Assert.InRange(before.Z - crate.Position.Z, 0.8f, 1.05f);   // about t² in t seconds
        Assert.Equal(before.X, crate.Position.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, -45f, 10f)]
    public void AddRelativeImpulse_PushesAlongTheBodysOwnAxes(float x, float y, float z)
    {
        using var host = Host(s =>
        {
            var crate = Crate(s.Root, new Vector3(0, 0, 0));
            crate.EulerAngles = new Vector3(x, y, z);
            var body = crate.GetComponent<RigidBody>()!;
            // Without gravity the velocity comes from the impulses alone, and the position after a
            // second is simply that velocity, as the crate starts at the origin.
            body.UseGravity = false;
            body.Mass = 2f;
        });
        var crate = host.Node("Crate");
        var body = crate.GetComponent<RigidBody>()!;
        var forward = crate.Forward;

        // An impulse of 4 on a mass of 2 gives 2 units per second along the crate's forward.
        body.AddRelativeImpulse(new Vector3(0, 0, 4));
        Assert.True(Vector3.Distance(forward * 2f, body.Velocity) < 1e-4f, $"{body.Velocity} vs {forward * 2f}");

        host.RunFor(1f);
        Assert.True(Vector3.Distance(forward * 2f, crate.Position) < 0.05f, $"{crate.Position} vs {forward * 2f}");
        if (y == 90f) Assert.Equal(2f, body.Velocity.X, 3);   // local forward is world +x there

        body.AddImpulse(new Vector3(0, 0, 4));   // world axes, for contrast
        // The earlier velocity is kept and 4 / 2 = 2 along world z is added, whichever way the
        // crate is turned.
        Assert.True(Vector3.Distance(forward * 2f + new Vector3(0, 0, 2), body.Velocity) < 1e-4f);
    }

    [Fact]
    public void Kinematic_IgnoresGravity_AndItsOwnVelocityMovesItsNode()
    {
        using var host = Host(s =>
        {
            var lift = Crate(s.Root, new Vector3(0, 5, 0), name: "Lift");
            lift.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        var lift = host.Node("Lift");
        var body = lift.GetComponent<RigidBody>()!;
        host.RunFor(2f);
        Assert.Equal(new Vector3(0, 5, 0), lift.Position);

        body.Velocity = new Vector3(1, 0, 0);
        host.Step(60);
        // 60 frames at 1 unit per second carry the node 1 unit; y must still be exactly 5, since
        // gravity adds nothing.
        Assert.Equal(1f, lift.Position.X, 3);
        Assert.Equal(5f, lift.Position.Y);
        body.AddImpulse(new Vector3(0, 50, 0));   // ignored
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
    }

    [Fact]
    public void Kinematic_MovedByCode_PushesADynamicBody_AndIsNotPushedBack()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
            var paddle = s.Root.CreateChild("Paddle");
            paddle.Position = new Vector3(-3, 0.6f, 0);
            paddle.Add(new RigidBody { IsKinematic = true });
            paddle.Add(new BoxCollider { Size = new Vector3(0.5f, 1f, 3f) });
        });
        var crate = host.Node("Crate");
        var paddle = host.Node("Paddle");
        host.RunFor(1f);

        const float speed = 1.5f;   // units per second
        // 180 frames of 1.5 / 60 carry the paddle 4.5 units, from x = -3 to 1.5. Its face starts
        // at -2.75 and meets the crate's near face at -0.5 after 2.25 units, about halfway
        // through.
        for (int i = 0; i < 180; i++)
        {
            paddle.Position += new Vector3(speed / 60f, 0, 0);
            host.Step();
        }
        Assert.Equal(-3f + 3f * speed, paddle.Position.X, 3);   // exactly where the code put it
        Assert.Equal(0.6f, paddle.Position.Y, 4);
        // The crate was shoved ahead of the paddle's face (x + 0.25) with its near face (x - 0.5).
        Assert.True(crate.Position.X > paddle.Position.X + 0.25f + 0.4f, $"crate {crate.Position.X}, paddle {paddle.Position.X}");
        // Touching would put the centres 0.75 apart, so this allows a gap of up to 0.75: the crate
        // is pushed along, not flung away.
        Assert.True(crate.Position.X < paddle.Position.X + 1.5f);
    }

    /// <summary>
    /// The faces touch at paddleX = -0.75, from the paddle's half thickness of 0.25 and the crate's
    /// half width of 0.5. So -1 leaves a gap of 0.25, and -0.74 an overlap of 0.01.
    /// </summary>
    private static HeadlessHost PaddleBesideCrate(float paddleX) => Host(s =>
    {
        Floor(s.Root);
        Crate(s.Root, new Vector3(0, 0.5f, 0));
        var paddle = s.Root.CreateChild("Paddle");
        paddle.Position = new Vector3(paddleX, 0.6f, 0);
        paddle.Add(new RigidBody { IsKinematic = true });
        paddle.Add(new BoxCollider { Size = new Vector3(0.5f, 1f, 3f) });
    });

    [Fact]
    public void Kinematic_MovedIntoASleepingBodyInOneStep_WakesItAndEasesItOut()
    {
        using var host = PaddleBesideCrate(-1f);
        var crate = host.Node("Crate");
        host.RunFor(1.5f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        host.Node("Paddle").Position = new Vector3(-0.5f, 0.6f, 0);   // a quarter unit into the crate, then still
        host.RunFor(1f);
        // Clearing the overlap takes a shift of 0.25; the upper bound rules out a crate thrown
        // clear by the sudden move.
        Assert.InRange(crate.Position.X, 0.2f, 0.6f);
    }

    [Fact]
    public void Teleport_MovesAKinematicBodyAtOnce_WithoutShovingWhatItTouches()
    {
        using var host = PaddleBesideCrate(-0.74f);   // resting against the crate's face
        var crate = host.Node("Crate");
        var paddle = host.Node("Paddle");
        host.RunFor(1f);
        // Taken after settling, because the small starting overlap may already have eased the
        // crate along.
        float start = crate.Position.X;
        // Half a unit in no time: driven there by its node it would hit the crate at 30 units/s; teleported it
        // only overlaps, and the crate is eased out of it.
        paddle.GetComponent<RigidBody>()!.Teleport(new Vector3(-0.24f, 0.6f, 0), Quaternion.Identity);
        host.RunFor(1f);
        Assert.Equal(-0.24f, paddle.Position.X, 4);
        // The paddle's face is now at 0.01 and the crate's near face was at about -0.5, so the
        // crate has to give way by about half a unit.
        Assert.InRange(crate.Position.X, start + 0.3f, start + 0.8f);
    }

    [Fact]
    public void WakeUps_AskedForJustAsABodyFallsAsleep_AreNotLost()
    {
        // Jitter drops a wake-up asked for in the step in which the island goes to sleep (about a second after it
        // came to rest). Sweep the moment across that step: every single impulse and every one-off move must land.
        for (int idle = 50; idle <= 75; idle++)
        {
            using var host = Host(s =>
            {
                Floor(s.Root);
                Crate(s.Root, new Vector3(0, 0.5f, 0));
                var lift = s.Root.CreateChild("Lift");
                lift.Position = new Vector3(5, 3, 0);
                lift.Add(new RigidBody { IsKinematic = true });
                lift.Add(new BoxCollider());
            });
            var crate = host.Node("Crate");
            var lift = host.Node("Lift");
            // The sweep covers 0.83 to 1.25 seconds of rest, with a fresh host for each value so
            // that no earlier wake-up affects the next.
            host.Step(idle);
            crate.GetComponent<RigidBody>()!.AddImpulse(new Vector3(0, 5, 0));
            lift.Position = new Vector3(8, 3, 0);   // one move by code, then still
            host.Step(10);
            // The crate rests at y = 0.5, so this asks for a rise of more than half a unit within
            // ten frames.
            Assert.True(crate.Position.Y > 1f, $"impulse after {idle} frames lost: y = {crate.Position.Y}");
            // The node's position proves nothing, as the test set it; a ray at the new place hits
            // only if the physics body has moved there too.
            Assert.True(host.World().Raycast(new Ray(new Vector3(8, 10, 0), -Vector3.UnitY), 20f, out var hit) && hit.Node == lift,
                $"move after {idle} frames lost");
        }
    }

    [Fact]
    public void DynamicBody_MovedByCode_IsTeleported_AndScaleSizesItsCollider()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            var big = Crate(s.Root, new Vector3(0, 3, 0), name: "Big");
            big.LocalScale = new Vector3(2, 2, 2);
        });
        var big = host.Node("Big");
        host.RunFor(3f);
        Assert.Equal(1f, big.Position.Y, 1);   // unit collider at scale 2: half height 1

        big.Position = new Vector3(8, 4, 0);
        host.Step();
        // After a step a dynamic body's pose is written to its node, so a body left at x = 0 would
        // have pulled the node back.
        Assert.Equal(8f, big.Position.X, 3);
        host.RunFor(3f);
        Assert.Equal(8f, big.Position.X, 2);
        Assert.Equal(1f, big.Position.Y, 1);

        // Turned as well as moved, and turned alone: the body takes each.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // y = 1 is the resting height at scale 2, and a turn about the vertical keeps the box flat
        // on the floor, so contact does not tilt it.
        big.Position = new Vector3(-8, 1, 0);
        big.Rotation = turn;
        host.Step();
        Assert.Equal(-8f, big.Position.X, 3);
        // The absolute value is needed because q and -q are the same rotation; 0.9999 allows an
        // error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, big.Rotation)) > 0.9999f, "moved and turned: the turn was lost");
        // This differs from the first turn by 3π/8, for a dot product of about 0.83, so a body
        // that kept the old turn would fail.
        var turnBack = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 8f);
        big.Rotation = turnBack;
        host.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(turnBack, big.Rotation)) > 0.9999f, "turned alone: the turn was lost");
    }

    [Fact]
    public void StaticCollider_MovedByCode_CarriesItsNewPose()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
        });
        var crate = host.Node("Crate");
        var floor = host.Node("Floor");
        host.RunFor(3f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);

        // The floor's top drops from 0 to -2, so the sleeping crate must wake, fall and rest with
        // its centre at -2 + 0.5 = -1.5.
        floor.Position += new Vector3(0, -2, 0);
        host.RunFor(3f);
        Assert.Equal(-1.5f, crate.Position.Y, 1);
    }
}
