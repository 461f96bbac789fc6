using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform;

/// <summary>
/// The engine's rigid-body world over Jitter2, in the game's own y-up coordinates. The engine steps it at a fixed
/// 1/60 s of game time; the game reaches it through <see cref="Physics"/>.
/// </summary>
/// <remarks>
/// One step, all on the main thread:
/// <list type="number">
/// <item>Colliders enabled since the last step join their bodies (or become static ones).</item>
/// <item>Node poses go to the bodies: dynamic bodies and static colliders whose nodes game code moved are teleported;
/// kinematic bodies whose nodes moved get the velocity that takes them there in this step.</item>
/// <item>Jitter steps single-threaded in its deterministic solve mode. Wake-ups it dropped because the body's
/// island fell asleep in that very step are asked for again.</item>
/// <item>Moved dynamic (and self-propelled kinematic) bodies write their pose to their nodes.</item>
/// <item>Touching body pairs and trigger overlaps are compared with the previous step's; entries (and trigger
/// exits) are queued in a fixed order, then delivered to <see cref="IContactHandler"/> and
/// <see cref="ITriggerHandler"/> components. A handler may disable, deactivate or destroy anything: calls meant for
/// colliders that have left the world by then are dropped.</item>
/// </list>
/// Nothing here allocates in steady state: lists and sets are reused and the query filters are cached delegates.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    private enum EventKind : byte { Contact, TriggerEnter, TriggerExit }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider Receiver, Collider Other);

    private readonly Engine _engine;
    private readonly World _world;
    private readonly CollisionSwitch _collisionSwitch = new();

    private readonly List<PhysicsBody> _bodies = new();   // dynamic and kinematic, in creation order
    private readonly List<PhysicsBody> _statics = new();  // one per static solid collider
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<PhysicsBody> _wakeRequests = new();

    // Touching body pairs (lower body id in the high half), this step's and the previous one's.
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingNext = new();
    private readonly Dictionary<long, (Collider A, Collider B)> _pairColliders = new();
    private readonly List<long> _newPairs = new();
    private readonly List<int> _ids = new();

    private readonly List<PhysicsEvent> _events = new();
    private readonly List<IContactHandler> _contactHandlers = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();

    private int _nextBodyId = 1;
    private int _nextSerial = 1;
    private bool _disposed;

    private static readonly DynamicTree.RayCastFilterPre RayFilter =
        static proxy => proxy is RigidBodyShape s && s.RigidBody.Tag is PhysicsBody pb &&
                        pb.ColliderOf(s) is { IsActiveAndEnabled: true };

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = _collisionSwitch,
        };
    }

    /// <summary>World units per second², applied to every dynamic body with <see cref="RigidBody.UseGravity"/>. Setting it wakes them all.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            _world.Gravity = value;
            foreach (var pb in _bodies)
                if (pb.Body.MotionType == MotionType.Dynamic) Wake(pb.Body);
        }
    }

    /// <summary>Dynamic and kinematic bodies in the world.</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>Static solid colliders in the world (each has its own static body).</summary>
    internal int StaticColliderCount => _statics.Count;

    internal int TriggerCount => _triggers.Count;

    /// <summary>Bodies Jitter holds, without its fixed null body.</summary>
    internal int JitterBodyCount => _world.RigidBodies.Count - 1;

    internal World JitterWorld => _world;

    // ---------------------------------------------------------------- stepping

    /// <summary>Advances the world by <paramref name="dt"/> game seconds and delivers the step's callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        PushNodePoses(dt, driveKinematic: true);
        _world.Step(dt, multiThread: false);
        RetryLostWakes();
        PullBodyPoses();
        FindNewContacts();
        UpdateTriggers();
        Deliver();
    }

    private void PushNodePoses(float dt, bool driveKinematic)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var node = pb.Node;
            Vector3 p = node.Position;
            Quaternion q = node.Rotation;
            if (p == pb.NodePosition && q == pb.NodeRotation) continue;
            if (pb.Owner!.IsKinematic)
            {
                if (!driveKinematic) continue;
                Drive(pb, p, q, dt);
            }
            else
            {
                pb.Body.Position = p;
                pb.Body.Orientation = q;
                Wake(pb.Body);
                pb.WrittenPosition = p;
                pb.WrittenRotation = q;
            }
            pb.NodePosition = p;
            pb.NodeRotation = q;
        }

        for (int i = 0; i < _statics.Count; i++)
        {
            var pb = _statics[i];
            var node = pb.Node;
            Vector3 p = node.Position;
            Quaternion q = node.Rotation;
            if (p == pb.NodePosition && q == pb.NodeRotation) continue;
            pb.Body.Position = p;   // Jitter wakes what rests on a moved static body
            pb.Body.Orientation = q;
            pb.NodePosition = p;
            pb.NodeRotation = q;
        }
    }

    /// <summary>Sets a kinematic body's velocities so that it reaches the pose at the end of this step.</summary>
    private void Drive(PhysicsBody pb, Vector3 position, Quaternion rotation, float dt)
    {
        var body = pb.Body;
        Vector3 velocity = (position - (Vector3)body.Position) / dt;
        Quaternion delta = rotation * Quaternion.Conjugate(body.Orientation);
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        Vector3 angular = sinHalf < 1e-6f
            ? axis * (2f / dt)
            : axis * (2f * MathF.Atan2(sinHalf, delta.W) / (sinHalf * dt));
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        pb.Driven = true;
        Wake(body);
    }

    private void PullBodyPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            if (pb.Owner!.IsKinematic && (body.IsActive || pb.Driven || pb.Teleported)) WakeSleepersTouching(body);
            pb.Teleported = false;
            if (pb.Driven)
            {
                // The node is where it should be; the drive lasts one step.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                pb.Driven = false;
                continue;
            }
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (p == pb.WrittenPosition && q == pb.WrittenRotation) continue;
            pb.WrittenPosition = p;
            pb.WrittenRotation = q;
            var node = pb.Node;
            node.Position = p;
            node.Rotation = q;
            pb.RememberNodePose();
        }
    }

    private void FindNewContacts()
    {
        var next = _touchingNext;
        next.Clear();
        _pairColliders.Clear();

        // Every contact has a dynamic body, so the non-static bodies' contacts are all of them.
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (var arbiter in _bodies[i].Body.Contacts)
            {
                if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) continue;
                ref ArbiterKey key = ref arbiter.Handle.Data.Key;
                var c1 = b1.ColliderOf(key.Key1, key.Key2);
                var c2 = b2.ColliderOf(key.Key1, key.Key2);
                if (c1 is null || c2 is null || !c1.IsActiveAndEnabled || !c2.IsActiveAndEnabled) continue;
                if (b2.Id < b1.Id)
                {
                    (b1, b2) = (b2, b1);
                    (c1, c2) = (c2, c1);
                }
                long pair = ((long)b1.Id << 32) | (uint)b2.Id;
                if (next.Add(pair))
                {
                    _pairColliders[pair] = (c1, c2);
                }
                else
                {
                    // Several shape pairs: name the colliders registered first, whatever order Jitter keeps.
                    var (a, b) = _pairColliders[pair];
                    if (c1.Serial < a.Serial || (c1.Serial == a.Serial && c2.Serial < b.Serial))
                        _pairColliders[pair] = (c1, c2);
                }
            }
        }

        _newPairs.Clear();
        foreach (long pair in next)
            if (!_touching.Contains(pair)) _newPairs.Add(pair);
        (_touching, _touchingNext) = (next, _touching);

        _newPairs.Sort();
        foreach (long pair in _newPairs)
        {
            var (a, b) = _pairColliders[pair];
            _events.Add(new PhysicsEvent(EventKind.Contact, a, b));
            _events.Add(new PhysicsEvent(EventKind.Contact, b, a));
        }
    }

    private void UpdateTriggers()
    {
        var tree = _world.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var zone = _triggers[t];
            if (!zone.IsActiveAndEnabled) continue;
            var inside = zone.Inside!;
            var scratch = zone.Scratch!;
            scratch.Clear();

            var node = zone.Node;
            JVector zonePosition = node.TransformPoint(zone.Center);
            JQuaternion zoneOrientation = node.Rotation;
            var bounds = zone.ZoneBounds(zonePosition, zoneOrientation);
            _candidates.Clear();
            tree.Query(_candidates, bounds);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody pb) continue;
                if (pb.IsStatic || pb == zone.Attachment) continue;
                var c = pb.ColliderOf(shape);
                if (c is null || !c.IsActiveAndEnabled) continue;
                if (scratch.TryGetValue(pb.Id, out var seen) && seen.Serial <= c.Serial) continue;
                ref RigidBodyData d = ref shape.RigidBody.Data;
                if (zone.ZoneOverlaps(shape, zonePosition, zoneOrientation, d.Position, d.Orientation))
                    scratch[pb.Id] = c;
            }

            // A body that stays keeps the collider it entered with, so its exit names the same node.
            foreach (var kv in inside)
                if (scratch.ContainsKey(kv.Key)) scratch[kv.Key] = kv.Value;

            _ids.Clear();
            foreach (var kv in scratch)
                if (!inside.ContainsKey(kv.Key)) _ids.Add(kv.Key);
            _ids.Sort();
            foreach (int id in _ids) _events.Add(new PhysicsEvent(EventKind.TriggerEnter, zone, scratch[id]));

            _ids.Clear();
            foreach (var kv in inside)
            {
                // Bodies that left the world meanwhile leave silently.
                if (scratch.ContainsKey(kv.Key)) continue;
                if (kv.Value.Attachment is { IsRemoved: false } a && a.Id == kv.Key) _ids.Add(kv.Key);
            }
            _ids.Sort();
            foreach (int id in _ids) _events.Add(new PhysicsEvent(EventKind.TriggerExit, zone, inside[id]));

            zone.Inside = scratch;
            zone.Scratch = inside;
        }
    }

    private void Deliver()
    {
        // Handlers may add events only through a later step, so the count is fixed; what they remove is checked per call.
        int count = _events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _events[i];
            var receiver = e.Receiver;
            if (!receiver.InWorld || !receiver.IsActiveAndEnabled || receiver.Node.IsGone) continue;
            var node = receiver.Node;
            var other = e.Other.Node;
            Dispatch(e.Kind, node, other);
            if (receiver.Attachment?.Node is { } bodyNode && bodyNode != node && !bodyNode.IsGone && receiver.InWorld)
                Dispatch(e.Kind, bodyNode, other);
        }
        _events.Clear();
    }

    private void Dispatch(EventKind kind, Node target, Node other)
    {
        if (kind == EventKind.Contact)
        {
            var list = _contactHandlers;
            list.Clear();
            target.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var h = list[i];
                if (h is Component { IsActiveAndEnabled: false }) continue;
                try
                {
                    h.OnContact(other);
                }
                catch (Exception ex)
                {
                    _engine.ReportError(h as Component, ex);
                }
            }
            list.Clear();
        }
        else
        {
            var list = _triggerHandlers;
            list.Clear();
            target.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var h = list[i];
                if (h is Component { IsActiveAndEnabled: false }) continue;
                try
                {
                    if (kind == EventKind.TriggerEnter) h.OnTriggerEnter(other);
                    else h.OnTriggerExit(other);
                }
                catch (Exception ex)
                {
                    _engine.ReportError(h as Component, ex);
                }
            }
            list.Clear();
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest solid, enabled collider (static ones too) along the ray within <paramref name="maxDistance"/>.
    /// Triggers are not hit. <see cref="RaycastHit.Node"/> is the collider's node. Bodies are where the last step
    /// left them, except that nodes moved by code since (other than kinematic ones) are taken into account.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        Flush();
        PushNodePoses(GameTime.FixedStep, driveKinematic: false);
        JVector origin = ray.Origin, direction = ray.Direction;
        if (!_world.DynamicTree.RayCast(origin, direction, maxDistance, RayFilter, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape s || s.RigidBody.Tag is not PhysicsBody pb || pb.ColliderOf(s) is not { } c)
            return false;
        hit = new RaycastHit(c.Node, ray.GetPoint(lambda), normal, lambda);
        return true;
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var node = rb.Node;
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(_nextBodyId++, body, node, rb);
        body.Tag = pb;
        Vector3 p = node.Position;
        Quaternion q = node.Rotation;
        body.Position = p;
        body.Orientation = q;
        rb.Configure(body);
        pb.NodePosition = pb.WrittenPosition = p;
        pb.NodeRotation = pb.WrittenRotation = q;
        rb.Body = pb;
        _bodies.Add(pb);

        // Colliders below that are already in the world (static, or shapes of a body further up) move over.
        _colliderScratch.Clear();
        node.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
            if (c.IsActiveAndEnabled) Enqueue(c);
        _colliderScratch.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } pb) return;
        rb.Body = null;
        pb.IsRemoved = true;
        _bodies.Remove(pb);
        foreach (var c in pb.Colliders) Release(c);
        foreach (var c in pb.Triggers)
        {
            _triggers.Remove(c);
            Release(c);
        }
        pb.Colliders.Clear();
        pb.Triggers.Clear();
        if (_disposed) return;
        WakeTouching(pb.Body);
        _world.Remove(pb.Body);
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

    internal void Teleport(PhysicsBody pb)
    {
        if (pb.IsRemoved) return;
        Vector3 p = pb.Node.Position;
        Quaternion q = pb.Node.Rotation;
        pb.Body.Position = p;
        pb.Body.Orientation = q;
        Wake(pb.Body);
        pb.Driven = false;
        pb.Teleported = true;
        pb.NodePosition = pb.WrittenPosition = p;
        pb.NodeRotation = pb.WrittenRotation = q;
    }

    // ---------------------------------------------------------------- colliders

    internal void Enqueue(Collider c)
    {
        if (_disposed || c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    /// <summary>Gives every live collider waiting since the last step its owner: the nearest body above it, or a static body.</summary>
    internal void Flush()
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
                    if (c.Attachment is { IsStatic: false } a) Wake(a.Body);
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
            c.Inside ??= new Dictionary<int, Collider>();
            c.Scratch ??= new Dictionary<int, Collider>();
            c.Inside.Clear();
            c.Attachment = owner;
            c.Shape = null;
            c.InWorld = true;
            owner?.Triggers.Add(c);
            _triggers.Add(c);
            return;
        }

        var inner = c.CreateShape(scale);
        if (owner is null)
        {
            var body = _world.CreateRigidBody();
            var pb = new PhysicsBody(_nextBodyId++, body, node, null);
            body.Tag = pb;
            body.MotionType = MotionType.Static;
            Vector3 p = node.Position;
            Quaternion q = node.Rotation;
            body.Position = p;
            body.Orientation = q;
            var shape = WithOffset(inner, c.Center * scale, Quaternion.Identity);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            pb.NodePosition = p;
            pb.NodeRotation = q;
            pb.Colliders.Add(c);
            c.Shape = shape;
            c.Attachment = pb;
            c.InWorld = true;
            _statics.Add(pb);
        }
        else
        {
            // The shape's place in the body's frame, in world units (bodies have no scale).
            var bodyNode = owner.Node;
            Quaternion toBody = Quaternion.Conjugate(bodyNode.Rotation);
            Vector3 offset = Vector3.Transform(node.TransformPoint(c.Center) - bodyNode.Position, toBody);
            Quaternion turn = Quaternion.Normalize(toBody * node.Rotation);
            var shape = WithOffset(inner, offset, turn);
            owner.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Body.SetMassInertia(owner.Owner!.Mass);
            Wake(owner.Body);
            owner.Colliders.Add(c);
            c.Shape = shape;
            c.Attachment = owner;
            c.InWorld = true;
        }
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
            _triggers.Remove(c);
            pb?.Triggers.Remove(c);
        }
        else if (pb is not null)
        {
            pb.Colliders.Remove(c);
            if (pb.IsStatic)
            {
                pb.IsRemoved = true;
                _statics.Remove(pb);
                if (!_disposed)
                {
                    WakeTouching(pb.Body);
                    _world.Remove(pb.Body);
                }
            }
            else if (!pb.IsRemoved && !_disposed)
            {
                WakeTouching(pb.Body);
                pb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                pb.Body.SetMassInertia(pb.Owner!.Mass);
                Wake(pb.Body);
            }
        }
        c.Inside?.Clear();
        c.Shape = null;
        c.Attachment = null;
        c.InWorld = false;
    }

    /// <summary>The component alone was switched off: the shape stays, its collisions stop now.</summary>
    internal void SwitchOff(Collider c)
    {
        if (!c.InWorld || _disposed) return;
        if (c.Shape is null)
        {
            c.Inside?.Clear();
            return;
        }
        var body = c.Attachment!.Body;
        WakeTouching(body);
        body.ClearContactCache();   // without it the cached contact keeps holding what rested on the shape
        Wake(body);
    }

    /// <summary>The collider's node left the scene or the collider is destroyed.</summary>
    internal void Unregister(Collider c)
    {
        if (c.InWorld) Detach(c);
    }

    /// <summary>The collider's geometry or kind changed: rebuild it before the next step or query.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.InWorld) Detach(c);
        if (c.IsActiveAndEnabled) Enqueue(c);
    }

    /// <summary>
    /// Kinematic bodies join no island, so a sleeping body they move into (teleported, or driven to a stop inside
    /// it) would stay asleep inside them. A kinematic body that has been still for a while even falls asleep in
    /// the very step after a teleport, hence the check after moves as well as while awake.
    /// </summary>
    private void WakeSleepersTouching(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) Wake(other);
        }
    }

    private void WakeTouching(JBody body)
    {
        foreach (var arbiter in body.Contacts) Wake(arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1);
    }

    /// <summary>
    /// Asks Jitter to wake the body for the next step and remembers the request: Jitter drops a wake-up asked for
    /// in the very step in which the body's island falls asleep (the body then sleeps on with its new velocity),
    /// so <see cref="RetryLostWakes"/> asks again after the step.
    /// </summary>
    internal void Wake(JBody body)
    {
        if (_disposed || body.MotionType == MotionType.Static || body.Tag is not PhysicsBody { IsRemoved: false } pb) return;
        body.SetActivationState(true);
        if (pb.WakeRequested) return;
        pb.WakeRequested = true;
        _wakeRequests.Add(pb);
    }

    private void RetryLostWakes()
    {
        for (int i = 0; i < _wakeRequests.Count; i++)
        {
            var pb = _wakeRequests[i];
            pb.WakeRequested = false;
            if (pb.IsRemoved || pb.Body.IsActive) continue;
            pb.Body.SetActivationState(true);   // asleep now, so this one takes
            if (pb.Driven)
            {
                // The drive never ran: forget the node pose so the next step drives again from where the body is.
                pb.Driven = false;
                pb.NodePosition = new Vector3(float.NaN);
            }
        }
        _wakeRequests.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _pending.Clear();
        _events.Clear();
        _world.Dispose();
    }

    /// <summary>Keeps switched-off colliders out of contact generation; Jitter asks it for every candidate pair each step.</summary>
    private sealed class CollisionSwitch : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => On(a) && On(b);

        private static bool On(IDynamicTreeProxy proxy) =>
            proxy is not RigidBodyShape s || s.RigidBody.Tag is not PhysicsBody pb ||
            pb.ColliderOf(s) is not { } c || c.IsActiveAndEnabled;
    }
}

/// <summary>What a ray cast found: the collider's node, the point and surface normal (world space) and the distance along the ray.</summary>
public readonly record struct RaycastHit(Node Node, Vector3 Point, Vector3 Normal, float Distance);
