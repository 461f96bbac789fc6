using System.Diagnostics;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;
using SunsideDock.Robustness;

namespace SunsideDock.Bench;

/// <summary>
/// The headless level frame in steady play (<see cref="SteadyFloor"/>, 300 crates) with the run being recorded,
/// against the same floor with recording off: games side by side in one process, each with the game's replay
/// director, playing the same frames from the same seed; one records, two do not. Blocks take turns, and so does which
/// game goes first; each recorded block is divided by an unrecorded one beside it, and the two unrecorded ones by each
/// other, which shows how much of the difference is the machine's own noise. Also the managed bytes each recorded frame allocates, which should be none, and how many chunks
/// of the frame tape had to be made inside a frame.
/// </summary>
internal static class RecordingBench
{
    private const int WarmupFrames = 900;
    private const double WarmupSeconds = 2.5;

    public static void Run(int crowd = 300, int blocks = 18, int framesPerBlock = 900)
    {
        using var on = Floor(crowd, record: true);
        using var off = Floor(crowd, record: false);
        using var twin = Floor(crowd, record: false);
        var tape = on.Engine.Replay.Recording ?? throw new InvalidOperationException("the level is not being recorded");
        if (off.Engine.Replay.Recording is not null) throw new InvalidOperationException("the level is recorded with recording off");
        WarmUp(on, off, twin);

        var games = new[] { on, off, twin };
        var ms = new[] { new List<double>(), new List<double>(), new List<double>() };
        var bytes = new long[3];
        var ratios = new List<double>();
        var noise = new List<double>();
        int frames0 = tape.Frames.Count, checkpoints0 = tape.Checkpoints.Count;
        for (int b = 0; b < blocks; b++)
        {
            // The order turns round block by block: whichever game goes first meets the caches the engines share.
            var block = new double[3];
            for (int k = 0; k < 3; k++)
            {
                int g = (b + k) % 3;
                var (t, n) = Block(games[g], framesPerBlock);
                block[g] = t;
                bytes[g] += n;
                ms[g].Add(t);
            }
            ratios.Add(block[0] / block[1]);
            noise.Add(block[2] / block[1]);
        }
        int frames = blocks * framesPerBlock;
        bool same = ReplayChecksum.Of(on.Engine) == ReplayChecksum.Of(off.Engine) && ReplayChecksum.Of(twin.Engine) == ReplayChecksum.Of(off.Engine);
        var sumWatch = Stopwatch.StartNew();
        for (int i = 0; i < 200; i++) ReplayChecksum.Of(on.Engine);
        double sumUs = sumWatch.Elapsed.TotalMilliseconds * 1000 / 200;
        int nodes = CountNodes(on.Scene.Root);
        Console.WriteLine($"level frame, headless, steady play with {crowd} crates: recorded {Median(ms[0]):0.000} ms, not recorded {Median(ms[1]):0.000} ms " +
                          $"and {Median(ms[2]):0.000} ms (a second unrecorded copy)");
        Console.WriteLine($"  ratio recorded / not recorded block by block {Spread(ratios)} (min / median / max, target <= 1.02); " +
                          $"the two unrecorded copies against each other {Spread(noise)}, the measurement's own noise");
        Console.WriteLine($"  recorded {tape.Frames.Count - frames0} frames and {tape.Checkpoints.Count - checkpoints0} checksums in the measured blocks; " +
                          $"managed bytes per frame recorded {bytes[0] / (double)frames:0.##}, not recorded {bytes[1] / (double)frames:0.##} and {bytes[2] / (double)frames:0.##} " +
                          $"(the floor's own; recording adds none), tape chunks made inside a frame: {tape.Frames.LateChunks}; all three end in the same state: {(same ? "yes" : "no")}");
        Console.WriteLine($"  one state checksum over the scene's {nodes} nodes takes {sumUs:0.0} µs; taken every {tape.CheckpointFrames} frames " +
                          $"that is {sumUs / tape.CheckpointFrames:0.00} µs a frame");
    }

    private static string Spread(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return $"{s[0]:0.000} / {s[s.Count / 2]:0.000} / {s[^1]:0.000}";
    }

    private static int CountNodes(Node node)
    {
        int n = 1;
        for (int i = 0; i < node.ChildCount; i++) n += CountNodes(node.GetChild(i));
        return n;
    }

    /// <summary>Milliseconds per frame and bytes allocated over a block of frames.</summary>
    private static (double Ms, long Bytes) Block(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / frames, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Both games start their level from the same seed (the recorder seeds it as the scene is built); the one that is
    // not to record drops its recording straight after, so the two play the very same frames.
    private static HeadlessHost Floor(int crowd, bool record)
    {
        var host = new HeadlessHost(SteadyFloor.Catalog(crowd), seed: 3);
        host.Engine.MakeCurrent();
        host.Engine.Persistent.CreateChild("Replays").Add(new ReplayDirector());
        host.Step(3);
        if (!record) host.Engine.Replay.StopRecording();
        return host;
    }

    /// <summary>
    /// Runs the games in turns of 60 frames until the JIT's tiers have settled (a count and some wall time), so that
    /// none of them is the one that ran while the code was still being compiled.
    /// </summary>
    private static void WarmUp(params HeadlessHost[] hosts)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (frames < WarmupFrames || watch.Elapsed.TotalSeconds < WarmupSeconds)
        {
            foreach (var host in hosts) host.Step(60);
            frames += 60;
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
