using Jitter2;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>
/// Clears motion too small to matter before it makes Jitter's step slow. Jitter damps an awake body's spin by a
/// factor each step, and a crate that keeps drifting never falls asleep, so its spin shrinks forever: past about
/// 1e-17 rad/s the squares and products the step takes of it fall below the smallest normal float, and past about
/// 1e-38 it ends at a few 1e-45 that the factor rounds back to itself. Either way every step works numbers the
/// processor handles much slower than normal ones (a step of freely drifting crates with such spins takes 10–30 %
/// longer than with none), and on a crowded floor a third and more of the bodies carry one. So before each step a spin or
/// drift whose every part is below <see cref="Still"/> becomes none, and any subnormal part of a larger one goes.
/// </summary>
internal static class TinyMotion
{
    /// <summary>
    /// Rad/s or m/s below which an awake body's spin or drift is taken for none: a turn in two billion years. What such a
    /// spin still had to turn a body by is a few 1e-17 rad, below what a float orientation of a turned body resolves.
    /// </summary>
    internal const float Still = 1e-16f;

    // The parts are compared as the bits of their sizes (for floats of one sign those order as the numbers do), so
    // the pass over every awake body is a few integer steps each, without branches on float comparisons.
    private static readonly int StillBits = BitConverter.SingleToInt32Bits(Still);

    private const int SizeMask = 0x7FFFFFFF;
    private const uint SubnormalBits = 0x007FFFFF;

    /// <summary>Clears the awake bodies' spins and drifts that are all but none, and subnormal parts of the rest.</summary>
    internal static void Clear(World world)
    {
        int still = StillBits;
        foreach (ref var body in world.RawData.ActiveRigidBodies)
        {
            Clear(ref body.AngularVelocity, still);
            Clear(ref body.Velocity, still);
        }
    }

    private static void Clear(ref JVector v, int still)
    {
        int x = BitConverter.SingleToInt32Bits(v.X) & SizeMask;
        int y = BitConverter.SingleToInt32Bits(v.Y) & SizeMask;
        int z = BitConverter.SingleToInt32Bits(v.Z) & SizeMask;
        int largest = Math.Max(x, Math.Max(y, z));
        if (largest >= still)
        {
            // A real motion: only a subnormal part goes (size 1 to the largest subnormal; zero itself stays as it is).
            if ((uint)(x - 1) < SubnormalBits) v.X = 0f;
            if ((uint)(y - 1) < SubnormalBits) v.Y = 0f;
            if ((uint)(z - 1) < SubnormalBits) v.Z = 0f;
        }
        else if (largest != 0) v = JVector.Zero;   // zero already (a body at rest) is left as it is, minus zero included
    }
}
