/*
 * Measures the managed allocation of a busy physics scene and requires zero bytes outside Jitter's
 * own step. The scene is a walled floor with 500 crates and a trigger zone; a Stirrer keeps
 * shoving crates and casting rays, while Counters tally contact and trigger calls. After a
 * warm-up, readings of this thread's allocated bytes bracket a run of 600 frames. Hooks before and
 * after Jitter's step gather its share, which is subtracted from the total and held to a limit of
 * its own.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class AllocationTests(ITestOutputHelper output)
{
    private sealed class Counter : Component, IContactHandler, ITriggerHandler
    {
        public int Contacts, Entries, Exits;
        public void OnContact(Node other) => Contacts++;
        public void OnTriggerEnter(Node other) => Entries++;
        public void OnTriggerExit(Node other) => Exits++;
    }

    /// <summary>Every half second, shoves a tenth of the crates sideways and casts a ray each frame.</summary>
    private sealed class Stirrer : Component
    {
        private readonly List<RigidBody> _bodies = new();
        private int _frame;
        public int RayHits;

        /// <summary>
        /// Fills the list once from the whole tree, so the crates must exist before the first
        /// frame; OnFrame then only indexes into it.
        /// </summary>
        protected override void OnFirstFrame() => Node.Root.GetComponentsInChildren(_bodies);

        protected override void OnFrame()
        {
            if (Physics.Raycast(new Ray(new Vector3(Rng.Range(-12f, 12f), 10f, Rng.Range(-12f, 12f)), -Vector3.UnitY), 20f, out _))
                RayHits++;
            if (++_frame % 30 != 0) return;
            // With 500 bodies this makes 50 draws every 30 frames; a draw may repeat, so at most
            // 50 different crates are shoved.
            for (int i = 0; i < _bodies.Count / 10; i++)
            {
                var body = _bodies[Rng.Range(0, _bodies.Count)];
                body.AddImpulse(new Vector3(Rng.Range(-3f, 3f), 0f, Rng.Range(-3f, 3f)));
            }
        }
    }

    [Fact]
    public void SteadyState_FiveHundredBodiesWithContactsAndTriggers_AllocateNothingBeyondJittersPoolGrowth()
    {
        const int count = 500;
        using var host = Host(s =>
        {
            Floor(s.Root, width: 80f).Add(new Counter());
            foreach (var (x, z) in new[] { (-16f, 0f), (16f, 0f), (0f, -16f), (0f, 16f) })
            {
                var wall = s.Root.CreateChild("Wall");
                wall.Position = new Vector3(x, 1, z);
                wall.Add(new BoxCollider { Size = x == 0 ? new Vector3(32, 2, 1) : new Vector3(1, 2, 32) });
            }
            var zone = s.Root.CreateChild("Zone");
            zone.Position = new Vector3(-7, 0.5f, -7);
            zone.Add(new BoxCollider { Size = new Vector3(10, 2, 10), IsTrigger = true });
            zone.Add(new Counter());
            for (int i = 0; i < count; i++)
            {
                // Columns run from x = -12.5 to 12.7 and rows from z = -10.5 to 9.45, inside the
                // walls' inner faces at 15.5; the spacing of 1.05 exceeds the largest size of 1,
                // so no crates start overlapped.
                var crate = Crate(s.Root, new Vector3(-12.5f + (i % 25) * 1.05f, 0.5f, -10.5f + (i / 25) * 1.05f),
                    name: "Crate" + i, size: Rng.Range(0.8f, 1f));
                crate.Add(new Counter());
            }
            s.Root.CreateChild("Stirrer").Add(new Stirrer());
        });
        Assert.Equal(count, host.World().BodyCount);

        host.Step(600);   // warm-up: our lists and Jitter's pools grow to what the scene needs
        var zoneCounter = host.Node("Zone").GetComponent<Counter>()!;
        var counters = host.Scene.FindAll<Counter>();
        int contactsBefore = counters.Sum(c => c.Contacts), entriesBefore = zoneCounter.Entries;

        // Jitter's own pools keep growing slowly while islands merge and split (its island body sets): count what
        // its Step allocates apart from the rest of the frame.
        long jitterBytes = 0, stepStart = 0;
        var world = host.World().JitterWorld;
        // Kept in locals so that the same delegates can be removed later, and created before the
        // first reading so that their own allocation stays out of the count.
        Jitter2.World.WorldStep pre = _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.World.WorldStep post = _ => jitterBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        world.PreStep += pre;
        world.PostStep += post;

        const int frames = 600;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
        host.Step(frames);
        // Read before the sums, the scene search and the output text below, which allocate.
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        world.PreStep -= pre;
        world.PostStep -= post;

        long ours = total - jitterBytes;
        int contacts = counters.Sum(c => c.Contacts) - contactsBefore, entries = zoneCounter.Entries - entriesBefore;
        output.WriteLine($"{frames} frames: {total} B in all ({total / (double)frames:F1} B/frame), of which Jitter's step " +
                         $"{jitterBytes} B ({jitterBytes / (double)frames:F1} B/frame) and everything else {ours} B; " +
                         $"{contacts} contact calls, {entries} zone entries, " +
                         $"awake {host.Scene.FindAll<RigidBody>().Count(b => !b.IsSleeping)}/{count}, {clock.Elapsed.TotalMilliseconds / frames:F2} ms/frame");
        // Without this, a scene fallen asleep could reach zero bytes with no callback measured.
        Assert.True(contacts > 100 && entries > 0, "the scene must keep callbacks coming");
        Assert.Equal(0, ours);
        Assert.True(jitterBytes / (double)frames <= 400, $"Jitter: {jitterBytes / (double)frames:F1} B/frame");
    }
}
