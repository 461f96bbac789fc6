using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform;

/// <summary>
/// Which Jitter body each collider belongs to: bodies of <see cref="RigidBody"/> components, the private static
/// bodies of colliders with no body above them, and trigger zones. Colliders switched on wait in a queue and find
/// their owner (the nearest body above them) at <see cref="Flush"/>, before each step and each query.
/// </summary>
internal sealed class ColliderRegistry
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _colliderScratch = new();
    private int _nextBodyId = 1;
    private int _nextSerial = 1;

    public ColliderRegistry(PhysicsWorld physics, World world)
    {
        _physics = physics;
        _world = world;
    }

    /// <summary>Dynamic and kinematic bodies, in creation order.</summary>
    public List<PhysicsBody> Bodies { get; } = new();

    /// <summary>One per static solid collider.</summary>
    public List<PhysicsBody> Statics { get; } = new();

    public List<Collider> Triggers { get; } = new();

    /// <summary>Forgets the colliders still waiting for an owner.</summary>
    public void ClearPending() => _pending.Clear();

    private JBody NewBody(bool isStatic = false)
    {
        var body = _world.CreateRigidBody();
        JitterReserve.Body(body, isStatic);
        return body;
    }

    public void AddBody(RigidBody rb)
    {
        if (_physics.IsDisposed || rb.Body is not null) return;
        var node = rb.Node;
        var pb = rb.Parked;
        rb.Parked = null;
        JBody body;
        if (pb is not null && ReferenceEquals(pb.Body.World, _world))
        {
            // Back from a pooled or switched-off life: same Jitter body, new identity.
            body = pb.Body;
            pb.Id = _nextBodyId++;
            pb.IsRemoved = false;
            pb.Driven = false;
            pb.Teleported = false;
        }
        else
        {
            body = NewBody();
            pb = new PhysicsBody(_nextBodyId++, body, node, rb);
            body.Tag = pb;
        }
        Vector3 p = node.Position;
        Quaternion q = node.Rotation;
        body.Position = p;
        body.Orientation = q;
        rb.Configure(body);
        pb.NodePosition = pb.WrittenPosition = p;
        pb.NodeRotation = pb.WrittenRotation = q;
        rb.Body = pb;
        Bodies.Add(pb);

        // Colliders below that are already in the world (static, or shapes of a body further up) move over.
        _colliderScratch.Clear();
        node.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
            if (c.IsActiveAndEnabled) Enqueue(c);
        _colliderScratch.Clear();
    }

    /// <summary>
    /// Takes the body out of the simulation. While its node still exists (switched off, or back in a pool) the Jitter
    /// body is parked for the node's return: shapes off (so nothing collides with it or ray casts hit it, and its
    /// contacts go), static (so it neither moves nor wakes). A node that goes for good frees it.
    /// </summary>
    public void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } pb) return;
        rb.Body = null;
        pb.IsRemoved = true;
        Bodies.Remove(pb);
        bool park = !_physics.IsDisposed && !rb.Destroyed && !rb.Node.IsGone;
        if (!_physics.IsDisposed) _physics.WakeTouching(pb.Body);
        foreach (var c in pb.Colliders)
        {
            if (park && c.Shape is { } shape) pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            Release(c);
        }
        foreach (var c in pb.Triggers)
        {
            Triggers.Remove(c);
            Release(c);
        }
        pb.Colliders.Clear();
        pb.Triggers.Clear();
        if (_physics.IsDisposed) return;
        if (park)
        {
            pb.Body.MotionType = MotionType.Static;
            rb.Parked = pb;
        }
        else _world.Remove(pb.Body);
    }

    /// <summary>
    /// Builds the Jitter body of a rigid body that has not been live yet, and the shapes of the colliders it will
    /// own, and parks them as if it had lived and been switched off: its first life then makes nothing. The shapes
    /// are put on and taken off once so that the body's own lists have grown. A primed body whose node goes without
    /// ever being live (its component never created, so never told) is freed at the next priming.
    /// </summary>
    public void Prime(RigidBody rb)
    {
        SweepPrimed();
        if (_physics.IsDisposed || rb.Body is not null || rb.Parked is not null || rb.Destroyed || rb.Node.IsGone) return;
        var node = rb.Node;
        var body = NewBody();
        var pb = new PhysicsBody(_nextBodyId++, body, node, rb) { IsRemoved = true };   // parked from the start
        body.Tag = pb;
        body.Position = node.Position;
        body.Orientation = node.Rotation;
        _colliderScratch.Clear();
        OwnColliders(node, isBodyNode: true, _colliderScratch);
        Quaternion toBody = Quaternion.Conjugate(node.Rotation);
        int zones = 0;
        foreach (var c in _colliderScratch)
        {
            if (c.IsTrigger)
            {
                c.Inside ??= new Dictionary<int, Collider>(ContactTracker.ZoneRoom);
                c.Scratch ??= new Dictionary<int, Collider>(ContactTracker.ZoneRoom);
                zones++;
                continue;
            }
            var at = c.Node;
            Vector3 offset = Vector3.Transform(at.TransformPoint(c.Center) - node.Position, toBody);
            Quaternion turn = Quaternion.Normalize(toBody * at.Rotation);
            var shape = ShapeFor(c, at.LossyScale, offset, turn);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (pb.Colliders.Capacity < _colliderScratch.Count) pb.Colliders.Capacity = _colliderScratch.Count;
        if (pb.Triggers.Capacity < zones) pb.Triggers.Capacity = zones;
        _colliderScratch.Clear();
        body.MotionType = MotionType.Static;
        rb.Parked = pb;
        _primed.Add(rb);
    }

    private readonly List<RigidBody> _primed = new();

    // Primed bodies that were used are the component's own business from then on; those whose node went first are freed.
    private void SweepPrimed()
    {
        for (int i = _primed.Count - 1; i >= 0; i--)
        {
            var rb = _primed[i];
            if (rb.Created) _primed.RemoveAt(i);
            else if (rb.Node.IsGone)
            {
                Forget(rb);
                _primed.RemoveAt(i);
            }
        }
    }

    /// <summary>The colliders on <paramref name="node"/> and below it, up to the next node with its own body.</summary>
    private static void OwnColliders(Node node, bool isBodyNode, List<Collider> into)
    {
        var components = node.Components;
        if (!isBodyNode)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) into.Add(c);
        for (int i = 0; i < node.ChildCount; i++) OwnColliders(node.GetChild(i), isBodyNode: false, into);
    }

    /// <summary>The component or its node went for good: a parked body is no longer kept for it.</summary>
    public void Forget(RigidBody rb)
    {
        if (rb.Parked is not { } pb) return;
        rb.Parked = null;
        if (!_physics.IsDisposed && ReferenceEquals(pb.Body.World, _world)) _world.Remove(pb.Body);
    }

    /// <summary>A collider whose body left: out of the world, and back in line for another owner while it is live.</summary>
    private void Release(Collider c)
    {
        c.Shape = null;
        c.Attachment = null;
        c.InWorld = false;
        c.Inside?.Clear();
        if (c.IsActiveAndEnabled && c.Node.ActiveInScene && !c.Node.IsGone) Enqueue(c);
    }

    public void Teleport(PhysicsBody pb)
    {
        if (pb.IsRemoved) return;
        Vector3 p = pb.Node.Position;
        Quaternion q = pb.Node.Rotation;
        pb.Body.Position = p;
        pb.Body.Orientation = q;
        _physics.Wake(pb.Body);
        pb.Driven = false;
        pb.Teleported = true;
        pb.NodePosition = pb.WrittenPosition = p;
        pb.NodeRotation = pb.WrittenRotation = q;
    }

    public void Enqueue(Collider c)
    {
        if (_physics.IsDisposed || c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>Gives every live collider waiting since the last step its owner: the nearest body above it, or a static body.</summary>
    public void Flush()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (!c.IsActiveAndEnabled || c.Node.IsGone || !c.Node.ActiveInScene) continue;
            var owner = FindOwner(c.Node);
            if (c.InWorld)
            {
                bool same = c.IsTrigger == (c.Shape is null) &&
                            (owner is null ? c.Attachment is null || c.Attachment.IsStatic : c.Attachment == owner);
                if (same)
                {
                    // Switched back on where it already was.
                    if (c.Attachment is { IsStatic: false } a) _physics.Wake(a.Body);
                    continue;
                }
                Detach(c);
            }
            Attach(c, owner);
        }
        _pending.Clear();
    }

    private static PhysicsBody? FindOwner(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { Body: { } pb }) return pb;
        }
        return null;
    }

    private void Attach(Collider c, PhysicsBody? owner)
    {
        if (c.Serial == 0) c.Serial = _nextSerial++;
        var node = c.Node;
        var scale = node.LossyScale;

        if (c.IsTrigger)
        {
            c.PrepareZone(scale);
            c.Inside ??= new Dictionary<int, Collider>(ContactTracker.ZoneRoom);
            c.Scratch ??= new Dictionary<int, Collider>(ContactTracker.ZoneRoom);
            c.Inside.Clear();
            c.Attachment = owner;
            c.Shape = null;
            c.InWorld = true;
            owner?.Triggers.Add(c);
            Triggers.Add(c);
            return;
        }

        if (owner is null)
        {
            var shape = ShapeFor(c, scale, c.Center * scale, Quaternion.Identity);
            var pb = c.SpareStatic;
            c.SpareStatic = null;
            JBody body;
            if (pb is not null && ReferenceEquals(pb.Body.World, _world))
            {
                body = pb.Body;
                pb.Id = _nextBodyId++;
                pb.IsRemoved = false;
            }
            else
            {
                body = NewBody(isStatic: true);
                pb = new PhysicsBody(_nextBodyId++, body, node, null);
                body.Tag = pb;
                body.MotionType = MotionType.Static;
            }
            Vector3 p = node.Position;
            Quaternion q = node.Rotation;
            body.Position = p;
            body.Orientation = q;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            pb.NodePosition = p;
            pb.NodeRotation = q;
            pb.Colliders.Add(c);
            c.Shape = shape;
            c.Attachment = pb;
            c.InWorld = true;
            Statics.Add(pb);
        }
        else
        {
            // The shape's place in the body's frame, in world units (bodies have no scale).
            var bodyNode = owner.Node;
            Quaternion toBody = Quaternion.Conjugate(bodyNode.Rotation);
            Vector3 offset = Vector3.Transform(node.TransformPoint(c.Center) - bodyNode.Position, toBody);
            Quaternion turn = Quaternion.Normalize(toBody * node.Rotation);
            var shape = ShapeFor(c, scale, offset, turn);
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Body.SetMassInertia(owner.Owner!.Mass);
            _physics.Wake(owner.Body);
            owner.Colliders.Add(c);
            c.Shape = shape;
            c.Attachment = owner;
            c.InWorld = true;
        }
    }

    /// <summary>
    /// The collider's last shape when it fits again (same size and scale, same place in its body, give or take
    /// rounding from poses that went round a pool), else a new one, kept for next time.
    /// </summary>
    private static RigidBodyShape ShapeFor(Collider c, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        const float Tolerance = 1e-5f;
        if (c.Spare is { } spare && c.SpareScale == scale &&
            Vector3.DistanceSquared(c.SpareOffset, offset) <= Tolerance * Tolerance &&
            MathF.Abs(Quaternion.Dot(c.SpareTurn, turn)) >= 1f - Tolerance * Tolerance)
            return spare;
        var shape = WithOffset(c.CreateShape(scale), offset, turn);
        c.Spare = shape;
        c.SpareScale = scale;
        c.SpareOffset = offset;
        c.SpareTurn = turn;
        return shape;
    }

    private static RigidBodyShape WithOffset(RigidBodyShape inner, Vector3 offset, Quaternion turn)
    {
        bool noTurn = MathF.Abs(turn.W) > 1f - 1e-7f;
        if (offset.LengthSquared() < 1e-12f && noTurn) return inner;
        JVector t = offset;
        var m = noTurn ? JMatrix.Identity : JMatrix.CreateFromQuaternion(turn);
        return new TransformedShape(inner, t, m);
    }

    private void Detach(Collider c)
    {
        var pb = c.Attachment;
        if (c.Shape is null)
        {
            Triggers.Remove(c);
            pb?.Triggers.Remove(c);
        }
        else if (pb is not null)
        {
            pb.Colliders.Remove(c);
            if (pb.IsStatic)
            {
                pb.IsRemoved = true;
                Statics.Remove(pb);
                if (!_physics.IsDisposed)
                {
                    _physics.WakeTouching(pb.Body);
                    if (c.Destroyed || c.Node.IsGone) _world.Remove(pb.Body);
                    else
                    {
                        // Kept, shapeless, for the collider's return.
                        pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                        c.SpareStatic = pb;
                    }
                }
            }
            else if (!pb.IsRemoved && !_physics.IsDisposed)
            {
                _physics.WakeTouching(pb.Body);
                pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                pb.Body.SetMassInertia(pb.Owner!.Mass);
                _physics.Wake(pb.Body);
            }
        }
        c.Inside?.Clear();
        c.Shape = null;
        c.Attachment = null;
        c.InWorld = false;
    }

    /// <summary>The component alone was switched off: the shape stays, its collisions stop now.</summary>
    public void SwitchOff(Collider c)
    {
        if (!c.InWorld || _physics.IsDisposed) return;
        if (c.Shape is null)
        {
            c.Inside?.Clear();
            return;
        }
        var body = c.Attachment!.Body;
        _physics.WakeTouching(body);
        body.ClearContactCache();   // without it the cached contact keeps holding what rested on the shape
        _physics.Wake(body);
    }

    /// <summary>The collider's node left the scene or the collider is destroyed.</summary>
    public void Unregister(Collider c)
    {
        if (c.InWorld) Detach(c);
        if ((c.Destroyed || c.Node.IsGone) && c.SpareStatic is { } spare)
        {
            c.SpareStatic = null;
            if (!_physics.IsDisposed && ReferenceEquals(spare.Body.World, _world)) _world.Remove(spare.Body);
        }
    }

    /// <summary>The collider's geometry or kind changed: rebuild it before the next step or query.</summary>
    public void Rebuild(Collider c)
    {
        c.Spare = null;
        if (c.InWorld) Detach(c);
        if (c.IsActiveAndEnabled) Enqueue(c);
    }
}
