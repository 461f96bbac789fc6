using Jitter2;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>
/// Clears velocities too small for a float to hold as a normal number. Jitter damps an awake body's spin by a factor
/// each step, so a crate drifting free for a minute or more ends up with a spin of a few 1e-45 rad/s that the factor
/// can no longer shrink (it rounds back to itself) and that no sleep ever clears, since the body keeps moving. The
/// processor works such subnormal numbers far slower than normal ones, in every step, for every such body: on a
/// crowded floor a third of the bodies carried one. Zeroing them changes nothing anyone could see (the
/// largest is a turn in 10^31 years), so they go before each step.
/// </summary>
internal static class TinyMotion
{
    /// <summary>Zeroes every subnormal component of the awake bodies' velocities and spins.</summary>
    internal static void Clear(World world)
    {
        foreach (ref var body in world.RawData.ActiveRigidBodies)
        {
            if (Subnormal(body.AngularVelocity) | Subnormal(body.Velocity))
            {
                Clear(ref body.AngularVelocity);
                Clear(ref body.Velocity);
            }
        }
    }

    // Exponent bits all zero, not counting zero itself (nor minus zero, left as it is).
    private static bool Subnormal(float x) => (BitConverter.SingleToInt32Bits(x) & 0x7FFFFFFF) is > 0 and < 0x00800000;

    private static bool Subnormal(in JVector v) => Subnormal(v.X) | Subnormal(v.Y) | Subnormal(v.Z);

    private static void Clear(ref JVector v)
    {
        if (Subnormal(v.X)) v.X = 0f;
        if (Subnormal(v.Y)) v.Y = 0f;
        if (Subnormal(v.Z)) v.Z = 0f;
    }
}
