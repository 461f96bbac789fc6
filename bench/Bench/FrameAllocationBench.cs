/*
 * Steps a generated physics scene headless and prints what a frame costs in managed bytes, gen-0
 * collections and milliseconds. Run has the catalog build the scene, steps past the warm-up, then
 * reads the counters before and after one measured stretch. Hooks around the physics step collect
 * its share of the bytes, so the report can show the rest separately. The small components
 * attached to the crates keep impulses, routines and rotations going throughout.
 */
using System.Diagnostics;
using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Bench;

/// <summary>
/// Managed bytes allocated per headless frame in a busy framework scene: 500 rigid bodies knocking about in a pen,
/// 1000 components with frame steps, running routines and tweens. The target is 0.
/// </summary>
internal static class FrameAllocationBench
{
    private sealed class Stirrer : Component
    {
        public RigidBody? Body;
        private float _t;
        protected override void OnFrame()
        {
            _t += GameTime.Delta;
            // The timer runs on while Body is null, so the first push comes on the first frame
            // that has both a body and half a second behind it.
            if (_t < 0.5f || Body is null) return;
            _t = 0f;
            Body.AddImpulse(new Vector3(Rng.Range(-1f, 1f), 0f, Rng.Range(-1f, 1f)));
        }
    }

    private sealed class Pulser : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Pulse());

        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                // Flips between two sizes: 1 is not above 1, so it becomes 1.1, and 1.1 is, so it
                // returns to 1.
                Node.LocalScale = Node.LocalScale.X > 1f ? Vector3.One : new Vector3(1.1f);
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class Spinner : Component
    {
        protected override void OnFrame() => Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameTime.Delta);
    }

    public static void Run(int bodies = 500, int warmup = 300, int frames = 600)
    {
        var catalog = new SceneCatalog().Add(0, s => Build(s, bodies));
        using var host = new HeadlessHost(catalog, seed: 7);
        host.Step(warmup);
        int components = host.Scene.FindAll<Component>().Count;

        // Jitter's own step is counted apart: its island and contact pools go on growing for a long while after
        // everything of ours has settled (see the note on the physics world's allocation test).
        long jitterBytes = 0, stepStart = 0;
        var jitter = host.Engine.Physics.JitterWorld;
        // Both hooks are held in locals so that the same delegates can be removed later. The
        // counter covers the calling thread only.
        Jitter2.World.WorldStep pre = _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.World.WorldStep post = _ => jitterBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        jitter.PreStep += pre;
        jitter.PostStep += post;

        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        // Read before the hooks come off and the report is formatted, since building those strings
        // allocates too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        jitter.PreStep -= pre;
        jitter.PostStep -= post;

        Console.WriteLine($"framework frame: {bodies} bodies, {components} components, {host.Engine.Tweens.ActiveCount} tweens");
        Console.WriteLine($"  managed bytes allocated per frame: {bytes / (double)frames:0.##} (target 0), of which Jitter's own step " +
                          $"{jitterBytes / (double)frames:0.##} and the rest {(bytes - jitterBytes) / (double)frames:0.##}; gen-0 collections: {GC.CollectionCount(0) - gcs}");
        Console.WriteLine($"  mean frame time: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms");
    }

    private static void Build(Scene scene, int bodies)
    {
        var floor = scene.CreateNode("floor");
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.Add(new BoxCollider { Size = new Vector3(80, 1, 80) });
        for (int w = 0; w < 4; w++)
        {
            var wall = scene.CreateNode("wall");
            wall.LocalPosition = w switch { 0 => new(40, 1, 0), 1 => new(-40, 1, 0), 2 => new(0, 1, 40), _ => new(0, 1, -40) };
            // Walls 0 and 1 stand at x = 40 and -40, so they are thin in X and long in Z; the
            // other two are the reverse.
            wall.Add(new BoxCollider { Size = w < 2 ? new Vector3(1, 3, 80) : new Vector3(80, 3, 1) });
        }
        // Smallest square grid that holds the crates: 500 gives 23 columns, with the last row part
        // filled. Spacing of 1.6 leaves 0.6 between unit boxes, and a height of 0.6 starts them
        // 0.1 above the floor's top at 0.
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        for (int i = 0; i < bodies; i++)
        {
            var n = scene.CreateNode("crate");
            n.LocalPosition = new Vector3((i % side - side / 2f) * 1.6f, 0.6f, (i / side - side / 2f) * 1.6f);
            var body = n.Add(new RigidBody { Mass = 1f });
            n.Add(new BoxCollider { Size = Vector3.One });
            n.Add(new Stirrer { Body = body });
            var deco = n.CreateChild("decor");
            deco.Add(new Spinner());
            // Even crates get a tween and odd ones a pulsing child, so 500 crates give 250 of
            // each.
            if (i % 2 == 0) deco.TweenScale(new Vector3(1.2f), 1000f);
            else n.CreateChild("pulse").Add(new Pulser());
        }
    }
}
