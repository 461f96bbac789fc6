using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = SunsideDock.Platform.RigidBody;

namespace SunsideDock.Bench;

/// <summary>
/// The headless frame of the level scene with 4 docks, 4 ships and 300 crates (<see cref="LevelCrowd"/>) against a
/// bare Jitter2 step of the same bodies, built straight in Jitter2 from the scene's solid colliders (same count,
/// shapes, places, masses and motion types) and kept in motion by the same recycling rule. Both run in the same
/// process, alternating in blocks, and the medians of the blocks are compared. Also the managed bytes each frame
/// of that play allocates, which should be none.
/// </summary>
internal static class LevelFrameBench
{
    /// <summary>The crowded floor, then the same floor without crates, which shows what the level scene costs by itself.</summary>
    public static void Run(int crates = 300)
    {
        Measure(crates);
        if (crates > 0) Measure(0);
    }

    private static void Measure(int crates, int blocks = 12, int framesPerBlock = 300)
    {
        using var host = new HeadlessHost(LevelCrowd.Catalog(crates), seed: 3);
        host.Step(3);
        // Let the ships fly in and open up.
        host.RunFor(5f);
        var crowd = host.Scene.FindFirst<LevelCrowd.Crowd>()!;
        var bare = BareWorld.Copy(host.Scene);
        bare.Step(framesPerBlock); // warm up

        var game = new List<double>();
        var jitter = new List<double>();
        int shipsSeen = 0;
        long bytes = 0, bareBytes = 0;
        int gcs = GC.CollectionCount(0);
        int allocating = 0, trafficFrames = 0;
        long trafficBytes = 0;
        for (int b = 0; b < blocks; b++)
        {
            // Bytes frame by frame (reading the counter allocates nothing), told apart by whether ships came or went.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int f = 0; f < framesPerBlock; f++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                int traffic = crowd.Traffic;
                host.Step();
                long d = GC.GetAllocatedBytesForCurrentThread() - f0;
                if (d > 0) allocating++;
                if (crowd.Traffic != traffic)
                {
                    trafficFrames++;
                    trafficBytes += d;
                }
            }
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            game.Add(watch.Elapsed.TotalMilliseconds / framesPerBlock);
            shipsSeen += LevelCrowd.DockedShips(host.Scene);

            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            bare.Step(framesPerBlock);
            watch.Stop();
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            jitter.Add(watch.Elapsed.TotalMilliseconds / framesPerBlock);
        }
        int frames = blocks * framesPerBlock;
        double g = Median(game), j = Median(jitter);
        var docks = host.Scene.FindAll<Maker>().Count(m => m.IsShown);
        Console.WriteLine($"level frame, headless: {docks} docks shown, {shipsSeen / (double)blocks:0.0} ships docked on average, " +
                          $"{crowd.Bodies.Count} crates loose ({host.Scene.FindAll<Box>().Count} crate roots), " +
                          $"{bare.Dynamic} dynamic + {bare.Kinematic} kinematic + {bare.Static} static bodies in the bare copy");
        Console.WriteLine($"  game frame {g:0.000} ms, bare Jitter2 step {j:0.000} ms, ratio {g / j:0.00} (target <= 1.25)");
        if (crates == 0) return;
        Console.WriteLine($"  managed bytes allocated per frame: {bytes / (double)frames:0.##} (target 0), gen-0 collections: {GC.CollectionCount(0) - gcs}; " +
                          $"the bare Jitter2 step allocates {bareBytes / (double)frames:0.##} per step");
        Console.WriteLine($"  {allocating} of {frames} frames allocate; the {trafficFrames} frames in which a ship was sent, arrived or paid " +
                          $"hold {trafficBytes / (double)Math.Max(1, bytes):P0} of the bytes; the other frames average " +
                          $"{(bytes - trafficBytes) / (double)Math.Max(1, frames - trafficFrames):0.##} bytes");
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>The scene's solid colliders as plain Jitter2 bodies, one body per collider, stepped as the engine steps its world.</summary>
    private sealed class BareWorld
    {
        private readonly World _world = new() { SolveMode = SolveMode.Deterministic };
        private readonly List<JBody> _crates = new();
        public int Dynamic, Kinematic, Static;

        public static BareWorld Copy(Scene scene)
        {
            var w = new BareWorld();
            w._world.Gravity = Physics.Gravity;
            foreach (var c in scene.FindAll<Collider>())
            {
                if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
                var node = c.Node;
                var scale = node.LossyScale;
                RigidBodyShape shape = c switch
                {
                    BoxCollider box => new BoxShape(box.Size.X * scale.X, box.Size.Y * scale.Y, box.Size.Z * scale.Z),
                    SphereCollider sphere => new SphereShape(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
                    _ => throw new InvalidOperationException("unknown collider " + c),
                };
                var owner = node.GetComponentInParent<RigidBody>();
                var body = w._world.CreateRigidBody();
                body.AddShape(shape);
                body.Position = node.TransformPoint(c.Center);
                body.Orientation = node.Rotation;
                if (owner is null)
                {
                    body.MotionType = MotionType.Static;
                    w.Static++;
                }
                else if (owner.IsKinematic)
                {
                    body.MotionType = MotionType.Kinematic;
                    w.Kinematic++;
                }
                else
                {
                    body.MotionType = MotionType.Dynamic;
                    body.Damping = (owner.Damping, owner.AngularDamping);
                    body.SetMassInertia(owner.Mass);
                    body.Velocity = owner.Velocity;
                    w.Dynamic++;
                    if (c.Node.CompareTag(Box.PartTag)) w._crates.Add(body);
                }
            }
            return w;
        }

        public void Step(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                _world.Step(GameTime.FixedStep, multiThread: false);
                foreach (var body in _crates)
                {
                    if (!LevelCrowd.Recycle(body.Position, out var back)) continue;
                    body.Position = back;
                    body.Velocity = Vector3.Zero;
                }
            }
        }
    }
}
