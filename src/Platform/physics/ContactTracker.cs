using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>
/// Turns a step's touching body pairs and trigger overlaps into entry (and trigger exit) calls: compared with the
/// previous step's, queued in a fixed order (lower body id first), then delivered to <see cref="IContactHandler"/>
/// and <see cref="ITriggerHandler"/> components on the collider's node and on its body's node. Calls meant for
/// colliders that have left the world by the time they are delivered are dropped.
/// </summary>
internal sealed class ContactTracker
{
    private enum EventKind : byte { Contact, TriggerEnter, TriggerExit }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider Receiver, Collider Other);

    /// <summary>Bodies a trigger zone's sets have room for from the start.</summary>
    internal const int ZoneRoom = 32;

    // Room for a busy step's pairs and calls from the start, so that a burst of touches (a stack of crates knocked
    // over, a ship's cargo let go) grows nothing in play; a bigger burst still grows them.
    private const int PairRoom = 256;

    private readonly Engine _engine;
    private readonly List<IDynamicTreeProxy> _candidates = new(PairRoom);

    // Touching body pairs (lower body id in the high half), this step's and the previous one's.
    private HashSet<long> _touching = new(PairRoom);
    private HashSet<long> _touchingNext = new(PairRoom);
    private readonly Dictionary<long, (Collider A, Collider B)> _pairColliders = new(PairRoom);
    private readonly List<long> _newPairs = new(PairRoom);
    private readonly List<int> _ids = new(PairRoom);

    private readonly List<PhysicsEvent> _events = new(PairRoom);
    private readonly List<IContactHandler> _contactHandlers = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();

    private readonly BodySlots _slots;

    public ContactTracker(Engine engine, BodySlots slots)
    {
        _engine = engine;
        _slots = slots;
    }

    /// <summary>Drops the calls not yet delivered.</summary>
    public void Clear() => _events.Clear();

    /// <summary>
    /// This step's touching body pairs against the previous step's; the new ones are queued. Bodies whose mark is
    /// <paramref name="switchedOffMark"/> may carry a switched-off shape, so only their contacts have their colliders
    /// checked; the colliders of a pair are looked up only when the pair is new.
    /// </summary>
    /// <remarks>
    /// Read from Jitter's own list of contacts (sleeping ones too: a pair at rest is still touching), one entry per
    /// touching shape pair, so the cost follows the contacts rather than the bodies: a floor of crates flying free
    /// costs next to nothing.
    /// </remarks>
    public void FindNewContacts(World world, int switchedOffMark)
    {
        var next = _touchingNext;
        next.Clear();
        _pairColliders.Clear();
        _newPairs.Clear();

        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData contact = ref contacts[i];
            if (i + ContactsAhead < contacts.Length) PrefetchBodies(ref contacts[i + ContactsAhead]);
            if (_slots.At(contact.Body1) is not { } a || _slots.At(contact.Body2) is not { } b)
            {
                if (!world.GetArbiter(contact.Key.Key1, contact.Key.Key2, out var arbiter)) continue;
                if (arbiter.Body1.Tag is not PhysicsBody ta || arbiter.Body2.Tag is not PhysicsBody tb) continue;
                _slots.Remember(arbiter.Body1, ta);
                _slots.Remember(arbiter.Body2, tb);
                a = ta;
                b = tb;
            }
            ref ArbiterKey key = ref contact.Key;
            // Every contact has a body in the simulation; one whose other body is static or gone counts as its own.
            bool liveA = !a.IsStatic && !a.IsRemoved, liveB = !b.IsStatic && !b.IsRemoved;
            if (!liveA && !liveB) continue;
            var (pb, other) = !liveB || (liveA && a.Id < b.Id) ? (a, b) : (b, a);
            Collider? c1 = null, c2 = null;
            if (pb.SwitchedOffMark == switchedOffMark || other.SwitchedOffMark == switchedOffMark)
            {
                c1 = pb.ColliderOf(key.Key1, key.Key2);
                c2 = other.ColliderOf(key.Key1, key.Key2);
                if (c1 is null || c2 is null || !c1.IsActiveAndEnabled || !c2.IsActiveAndEnabled) continue;
            }
            var (b1, b2) = other.Id < pb.Id ? (other, pb) : (pb, other);
            long pair = ((long)b1.Id << 32) | (uint)b2.Id;
            bool first = next.Add(pair);
            if (first && _touching.Contains(pair)) continue;   // touching before: nothing to tell
            if (!first && !_pairColliders.ContainsKey(pair)) continue;

            // A new pair: its colliders, the ones registered first when it touches through several shape pairs.
            c1 ??= pb.ColliderOf(key.Key1, key.Key2);
            c2 ??= other.ColliderOf(key.Key1, key.Key2);
            if (c1 is null || c2 is null)
            {
                if (first) next.Remove(pair);
                continue;
            }
            if (b1 != pb) (c1, c2) = (c2, c1);
            if (first)
            {
                _pairColliders[pair] = (c1, c2);
                _newPairs.Add(pair);
            }
            else
            {
                var (x, y) = _pairColliders[pair];
                if (c1.Serial < x.Serial || (c1.Serial == x.Serial && c2.Serial < y.Serial))
                    _pairColliders[pair] = (c1, c2);
            }
        }
        (_touching, _touchingNext) = (next, _touching);

        _newPairs.Sort();
        foreach (long pair in _newPairs)
        {
            var (a, b) = _pairColliders[pair];
            _events.Add(new PhysicsEvent(EventKind.Contact, a, b));
            _events.Add(new PhysicsEvent(EventKind.Contact, b, a));
        }
    }

    private const int ContactsAhead = 4;

    private unsafe void PrefetchBodies(ref ContactData contact)
    {
        if (!Sse.IsSupported) return;
        if (_slots.Peek(contact.Body1) is { } a) Sse.Prefetch0(AddressOf(a));
        if (_slots.Peek(contact.Body2) is { } b) Sse.Prefetch0(AddressOf(b));
    }

    private static unsafe void* AddressOf(object o) => *(void**)Unsafe.AsPointer(ref o);

    public void UpdateTriggers(DynamicTree tree, List<Collider> triggers)
    {
        for (int t = 0; t < triggers.Count; t++)
        {
            var zone = triggers[t];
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

    public void Deliver()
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
}
