using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform;

/// <summary>
/// Keeps bodies and their nodes in step, looking only at what moved: before a step the nodes that game code moved
/// (each node with a body reports its first move since the last look), after it the bodies Jitter simulated (its
/// active set). A floor of sleeping crates costs nothing here.
/// </summary>
/// <remarks>
/// Everything that reaches Jitter in an order (wake-ups, drives) goes in body creation order, as a pass over every
/// body would, so the simulation does not depend on the order in which nodes happened to move.
/// </remarks>
internal sealed unsafe class PoseSync
{
    private readonly PhysicsWorld _physics;
    private readonly World _world;
    private readonly List<PhysicsBody> _statics;

    private readonly List<Node> _movedNodes = new();
    private readonly List<PhysicsBody> _moved = new();

    // Driven or teleported since the last pull: their flags are reset after the step, awake or not.
    private readonly List<PhysicsBody> _flagged = new();
    private readonly List<PhysicsBody> _kinematic = new();
    private readonly List<PhysicsBody> _nested = new();

    private static readonly Comparison<PhysicsBody> ById = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>Bodies whose node poses were compared in the last push, and nodes written in the last pull.</summary>
    public int Compared, Written;

    private readonly BodySlots _slots;

    public PoseSync(PhysicsWorld physics, World world, List<PhysicsBody> statics, BodySlots slots)
    {
        _physics = physics;
        _world = world;
        _statics = statics;
        _slots = slots;
    }

    /// <summary>The node now carries one more body: its moves are reported from here on.</summary>
    public void Watch(Node node)
    {
        node.WatchedBodies++;
        if (node.PoseWatcher != this) node.ForgetWhatIsAbove();
        node.PoseWatcher = this;
        if (node.PoseMoveReported) return;
        // Looked at once before the next step, in case the node was already marked moved before it was watched.
        node.PoseMoveReported = true;
        _movedNodes.Add(node);
    }

    public void Unwatch(Node node)
    {
        if (node.WatchedBodies == 0 || --node.WatchedBodies > 0) return;
        node.PoseWatcher = null;
        node.ForgetWhatIsAbove();
    }

    /// <summary>Called by a watched node the first time it (or a node above it) moves since the last look.</summary>
    public void NodeMoved(Node node) => _movedNodes.Add(node);

    /// <summary>The body's drive or teleport is to be looked at after the step even if it sleeps through it.</summary>
    public void Flag(PhysicsBody pb)
    {
        if (!pb.Driven && !pb.Teleported) _flagged.Add(pb);
    }

    /// <summary>The body's node pose is to be compared again before the next step, moved or not.</summary>
    public void Recheck(PhysicsBody pb)
    {
        var node = pb.Node;
        if (node.PoseWatcher != this || node.PoseMoveReported) return;
        node.PoseMoveReported = true;
        _movedNodes.Add(node);
    }

    /// <summary>
    /// Node poses to bodies: moved dynamic bodies and static colliders are teleported; moved kinematic bodies get
    /// the velocity that takes them there in this step (or, for a query, keep their move for the step).
    /// </summary>
    public void Push(float dt, bool driveKinematic)
    {
        Compared = 0;
        if (_movedNodes.Count > 0)
        {
            _moved.Clear();
            for (int i = 0; i < _movedNodes.Count; i++)
            {
                var node = _movedNodes[i];
                node.PoseMoveReported = false;
                if (node.PoseWatcher != this) continue;
                var components = node.Components;
                for (int c = 0; c < components.Count; c++)
                    if (components[c] is RigidBody { Body: { IsRemoved: false } pb }) _moved.Add(pb);
            }
            _movedNodes.Clear();
            if (_moved.Count > 1) CollectionsMarshal.AsSpan(_moved).Sort(ById);
            Compared = _moved.Count;

            for (int i = 0; i < _moved.Count; i++)
            {
                var pb = _moved[i];
                var node = pb.Node;
                Vector3 p = node.Position;
                Quaternion q = node.Rotation;
                if (p == pb.NodePosition && q == pb.NodeRotation) continue;
                if (pb.Owner!.IsKinematic)
                {
                    if (!driveKinematic)
                    {
                        Recheck(pb);
                        continue;
                    }
                    Drive(pb, p, q, dt);
                }
                else
                {
                    // Each setter re-files the body's shapes in Jitter's broad phase. A node that was only moved, not
                    // turned, nearly always still holds its body's orientation to the bit (the one last written to it):
                    // then the orientation setter would only file the shapes again where they already are.
                    var body = pb.Body;
                    body.Position = p;
                    if (!SameBits(q, body.Orientation)) body.Orientation = q;
                    _physics.Wake(body);
                    pb.WrittenPosition = p;
                    pb.WrittenRotation = q;
                }
                pb.NodePosition = p;
                pb.NodeRotation = q;
            }
            _moved.Clear();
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

    private static bool SameBits(Quaternion a, JQuaternion b) =>
        Unsafe.As<Quaternion, Vector128<float>>(ref a).AsUInt32() == Unsafe.As<JQuaternion, Vector128<float>>(ref b).AsUInt32();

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
        Flag(pb);
        pb.Driven = true;
        _physics.Wake(body);
    }

    /// <summary>
    /// Body poses to nodes, for the bodies Jitter simulated in this step (a sleeping body has not moved); then
    /// kinematic bodies that moved wake the sleepers they moved into, and drives end.
    /// </summary>
    public void Pull()
    {
        _kinematic.Clear();
        _nested.Clear();
        Written = 0;
        PullActive();

        // A body's node under another body's node is placed again once every body has been written, parents
        // (made first) before children, so that it ends up where its body is in its parent's new pose.
        if (_nested.Count > 1) CollectionsMarshal.AsSpan(_nested).Sort(ById);
        for (int i = 0; i < _nested.Count; i++)
        {
            var pb = _nested[i];
            if (i > 0 && pb == _nested[i - 1]) continue;
            pb.Node.SetWorldPose(pb.WrittenPosition, pb.WrittenRotation);
            pb.RememberNodePose();
        }

        for (int i = 0; i < _flagged.Count; i++)
        {
            var pb = _flagged[i];
            if (!pb.IsRemoved && pb.Owner!.IsKinematic && (pb.Driven || pb.Teleported) && !pb.Body.IsActive) _kinematic.Add(pb);
        }
        if (_kinematic.Count > 1) CollectionsMarshal.AsSpan(_kinematic).Sort(ById);
        for (int i = 0; i < _kinematic.Count; i++)
            if (i == 0 || _kinematic[i] != _kinematic[i - 1]) WakeSleepersTouching(_kinematic[i].Body);

        for (int i = 0; i < _flagged.Count; i++)
        {
            var pb = _flagged[i];
            pb.Teleported = false;
            if (!pb.Driven) continue;
            // The drive lasts one step.
            pb.Body.Velocity = JVector.Zero;
            pb.Body.AngularVelocity = JVector.Zero;
            pb.Driven = false;
        }
        _flagged.Clear();
        _kinematic.Clear();
        _nested.Clear();
    }

    // The awake bodies' data lies side by side in Jitter's memory, in the order of its list of awake bodies; each
    // is matched to its record by slot, so the pass reads neither the Jitter body objects nor their handles.
    private void PullActive()
    {
        var data = _world.RawData.ActiveRigidBodies;
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < data.Length; i++)
        {
            if (Sse.IsSupported) Prefetch(data, i);
            ref RigidBodyData d = ref data[i];
            var pb = _slots.Of(ref d);
            if (pb is null)
            {
                // Not met yet (or its slot has changed hands): through the body object, once.
                if (i >= active.Length || !Unsafe.AreSame(ref active[i].Data, ref d))
                {
                    PullEach();   // not the order this pass relies on: every awake body the slow way
                    return;
                }
                if (active[i].Tag is not PhysicsBody { IsRemoved: false } found) continue;
                _slots.Remember(active[i], found);
                pb = found;
            }
            if (pb.Owner is null) continue;
            if (d.MotionType == MotionType.Kinematic)
            {
                _kinematic.Add(pb);
                if (pb.Driven) continue;   // the node is where it should be
            }
            Write(pb, d.Position, d.Orientation);
        }
    }

    /// <summary>The same pass through Jitter's body objects. A body written twice is written once: the pose is the same.</summary>
    private void PullEach()
    {
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (Sse.IsSupported) Prefetch(active, i);
            var body = active[i];
            if (body.Tag is not PhysicsBody { IsRemoved: false, Owner: not null } pb) continue;
            if (body.MotionType == MotionType.Kinematic)
            {
                _kinematic.Add(pb);
                if (pb.Driven) continue;   // the node is where it should be
            }
            Write(pb, body.Position, body.Orientation);
        }
    }

    private const int BodiesAhead = 8, PartsAhead = 4, NodesAhead = 2;

    // Reading the data in order needs no help; the records and nodes it leads to lie all over the heap.
    private const int RecordsAhead = 12, RecordNodesAhead = 6;

    private void Prefetch(Span<RigidBodyData> data, int i)
    {
        if (i + RecordsAhead < data.Length && _slots.Peek(ref data[i + RecordsAhead]) is { } ahead) Sse.Prefetch0(AddressOf(ahead));
        if (i + RecordNodesAhead < data.Length && _slots.Peek(ref data[i + RecordNodesAhead]) is { } pb)
        {
            byte* node = (byte*)AddressOf(pb.Node);
            Sse.Prefetch0(node);
            Sse.Prefetch0(node + 64);
            Sse.Prefetch0(node + 128);
            Sse.Prefetch0(node + 192);
        }
    }

    // The bodies, their parts and their nodes lie all over the heap; fetching a few iterations ahead lets the
    // loop's cache misses overlap instead of being waited for one after another.
    private static unsafe void Prefetch(ReadOnlySpan<JBody> active, int i)
    {
        if (i + BodiesAhead < active.Length) Sse.Prefetch0(AddressOf(active[i + BodiesAhead]));
        if (i + PartsAhead < active.Length && active[i + PartsAhead].Tag is { } tag) Sse.Prefetch0(AddressOf(tag));
        if (i + NodesAhead < active.Length && active[i + NodesAhead].Tag is PhysicsBody pb)
        {
            byte* node = (byte*)AddressOf(pb.Node);
            Sse.Prefetch0(node);
            Sse.Prefetch0(node + 64);
            Sse.Prefetch0(node + 128);
            Sse.Prefetch0(node + 192);
        }
    }

    private static unsafe void* AddressOf(object o) => *(void**)Unsafe.AsPointer(ref o);

    private void Write(PhysicsBody pb, Vector3 p, Quaternion q)
    {
        if (p == pb.WrittenPosition && q == pb.WrittenRotation) return;
        pb.WrittenPosition = p;
        pb.WrittenRotation = q;
        Written++;
        if (pb.Node.SetWorldPose(p, q)) _nested.Add(pb);
        else pb.RememberNodePose();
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
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) _physics.Wake(other);
        }
    }
}
