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

    private const float SmallestNormal = 1.17549435e-38f;

    /// <summary>Clears the awake bodies' spins and drifts that are all but none, and subnormal parts of the rest.</summary>
    internal static void Clear(World world)
    {
        foreach (ref var body in world.RawData.ActiveRigidBodies)
        {
            Clear(ref body.AngularVelocity);
            Clear(ref body.Velocity);
        }
    }

    private static void Clear(ref JVector v)
    {
        float x = MathF.Abs(v.X), y = MathF.Abs(v.Y), z = MathF.Abs(v.Z);
        if (MathF.Max(x, MathF.Max(y, z)) < Still)
        {
            // Zero already (the common case for a body at rest) is left as it is, minus zero included.
            if (x + y + z != 0f) v = JVector.Zero;
            return;
        }
        if (x != 0f && x < SmallestNormal) v.X = 0f;
        if (y != 0f && y < SmallestNormal) v.Y = 0f;
        if (z != 0f && z < SmallestNormal) v.Z = 0f;
    }
}
