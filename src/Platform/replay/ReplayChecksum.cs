using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// A 64-bit fingerprint of what the framework holds of a running scene: every node's activation and local
/// transform, the bodies' velocities, the random sequence's progress, the game speed and the physics carry. Two runs
/// that agree on it have, to the bit, the same world. Allocates nothing.
/// </summary>
public static class ReplayChecksum
{
    private const ulong Offset = 14695981039346656037UL;

    /// <summary>The running engine's current scene.</summary>
    public static ulong OfScene() => Of(Engine.Current);

    public static ulong Of(Engine engine)
    {
        ulong h = Offset;
        h = Mix(h, (ulong)engine.Random.Draws);
        h = Mix(h, (uint)engine.Random.Seed);
        h = Mix(h, engine.Clock.Scale);
        h = Mix(h, engine.PhysicsCarry);
        return Node(h, engine.Scene.Root);
    }

    /// <summary>Folds a value into a running checksum: a word at a time, since it runs over every node of a scene.</summary>
    public static ulong Mix(ulong h, ulong value)
    {
        h = (h ^ value) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 29);
    }

    public static ulong Mix(ulong h, float value) => Mix(h, (uint)BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(h, Bits(v.X, v.Y)), (uint)BitConverter.SingleToInt32Bits(v.Z));

    private static ulong Bits(float a, float b) =>
        (uint)BitConverter.SingleToInt32Bits(a) | ((ulong)(uint)BitConverter.SingleToInt32Bits(b) << 32);

    private static ulong Node(ulong h, Node node)
    {
        h = Mix(h, (node.Active ? 1UL : 0UL) | ((ulong)(uint)node.ChildCount << 1) | ((ulong)(uint)node.Components.Count << 32));
        h = Mix(h, node.LocalPosition);
        var q = node.LocalRotation;
        h = Mix(Mix(h, Bits(q.X, q.Y)), Bits(q.Z, q.W));
        h = Mix(h, node.LocalScale);
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RigidBody { IsSimulated: true } body)
            {
                h = Mix(h, body.Velocity);
                h = Mix(h, body.AngularVelocity);
            }
        }
        for (int i = 0; i < node.ChildCount; i++) h = Node(h, node.GetChild(i));
        return h;
    }
}
