using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A bare Jitter world made the way the physics world makes its own: after a short warm-up with a few small
/// touches, play reaches new highs (a pile of crates becoming one island, more contacts than ever, shapes taken off
/// and put back, a deep overlap) and must allocate nothing when the reserve gave the world its room.
/// </summary>
public class JitterReserveTests(ITestOutputHelper output)
{
    [Fact]
    public void PinnedJitter_HasTheFieldsTheReserveUses() => Assert.True(JitterReserve.LayoutFound);

    [Fact]
    public void WarmedWorld_NewHighsOfIslandsContactsAndFreedShapes_AllocateNothing()
    {
        long with = NewHighs(reserve: true), without = NewHighs(reserve: false);
        output.WriteLine($"new highs after warm-up: {with} B with the reserve, {without} B without");
        Assert.True(without > 0, "the scenario must make an unreserved world grow, or it shows nothing");
        Assert.Equal(0, with);
    }

    [Fact]
    public void Reserve_ChangesNoResult()
    {
        var (a, b) = (Poses(reserve: true), Poses(reserve: false));
        Assert.Equal(b, a);
    }

    private static World NewWorld(bool reserve)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        if (reserve) JitterReserve.World(world);
        var floor = Body(world, reserve, isStatic: true);
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        return world;
    }

    private static JBody Body(World world, bool reserve, bool isStatic = false)
    {
        var body = world.CreateRigidBody();
        if (reserve) JitterReserve.Body(body, isStatic);
        return body;
    }

    private static List<(JBody Body, BoxShape Shape)> Crates(World world, bool reserve, int count)
    {
        var crates = new List<(JBody, BoxShape)>();
        for (int i = 0; i < count; i++)
        {
            var body = Body(world, reserve);
            var shape = new BoxShape(0.9f);
            body.AddShape(shape);
            // Side by side in rows, touching, so that each row settles into one island.
            body.Position = new JVector(-9f + (i % 20) * 0.9f, 0.45f + (i / 20) * 0.9f, -3f + (i / 20) * 0.2f);
            crates.Add((body, shape));
        }
        return crates;
    }

    private static void Step(World world, int steps, bool reserve)
    {
        if (reserve) JitterReserve.WarmSolver();
        for (int i = 0; i < steps; i++) world.Step(1f / 60f, multiThread: false);
    }

    /// <summary>Bytes that play with the whole pile allocates after the same play with two of its crates.</summary>
    private static long NewHighs(bool reserve)
    {
        var world = NewWorld(reserve);
        var crates = Crates(world, reserve, 40);
        foreach (var (body, _) in crates) body.MotionType = MotionType.Static;   // out of play until their turn
        Play(world, crates.GetRange(0, 2), reserve);   // the warm-up: every kind of event once, small
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A collection first: the thread then holds no half-used allocation buffer. The runtime's per-thread count
        // can take in the unused rest of one at a moment of its own (seen with tiered compilation on a busy machine), a
        // few kilobytes that nothing allocated.
        GC.Collect();
        Play(world, crates, reserve);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Dispose();
        return bytes;
    }

    private static void Play(World world, List<(JBody Body, BoxShape Shape)> crates, bool reserve)
    {
        // The crates join: a row becomes one island, contacts reach a new high.
        foreach (var (body, _) in crates)
        {
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        Step(world, 60, reserve);
        // A knock splits the islands; shapes come off (their tree leaves are freed) and go back on.
        for (int i = 0; i < crates.Count; i += 3) crates[i].Body.Velocity = new JVector(0f, 4f, (i % 2) * 3f - 1.5f);
        Step(world, 30, reserve);
        int half = crates.Count / 2;
        for (int i = 0; i < half; i++) crates[i].Body.RemoveShape(crates[i].Shape, MassInertiaUpdateMode.Preserve);
        Step(world, 10, reserve);
        for (int i = 0; i < half; i++) crates[i].Body.AddShape(crates[i].Shape, MassInertiaUpdateMode.Preserve);
        // A deep overlap, the kind that takes the solver's expanding search.
        crates[^1].Body.Position = crates[^2].Body.Position + new JVector(0.3f, 0f, 0f);
        Step(world, 60, reserve);
    }

    private static List<JVector> Poses(bool reserve)
    {
        var world = NewWorld(reserve);
        var crates = Crates(world, reserve, 40);
        Step(world, 30, reserve);
        for (int i = 0; i < crates.Count; i += 3) crates[i].Body.Velocity = new JVector(0f, 4f, (i % 2) * 3f - 1.5f);
        Step(world, 120, reserve);
        var poses = crates.Select(c => c.Body.Position).ToList();
        world.Dispose();
        return poses;
    }
}
