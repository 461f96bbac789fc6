using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>
/// A collision shape on a node. On a node with a <see cref="RigidBody"/> (on it or on an ancestor) it is a shape of
/// that body; with no body above it, it is static: it never moves by physics, but it follows its node when game code
/// moves it. A trigger is no shape at all: it is a zone that reports bodies entering and leaving it
/// (<see cref="ITriggerHandler"/>) and that nothing collides with or ray casts hit.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="bullet">
/// <item>The shape joins the world when the component is enabled on an active node and leaves it when the node is
/// deactivated or destroyed. Its size is taken from <c>Size</c>/<c>Radius</c> times the node's
/// <see cref="Node.LossyScale"/> at that moment; its place within a body from the nodes' poses at that moment.</item>
/// <item>Switching only the component's <see cref="Component.Enabled"/> off keeps the shape on its body (mass and
/// all) but stops its collisions, ray cast hits and trigger overlaps at once; switching it on restores them.</item>
/// <item>Changing <see cref="Center"/>, <see cref="IsTrigger"/> or the size of a collider in the world rebuilds its
/// shape before the next step or ray cast.</item>
/// </list>
/// </remarks>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    internal PhysicsWorld? World;
    /// <summary>The body whose shape (or carried trigger) this is; null for a static trigger or when out of the world.</summary>
    internal PhysicsBody? Attachment;
    internal RigidBodyShape? Shape;
    internal bool InWorld;
    internal bool Pending;
    /// <summary>Registration order in its world (1 upwards); breaks ties when a body touches through several colliders.</summary>
    internal int Serial;

    // Kept across lives so that a node going live again makes nothing: the last shape built (with what it was
    // built for) and, for a static collider, its parked body.
    internal RigidBodyShape? Spare;
    internal Vector3 SpareScale;
    internal Vector3 SpareOffset;
    internal Quaternion SpareTurn;
    internal PhysicsBody? SpareStatic;

    // Trigger state: bodies inside by body id, with the collider named on entry.
    internal Dictionary<int, Collider>? Inside;
    internal Dictionary<int, Collider>? Scratch;

    /// <summary>Offset of the shape's centre from the node's origin, in the node's local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Rebuild();
        }
    }

    /// <summary>A zone that reports entries instead of a solid shape.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider is a shape of, or null when it is static or not in the world.</summary>
    public RigidBody? AttachedRigidBody => Attachment?.Owner;

    /// <summary>The shape in body space, centred on the body's origin; the world places it with an offset.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary>Caches the zone geometry for trigger queries.</summary>
    internal abstract void PrepareZone(Vector3 lossyScale);

    /// <summary>The zone's world bounding box at the given pose.</summary>
    internal abstract JBoundingBox ZoneBounds(in JVector position, in JQuaternion orientation);

    /// <summary>Exact overlap of the zone at its pose with a body's shape at the body's pose.</summary>
    internal abstract bool ZoneOverlaps(RigidBodyShape shape, in JVector zonePosition, in JQuaternion zoneOrientation,
        in JVector bodyPosition, in JQuaternion bodyOrientation);

    /// <summary>Called by subclasses when their size changes.</summary>
    private protected void Rebuild()
    {
        if (InWorld && World is { } world) world.Rebuild(this);
    }

    protected sealed override void OnEnabled()
    {
        World ??= Engine.Current.Physics;
        World.Enqueue(this);
    }

    protected sealed override void OnDisabled()
    {
        if (World is not { } world) return;
        if (Node.ActiveInScene && !Node.IsGone) world.SwitchOff(this);
        else world.Unregister(this);
    }

    protected sealed override void OnDestroyed()
    {
        if (World is { } world) world.Unregister(this);
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    internal static JBoundingBox BoxBounds(in JVector position, in JQuaternion orientation, in JVector halfExtents)
    {
        var m = JMatrix.CreateFromQuaternion(orientation);
        var e = new JVector(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M12) * halfExtents.Y + MathF.Abs(m.M13) * halfExtents.Z,
            MathF.Abs(m.M21) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M23) * halfExtents.Z,
            MathF.Abs(m.M31) * halfExtents.X + MathF.Abs(m.M32) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new JBoundingBox(position - e, position + e);
    }
}
