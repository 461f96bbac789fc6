using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;
using SunsideDock.Robustness;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = SunsideDock.Platform.RigidBody;

namespace SunsideDock.Bench;

/// <summary>
/// The headless frame of the level scene in steady play (<see cref="SteadyFloor"/>: 4 docks packing, 4 bays with
/// ships coming, taking crates, paying and leaving, crates breaking and burning, and a crowd of crates to scale it)
/// against a bare Jitter2 step of the same bodies, built straight in Jitter2 from the scene's solid colliders (same
/// count, shapes, places, masses and motion types) and kept in motion by the same recycling rule; its kinematic bodies
/// (ships, robot arms) follow the game's own, frame for frame.
/// </summary>
/// <remarks>
/// The game frame is also set against the Jitter2 step inside it (the game's own world, timed where the engine
/// calls it), which splits the ratio into the framework and game's share and the difference in physical work.
/// Both run in one process with the same seed, after a warm-up long enough for the JIT's tiers to settle (thousands
/// of frames and a few seconds of wall time before the first block, taken by both worlds in step once the copy is
/// made, so that they are as far on when measured), alternating in blocks; each block of
/// the game is divided by the bare block that follows it, and the figures are the smallest, middle and largest of
/// those ratios. Also the managed bytes each frame allocates, which should be none.
/// <para>
/// Stepped 180 times in a row, the bare world keeps all of Jitter's data in the caches, which a step inside a game
/// loop never has: the frame around it reads and writes other memory in between. So each round also takes a block
/// of frames with the bare world stepped once after every game frame, both timed step by step, and prints that
/// ratio beside the block one (the bare step "one for one"). Neither replaces the other.
/// </para>
/// </remarks>
internal static class LevelFrameBench
{
    private const int WarmupFrames = 900;
    private const double WarmupSeconds = 2.5;

    /// <summary>The crowded floor in detail, then the scale table (the crowd sizes given, or 100, 300, 1000 and 3000).</summary>
    public static void Run(IReadOnlyList<int> crowds)
    {
        Measure(300, detail: true);
        Console.WriteLine();
        Console.WriteLine("crowd | game frame ms | bare step ms | ratio min / median / max (target <= 1.25) | game's own Jitter2 step ms | frame / own step | bytes per frame " +
                          "| one for one: game frame ms | bare step ms | ratio min / median / max");
        foreach (int n in crowds.Count > 0 ? crowds : new[] { 100, 300, 1000, 3000 }) Measure(n, detail: false);
    }

    private static void Measure(int crowd, bool detail, int blocks = 10, int framesPerBlock = 180)
    {
        using var host = new HeadlessHost(SteadyFloor.Catalog(crowd), seed: 3);
        host.Step(3);
        var floor = host.Scene.FindFirst<SteadyFloor.Crowd>()!;
        WarmUp(host.Step);
        // The crowd starts packed in a grid and spreads out over thousands of steps (the more crates, the longer),
        // which makes each step cheaper as it goes. So from the copy on, the two worlds take the same steps: every
        // block of either is measured at the same age of the crowd.
        using var bare = BareWorld.Copy(host.Scene);
        WarmUp(n =>
        {
            for (int f = 0; f < n; f++)
            {
                host.Step();
                bare.Follow();
            }
            bare.Step(n);
        });

        var game = new List<double>();
        var jitter = new List<double>();
        var own = new List<double>();
        var ratios = new List<double>();
        var ownRatios = new List<double>();
        var paired = new List<double>();
        var pairedBare = new List<double>();
        var pairedRatios = new List<double>();
        int shipsSeen = 0, loaded = floor.Loaded, traffic0 = floor.Traffic;
        long bytes = 0, bareBytes = 0, worst = 0;
        int gcs = GC.CollectionCount(0);
        int allocating = 0;
        int broken = 0, made = 0;
        Events.DestroyBox countBroken = () => broken++;
        Events.ManufacturedItem countMade = () => made++;
        Events.OnDestroyBox += countBroken;
        Events.OnManufacturedItem += countMade;
        // Jitter's own step is counted apart as well: its pooled islands' sets regrow as islands merge and split,
        // a few bytes a frame that fall off over minutes of play but never settle at none.
        long jitterBytes = 0, stepStart = 0;
        var jitterWorld = host.Engine.Physics.JitterWorld;
        Jitter2.World.WorldStep pre = _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.World.WorldStep post = _ => jitterBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        jitterWorld.PreStep += pre;
        jitterWorld.PostStep += post;
        for (int b = 0; b < blocks; b++)
        {
            // Each frame is timed on its own, so that what the bench does between frames (counting bytes, taking
            // the ships' and arms' poses for the copy) stays out of it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long ownTicks = host.Engine.Physics.JitterStepTicks;
            long gameTicks = 0;
            for (int f = 0; f < framesPerBlock; f++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                gameTicks += Stopwatch.GetTimestamp() - t0;
                long d = GC.GetAllocatedBytesForCurrentThread() - f0;
                if (d > 0) allocating++;
                if (d > worst) worst = d;
                bare.Follow();
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double g = Milliseconds(gameTicks) / framesPerBlock;
            double o = Milliseconds(host.Engine.Physics.JitterStepTicks - ownTicks) / framesPerBlock;
            shipsSeen += SteadyFloor.DockedShips(host.Scene);

            before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            bare.Step(framesPerBlock);
            watch.Stop();
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double j = watch.Elapsed.TotalMilliseconds / framesPerBlock;
            game.Add(g);
            jitter.Add(j);
            own.Add(o);
            ratios.Add(g / j);
            ownRatios.Add(g / o);

            // One for one: a game frame, then one bare step, each timed on its own.
            long pg = 0, pb = 0;
            for (int f = 0; f < framesPerBlock; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                bare.Follow();
                long t2 = Stopwatch.GetTimestamp();
                bare.Step(1);
                long t3 = Stopwatch.GetTimestamp();
                pg += t1 - t0;
                pb += t3 - t2;
            }
            paired.Add(Milliseconds(pg) / framesPerBlock);
            pairedBare.Add(Milliseconds(pb) / framesPerBlock);
            pairedRatios.Add(pg / (double)pb);
        }
        Events.OnDestroyBox -= countBroken;
        Events.OnManufacturedItem -= countMade;
        jitterWorld.PreStep -= pre;
        jitterWorld.PostStep -= post;
        int frames = blocks * framesPerBlock;
        string r = Spread(ratios);
        string ro = Spread(ownRatios);
        string rp = Spread(pairedRatios);
        if (!detail)
        {
            Console.WriteLine($"{crowd,5} | {Median(game),13:0.000} | {Median(jitter),12:0.000} | {r,-43} | {Median(own),26:0.000} | {ro,-16} | {bytes / (double)frames,15:0.#} " +
                              $"| {Median(paired),26:0.000} | {Median(pairedBare),12:0.000} | {rp}");
            return;
        }
        var docks = host.Scene.FindAll<Maker>().Count(m => m.IsShown && m.OpenState);
        Console.WriteLine($"level frame, headless, steady play: {docks} docks open, {shipsSeen / (double)blocks:0.0} ships docked on average, " +
                          $"{floor.Bodies.Count} crowd crates + {host.Scene.FindAll<Box>().Count - floor.Bodies.Count} in play; " +
                          $"over {2 * frames} frames {made} crates packed, {floor.Loaded - loaded} put into holds, {broken} broken, " +
                          $"{floor.Traffic - traffic0} ship moves; the game's world holds {host.Engine.Physics.JitterBodyCount} bodies and " +
                          $"{host.Engine.Physics.TriggerCount} trigger zones, the bare copy {bare.Dynamic} dynamic + {bare.Kinematic} kinematic + {bare.Static} static bodies");
        Console.WriteLine($"  game frame {Median(game):0.000} ms, bare Jitter2 step {Median(jitter):0.000} ms, ratio block by block {r} (target <= 1.25)");
        Console.WriteLine($"  of the game frame, its own Jitter2 step takes {Median(own):0.000} ms: frame / own step {ro} (the rest of the frame is the framework and the game)");
        Console.WriteLine($"  bare step one for one (stepped once after each game frame): game frame {Median(paired):0.000} ms, bare Jitter2 step {Median(pairedBare):0.000} ms, ratio block by block {rp}");
        Console.WriteLine($"  managed bytes allocated per frame: {bytes / (double)frames:0.##} (target 0), of which Jitter's own step " +
                          $"{jitterBytes / (double)frames:0.##} and the rest {(bytes - jitterBytes) / (double)frames:0.##}; worst frame {worst:N0} B, " +
                          $"{allocating} of {frames} frames allocate, gen-0 collections: {GC.CollectionCount(0) - gcs}; " +
                          $"the bare Jitter2 step allocates {bareBytes / (double)frames:0.##} per step");
    }

    /// <summary>
    /// At least <see cref="WarmupFrames"/> frames and <see cref="WarmupSeconds"/> of wall time: the JIT moves hot
    /// methods to their optimised tier in the background after a quiet spell, so a count of calls alone is not enough.
    /// </summary>
    private static void WarmUp(Action<int> step)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (frames < WarmupFrames || watch.Elapsed.TotalSeconds < WarmupSeconds)
        {
            step(60);
            frames += 60;
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Spread(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return $"{s[0]:0.00} / {Median(s):0.00} / {s[^1]:0.00}";
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>
    /// The scene's solid colliders as plain Jitter2 bodies, one body per collider, stepped as the engine steps its
    /// world. The kinematic ones are driven to where the game's are after each of its frames (<see cref="Follow"/>),
    /// the way the engine drives a kinematic body to its node: by the velocity that takes it there in one step.
    /// </summary>
    private sealed class BareWorld : IDisposable
    {
        // More frames than any block or warm-up chunk the bench runs between two bare steps of the same frames.
        private const int FollowRoom = 256;

        // Further in one frame than anything the game moves: a jump the game made by putting the body there.
        private const float TeleportDistance = 2f;

        private readonly World _world = new() { SolveMode = SolveMode.Deterministic };
        private readonly List<JBody> _crates = new();
        private readonly List<Follower> _kinematic = new();
        private (Vector3 Position, Quaternion Rotation, bool Live)[] _followed = Array.Empty<(Vector3, Quaternion, bool)>();
        private int _recorded, _played;
        public int Dynamic, Kinematic, Static;

        /// <summary>A copied kinematic body: the game's body it follows and where it sits in that body's frame.</summary>
        private readonly record struct Follower(JBody Body, RigidBody Owner, Vector3 Offset, Quaternion Turn);

        public void Dispose() => _world.Dispose();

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
                    var turnBack = Quaternion.Conjugate(owner.Node.Rotation);
                    w._kinematic.Add(new Follower(body, owner,
                        Vector3.Transform((Vector3)body.Position - owner.Node.Position, turnBack), turnBack * node.Rotation));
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
            w._followed = new (Vector3, Quaternion, bool)[FollowRoom * Math.Max(1, w._kinematic.Count)];
            return w;
        }

        /// <summary>Takes down where the game's kinematic bodies are after its frame, for the bare step of the same frame.</summary>
        public void Follow()
        {
            if (_recorded == FollowRoom) throw new InvalidOperationException("more game frames followed than bare steps taken");
            int at = _recorded++ * _kinematic.Count;
            for (int i = 0; i < _kinematic.Count; i++)
            {
                var k = _kinematic[i];
                var node = k.Owner.Node;
                var rotation = node.Rotation;
                _followed[at + i] = (node.Position + Vector3.Transform(k.Offset, rotation), rotation * k.Turn, k.Owner.IsSimulated);
            }
        }

        public void Step(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                Drive();
                _world.Step(GameTime.FixedStep, multiThread: false);
                foreach (var body in _crates)
                {
                    if (!SteadyFloor.Recycle(body.Position, out var back)) continue;
                    body.Position = back;
                    body.Velocity = Vector3.Zero;
                }
            }
        }

        /// <summary>Velocities that take the kinematic bodies to the poses taken down for this step (still while the game's body is out of its world).</summary>
        private void Drive()
        {
            bool followed = _played < _recorded;
            int at = _played * _kinematic.Count;
            if (followed && ++_played == _recorded) _played = _recorded = 0;
            for (int i = 0; i < _kinematic.Count; i++)
            {
                var body = _kinematic[i].Body;
                var (position, rotation, live) = followed ? _followed[at + i] : default;
                if (!followed || !live)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    continue;
                }
                if (Vector3.DistanceSquared(position, body.Position) > TeleportDistance * TeleportDistance)
                {
                    // Put in place by the game (a ship's arrival), not moved there: so here too.
                    body.Position = position;
                    body.Orientation = rotation;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    continue;
                }
                const float dt = GameTime.FixedStep;
                Vector3 velocity = (position - (Vector3)body.Position) / dt;
                Quaternion delta = rotation * Quaternion.Conjugate(body.Orientation);
                if (delta.W < 0f) delta = Quaternion.Negate(delta);
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                float sinHalf = axis.Length();
                Vector3 angular = sinHalf < 1e-6f ? axis * (2f / dt) : axis * (2f * MathF.Atan2(sinHalf, delta.W) / (sinHalf * dt));
                body.Velocity = velocity;
                body.AngularVelocity = angular;
                if (velocity != Vector3.Zero || angular != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }
}
