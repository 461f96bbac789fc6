using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform;

/// <summary>
/// Grows Jitter's own pools and sets once, when a world or body is made, so that a warmed world steps without
/// allocating. Jitter keeps every island, arbiter and body list it ever made and only clears them, but it grows
/// each one lazily: an island's body set regrows whenever a merge lands in one that was small before, an arbiter is
/// made whenever more contacts are alive than ever, and the collision solver's scratch arrays come on a thread's first
/// deep contact. None of this has a public capacity setting, so the reserve reaches the few private fields it needs.
/// </summary>
/// <remarks>
/// The fields are those of the pinned Jitter version. If one is missing or of another type the reserve says so once
/// in the log and does nothing: the world then behaves exactly as without it, only allocating now and then. It never
/// changes what Jitter computes: sets are only given room, and the arbiters put in the pool are the blank ones Jitter
/// would make itself.
/// </remarks>
internal static class JitterReserve
{
    /// <summary>Bodies an island's set has room for; a bigger island grows its set as before.</summary>
    internal const int IslandBodies = 64;

    /// <summary>Contacts and pairs a moving body's own sets have room for.</summary>
    internal const int BodyContacts = 16;

    /// <summary>Contacts a static body's set has room for: a floor touches everything resting on it.</summary>
    internal const int StaticContacts = 256;

    /// <summary>Arbiters (touching shape pairs) made ahead for a world.</summary>
    internal const int Arbiters = 512;

    private static readonly FieldInfo? IslandSet =
        Field(typeof(Island), "InternalBodies", typeof(HashSet<JBody>));
    private static readonly FieldInfo? BodyContactSet =
        Field(typeof(JBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? BodyConnections =
        Field(typeof(JBody), "InternalConnections", typeof(List<JBody>));
    private static readonly FieldInfo? ArbiterPool =
        Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? ArbiterShards = ArbiterTable?.FieldType.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? TreeNodes = typeof(DynamicTree).GetField("nodes", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly Type? SlimBag = typeof(World).Assembly.GetType("Jitter2.DataStructures.SlimBag`1");

    private static readonly Type[] PerThreadOwners =
        [typeof(DynamicTree), typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? typeof(DynamicTree)];

    private static bool _told;

    [ThreadStatic] private static bool _solverWarm;

    /// <summary>Whether every field the reserve uses was found (tests check this on each Jitter update).</summary>
    internal static bool LayoutFound =>
        IslandSet is not null && BodyContactSet is not null && BodyConnections is not null && ArbiterPool is not null &&
        TreeNodes is not null && SlimBag is not null && ArbiterShards is not null && typeof(IDictionary[]).IsAssignableFrom(ArbiterShards.FieldType);

    /// <summary>Fills the world's arbiter pool and gives its pair table room for as many pairs.</summary>
    internal static void World(World world)
    {
        if (!Check()) return;
        var pool = (Stack<Arbiter>)ArbiterPool!.GetValue(world)!;
        pool.EnsureCapacity(Arbiters);
        while (pool.Count < Arbiters) pool.Push(new Arbiter());
        var shards = (IDictionary[])ArbiterShards!.GetValue(ArbiterTable!.GetValue(world))!;
        foreach (var shard in shards) Room(shard, Arbiters / shards.Length + 1);

        // The step's own working lists and tables (sorted contacts, islands by body, pairs of fast bodies and the
        // like) grow to the most the world ever had at once; give each room for as many as the arbiters.
        RoomInFields(world, typeof(World), Arbiters, skip: ArbiterPool);
        Tree(world);
    }

    // The tree's free-node stack grows whenever more of its nodes are free at once than ever (parked bodies give
    // their shapes' leaves back); room for twice the nodes it has covers it doubling its node array once more.
    private static void Tree(World world)
    {
        var tree = world.DynamicTree;
        int nodes = TreeNodes?.GetValue(tree) is Array a ? a.Length : 0;
        RoomInFields(tree, typeof(DynamicTree), Math.Max(Arbiters, 2 * nodes), skip: null);
    }

    private static void RoomInFields(object owner, Type type, int count, FieldInfo? skip)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (f == skip || f.GetValue(owner) is not { } value) continue;
            if (value is ThreadLocal<Queue<int>> perThread) Room(perThread.Value!, count);
            else if (IsGrowable(f.FieldType)) Room(value, count);
            else if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == SlimBag) RoomInBag(value, count);
        }
    }

    // Jitter's bag doubles its array from four; an empty one can simply be handed a longer array.
    private static void RoomInBag(object bag, int count)
    {
        var t = bag.GetType();
        var array = t.GetField("array", BindingFlags.Instance | BindingFlags.NonPublic);
        var counter = t.GetField("counter", BindingFlags.Instance | BindingFlags.NonPublic);
        if (array?.GetValue(bag) is not Array a || counter?.GetValue(bag) is not int n || n != 0 || a.Length >= count) return;
        array.SetValue(bag, Array.CreateInstance(t.GetGenericArguments()[0], count));
    }

    private static bool IsGrowable(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var d &&
        (d == typeof(List<>) || d == typeof(HashSet<>) || d == typeof(Dictionary<,>) || d == typeof(Stack<>) ||
         d == typeof(Queue<>) || d == typeof(PriorityQueue<,>));

    // Capacity only: none of these collections' order depends on it, so the step computes exactly the same.
    private static void Room(object collection, int count)
    {
        var t = collection.GetType();
        if (t.GetProperty("Capacity") is { CanWrite: true } capacity)
        {
            if ((int)capacity.GetValue(collection)! < count) capacity.SetValue(collection, count);
        }
        else t.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [count]);
    }

    /// <summary>
    /// Gives a new body's lists, and the island Jitter made for it, room. Every island Jitter ever makes is made
    /// for a new body (splits take islands back from its pool, which always holds enough), so this reaches all.
    /// </summary>
    internal static void Body(JBody body, bool isStatic)
    {
        if (!Check()) return;
        ((HashSet<JBody>)IslandSet!.GetValue(body.Island)!).EnsureCapacity(IslandBodies);
        ((HashSet<Arbiter>)BodyContactSet!.GetValue(body)!).EnsureCapacity(isStatic ? StaticContacts : BodyContacts);
        var links = (List<JBody>)BodyConnections!.GetValue(body)!;
        if (links.Capacity < BodyContacts) links.Capacity = BodyContacts;
        Tree(body.World);
    }

    /// <summary>
    /// Runs one deep-contact test on this thread so the collision solver's per-thread scratch arrays exist before
    /// the first step that needs them. Cheap to call every step: after the first it only reads a flag.
    /// </summary>
    internal static void WarmSolver()
    {
        if (_solverWarm) return;
        _solverWarm = true;
        if (!Check()) return;
        // The island split's search queues and the tree's query stack are made per thread on first use and grow to
        // the biggest search ever run on it.
        foreach (var owner in PerThreadOwners)
        foreach (var f in owner.GetFields(BindingFlags.Static | BindingFlags.NonPublic))
        {
            if (!f.IsDefined(typeof(ThreadStaticAttribute)) || !IsGrowable(f.FieldType)) continue;
            if (f.GetValue(null) is { } value) Room(value, Arbiters);
            else f.SetValue(null, Activator.CreateInstance(f.FieldType, Arbiters));
        }
        var box = new BoxShape(1f);
        JQuaternion q = JQuaternion.Identity;
        JVector a = JVector.Zero, b = new(0.5f, 0f, 0f);
        NarrowPhase.Collision(box, box, q, q, a, b, out _, out _, out _, out _);
    }

    private static bool Check()
    {
        if (LayoutFound) return true;
        if (!_told)
        {
            _told = true;
            Log.Warning("Physics: this Jitter version's pools are laid out differently; its steps will allocate now and then.");
        }
        return false;
    }

    private static FieldInfo? Field(Type owner, string name, Type type)
    {
        var f = owner.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return f is not null && f.FieldType == type ? f : null;
    }
}
