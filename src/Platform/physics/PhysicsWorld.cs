using System.Diagnostics;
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
/// kinematic bodies whose nodes moved get the velocity that takes them there in this step. Only nodes that reported
/// a move are looked at (<see cref="PoseSync"/>).</item>
/// <item>Jitter steps single-threaded in its deterministic solve mode, once awake bodies' spins and drifts that are all
/// but none are cleared (<see cref="TinyMotion"/>). Wake-ups it dropped because the body's island
/// fell asleep in that very step are asked for again.</item>
/// <item>Moved dynamic (and self-propelled kinematic) bodies write their pose to their nodes; only Jitter's awake
/// bodies are looked at, so sleeping ones cost nothing.</item>
/// <item>Touching body pairs and trigger overlaps are compared with the previous step's; entries (and trigger
/// exits) are queued in a fixed order, then delivered to <see cref="IContactHandler"/> and
/// <see cref="ITriggerHandler"/> components. A handler may disable, deactivate or destroy anything: calls meant for
/// colliders that have left the world by then are dropped.</item>
/// </list>
/// Nothing here allocates in steady state: lists and sets are reused and the query filters are cached delegates.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly CollisionSwitch _collisionSwitch = new();

    private readonly ColliderRegistry _registry;
    private readonly ContactTracker _contacts;
    private readonly PoseSync _poses;
    private readonly List<PhysicsBody> _wakeRequests = new();

    // Switched-off colliders whose shapes are still on their bodies. Only while there are any does Jitter ask the
    // collision switch about every candidate pair; with none it would answer yes to all of them.
    private readonly List<Collider> _switchedOff = new();

    private bool _disposed;

    private static readonly DynamicTree.RayCastFilterPre RayFilter =
        static proxy => proxy is RigidBodyShape s && s.RigidBody.Tag is PhysicsBody pb &&
                        pb.ColliderOf(s) is { IsActiveAndEnabled: true };

    internal PhysicsWorld(Engine engine)
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        JitterReserve.World(_world);
        _registry = new ColliderRegistry(this, _world);
        var slots = new BodySlots(_world);
        _contacts = new ContactTracker(engine, slots);
        _poses = new PoseSync(this, _world, _registry.Statics, slots);
    }

    /// <summary>World units per second², applied to every dynamic body with <see cref="RigidBody.UseGravity"/>. Setting it wakes them all.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            _world.Gravity = value;
            foreach (var pb in _registry.Bodies)
                if (pb.Body.MotionType == MotionType.Dynamic) Wake(pb.Body);
        }
    }

    /// <summary>Dynamic and kinematic bodies in the world.</summary>
    internal int BodyCount => _registry.Bodies.Count;

    /// <summary>Static solid colliders in the world (each has its own static body).</summary>
    internal int StaticColliderCount => _registry.Statics.Count;

    internal int TriggerCount => _registry.Triggers.Count;

    /// <summary>Bodies Jitter holds, without its fixed null body (parked ones of switched-off nodes included).</summary>
    internal int JitterBodyCount => _world.RigidBodies.Count - 1;

    internal World JitterWorld => _world;

    /// <summary>Bodies whose nodes were looked at before the last step or query (those whose nodes moved).</summary>
    internal int NodesCompared => _poses.Compared;

    /// <summary>Nodes the last step wrote body poses to.</summary>
    internal int NodesWritten => _poses.Written;

    /// <summary>Stopwatch ticks spent inside Jitter's own steps so far, to tell its share of a frame from the rest.</summary>
    internal long JitterStepTicks { get; private set; }

    internal bool IsDisposed => _disposed;

    // ---------------------------------------------------------------- stepping

    /// <summary>Advances the world by <paramref name="dt"/> game seconds and delivers the step's callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        Flush();
        ForgetSwitchedOn();
        _poses.Push(dt, driveKinematic: true);
        JitterReserve.WarmSolver();
        TinyMotion.Clear(_world);
        long start = Stopwatch.GetTimestamp();
        _world.Step(dt, multiThread: false);
        JitterStepTicks += Stopwatch.GetTimestamp() - start;
        RetryLostWakes();
        _poses.Pull();
        _contacts.FindNewContacts(_world, _world.BroadPhaseFilter is null ? int.MinValue : _collisionSwitch.Mark);
        _contacts.UpdateTriggers(_world.DynamicTree, _registry.Triggers);
        _contacts.Deliver();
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
        _poses.Push(GameTime.FixedStep, driveKinematic: false);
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
        if (rb.Body is not null) return;
        _registry.AddBody(rb);
        if (rb.Body is not null) _poses.Watch(rb.Node);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } pb) return;
        _registry.RemoveBody(rb);
        _poses.Unwatch(pb.Node);
    }

    internal void ForgetBody(RigidBody rb) => _registry.Forget(rb);

    /// <summary>Builds ahead the bodies and shapes of every rigid body under <paramref name="root"/> that has not been live yet (see <see cref="ColliderRegistry.Prime"/>).</summary>
    internal void Prime(Node root)
    {
        _primeScratch.Clear();
        root.GetComponentsInChildren(_primeScratch, includeInactive: true);
        foreach (var rb in _primeScratch)
        {
            rb.World ??= this;
            if (ReferenceEquals(rb.World, this)) _registry.Prime(rb);
        }
        _primeScratch.Clear();
    }

    private readonly List<RigidBody> _primeScratch = new();

    internal void Teleport(PhysicsBody pb)
    {
        if (pb.IsRemoved) return;
        _poses.Flag(pb);
        _registry.Teleport(pb);
    }

    // ---------------------------------------------------------------- colliders

    internal void Enqueue(Collider c) => _registry.Enqueue(c);

    /// <summary>Gives every live collider waiting since the last step its owner: the nearest body above it, or a static body.</summary>
    internal void Flush() => _registry.Flush();

    /// <summary>The component alone was switched off: the shape stays, its collisions stop now.</summary>
    internal void SwitchOff(Collider c)
    {
        _registry.SwitchOff(c);
        if (_disposed || !c.InWorld || c.Shape is null) return;
        c.Attachment!.SwitchedOffMark = _collisionSwitch.Mark;
        if (_switchedOff.Contains(c)) return;
        _switchedOff.Add(c);
        _world.BroadPhaseFilter = _collisionSwitch;
    }

    /// <summary>Drops the colliders switched back on, or gone from the world with their shapes, since the last step.</summary>
    private void ForgetSwitchedOn()
    {
        if (_switchedOff.Count == 0) return;
        _switchedOff.RemoveAll(static c => !c.InWorld || c.Shape is null || c.IsActiveAndEnabled);
        if (_switchedOff.Count == 0)
        {
            _world.BroadPhaseFilter = null;
            return;
        }
        // Only the bodies marked in this step can have a switched-off shape; marks of earlier steps are stale.
        int mark = ++_collisionSwitch.Mark;
        for (int i = 0; i < _switchedOff.Count; i++) _switchedOff[i].Attachment!.SwitchedOffMark = mark;
    }

    /// <summary>The collider's node left the scene or the collider is destroyed.</summary>
    internal void Unregister(Collider c) => _registry.Unregister(c);

    /// <summary>The collider's geometry or kind changed: rebuild it before the next step or query.</summary>
    internal void Rebuild(Collider c) => _registry.Rebuild(c);

    // ---------------------------------------------------------------- waking

    internal void WakeTouching(JBody body)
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
                _poses.Recheck(pb);
            }
        }
        _wakeRequests.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _registry.ClearPending();
        _contacts.Clear();
        _world.Dispose();
    }

    /// <summary>Keeps switched-off colliders out of contact generation; while it is set Jitter asks it about every candidate pair each step.</summary>
    private sealed class CollisionSwitch : IBroadPhaseFilter
    {
        /// <summary>The mark of bodies that carry a switched-off shape: the rest pass after one look at their body.</summary>
        public int Mark = 1;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => On(a) && On(b);

        private bool On(IDynamicTreeProxy proxy) =>
            proxy is not RigidBodyShape s || s.RigidBody.Tag is not PhysicsBody pb || pb.SwitchedOffMark != Mark ||
            pb.ColliderOf(s) is not { } c || c.IsActiveAndEnabled;
    }
}

/// <summary>What a ray cast found: the collider's node, the point and surface normal (world space) and the distance along the ray.</summary>
public readonly record struct RaycastHit(Node Node, Vector3 Point, Vector3 Normal, float Distance);
