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

    [Theory]
    [InlineData(5e-17f, 0f, 0f, true)]
    [InlineData(-5e-17f, 8e-17f, 3e-30f, true)]
    [InlineData(0f, 2e-16f, 0f, false)]
    [InlineData(5e-17f, -5e-17f, 2e-16f, false)]   // one part is a spin, so all of it stays
    public void ASpinAllOfWhosePartsAreBelowStill_IsNone_FromTheNextStepOn(float x, float y, float z, bool none)
    {
        var (host, body) = Drifting(new Vector3(x, y, z), new Vector3(0f, -3f, 0f));
        using (host)
        {
            host.Step(1);
            if (none) Assert.Equal(Vector3.Zero, body.AngularVelocity);
            else Assert.Equal(new Vector3(x, y, z) * 0.98f, body.AngularVelocity, new ToleranceComparer(1e-3f));
        }
    }

    [Fact]
    public void ASpinDampedAway_EndsAtZero_InsteadOfShrinkingForever()
    {
        // 2 % a step takes 1e-12 below Still in about 460 steps. Left alone it would shrink on through numbers ever
        // slower to work, and end stuck at a few 1e-45, which multiplying by 0.98 rounds back to itself.
        var (host, body) = Drifting(new Vector3(1e-12f, -3e-13f, 2e-14f), new Vector3(0f, -3f, 0f));
        using (host)
        {
            host.Step(120);
            Assert.NotEqual(0f, body.AngularVelocity.X);   // damped as usual meanwhile
            host.Step(1080);
            Assert.False(body.IsSleeping);
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
        }
    }

    /// <summary>Equal within a fraction of the larger length.</summary>
    private sealed class ToleranceComparer(float fraction) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= fraction * MathF.Max(a.Length(), b.Length());

        public int GetHashCode(Vector3 v) => 0;
    }
}
