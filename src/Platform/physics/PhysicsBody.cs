using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform;

/// <summary>
/// One Jitter body in the world: a <see cref="RigidBody"/>'s, or the private static body of a collider that has no
/// body above it. A body whose node is only switched off is parked (no shapes, static, out of every list here) and
/// taken back when the node goes live again, so pooled nodes make no new bodies; each return gives it a new
/// <see cref="Id"/>, so nothing remembered about an earlier life (contact pairs, trigger insides) can match it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, JBody body, Node node, RigidBody? owner)
    {
        Id = id;
        Body = body;
        Node = node;
        Owner = owner;
    }

    /// <summary>Unique within its world for the world's lifetime; creation order, so it is the same in every run.</summary>
    public int Id;

    public readonly JBody Body;

    /// <summary>The node whose world pose the body follows or drives.</summary>
    public readonly Node Node;

    /// <summary>The component, or null for a static collider's body.</summary>
    public readonly RigidBody? Owner;

    /// <summary>Solid colliders whose shapes are on this body, in attach order.</summary>
    public readonly List<Collider> Colliders = new(1);

    /// <summary>Trigger colliders carried by this body (not shapes: they move with it).</summary>
    public readonly List<Collider> Triggers = new(0);

    // The node pose as last seen by the sync; a difference means game code moved the node.
    public Vector3 NodePosition;
    public Quaternion NodeRotation;

    // The body pose last written to the node; unchanged means there is nothing to write.
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    /// <summary>A kinematic body whose velocity was set for this step to reach its node.</summary>
    public bool Driven;

    /// <summary>Teleported since the last step: what it now overlaps must be woken after the step.</summary>
    public bool Teleported;

    /// <summary>In the world's list of wake-ups to check after the step.</summary>
    public bool WakeRequested;

    /// <summary>Equal to the world's current mark while one of its shapes belongs to a switched-off collider.</summary>
    public int SwitchedOffMark;

    public bool IsStatic => Owner is null;

    /// <summary>Out of the simulation: removed from Jitter for good, or parked for the node's return.</summary>
    public bool IsRemoved;

    public Collider? ColliderOf(Shape shape)
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Shape, shape)) return list[i];
        return null;
    }

    public Collider? ColliderOf(ulong shapeId1, ulong shapeId2)
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].Shape;
            if (s is not null && (s.ShapeId == shapeId1 || s.ShapeId == shapeId2)) return list[i];
        }
        return null;
    }

    /// <summary>Records the node's current pose as the one the body matches.</summary>
    public void RememberNodePose()
    {
        NodePosition = Node.Position;
        NodeRotation = Node.Rotation;
    }
}
