using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class TinyMotionTests
{
    private const float Subnormal = 3e-40f;

    /// <summary>A crate falling freely, spun and pushed as given, with 2 % of its spin damped away each step.</summary>
    private static (HeadlessHost Host, RigidBody Body) Drifting(Vector3 spin, Vector3 velocity)
    {
        var host = Host(s => Crate(s.Root, new Vector3(0, 100, 0)));
        var body = host.Node("Crate").GetComponent<RigidBody>()!;
        body.AngularDamping = 0.02f;
        body.AngularVelocity = spin;
        body.Velocity = velocity;
        return (host, body);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(600)]
    public void SubnormalParts_OfACratesMotion_AreDropped_AndNothingElseChanges(int frames)
    {
        var (plainHost, plain) = Drifting(new Vector3(2f, 0f, -0.5f), new Vector3(1f, 0f, 0f));
        var (tinyHost, tiny) = Drifting(new Vector3(2f, Subnormal, -0.5f), new Vector3(1f, 0f, -Subnormal));
        using (plainHost)
        using (tinyHost)
        {
            plainHost.Step(frames);
            tinyHost.Step(frames);
            // To the bit the motion of the crate that never had the subnormal parts.
            Assert.Equal(plain.AngularVelocity, tiny.AngularVelocity);
            Assert.Equal(plain.Velocity, tiny.Velocity);
            Assert.Equal(plain.Node.Position, tiny.Node.Position);
            Assert.Equal(plain.Node.Rotation, tiny.Node.Rotation);
            Assert.Equal(0f, tiny.AngularVelocity.Y);
            Assert.Equal(0f, tiny.Velocity.Z);
        }
    }

    [Fact]
    public void ASpinDampedAway_EndsAtZero_InsteadOfStickingBelowTheSmallestNormalFloat()
    {
        // 2 % a step takes 1e-36 below the normal floats in about 220 steps; down there multiplying by 0.98 rounds a
        // value of a few ulps back to itself, so the spin would never reach zero while the crate keeps falling.
        var (host, body) = Drifting(new Vector3(1e-36f, -1e-37f, 4e-38f), new Vector3(0f, -3f, 0f));
        using (host)
        {
            host.Step(120);
            Assert.NotEqual(0f, body.AngularVelocity.X);   // still a normal float, damped as usual
            host.Step(900);
            Assert.False(body.IsSleeping);
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
        }
    }
}
