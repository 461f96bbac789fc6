using System.Diagnostics;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;
using SunsideDock.Robustness;

namespace SunsideDock.Bench;

/// <summary>
/// The headless level frame in steady play (<see cref="SteadyFloor"/>, 300 crates) with the run being recorded,
/// against the same floor with recording off: two games side by side in one process, each with the game's replay
/// director, playing the same frames from the same seed, one of them not recording. Blocks alternate; each recorded block is divided by the unrecorded block
/// that follows it. Also the managed bytes each recorded frame allocates, which should be none, and how many chunks
/// of the frame tape had to be made inside a frame.
/// </summary>
internal static class RecordingBench
{
    private const int WarmupFrames = 900;
    private const double WarmupSeconds = 2.5;

    public static void Run(int crowd = 300, int blocks = 12, int framesPerBlock = 300)
    {
        using var on = Floor(crowd, record: true);
        using var off = Floor(crowd, record: false);
        var tape = on.Engine.Replay.Recording ?? throw new InvalidOperationException("the level is not being recorded");
        if (off.Engine.Replay.Recording is not null) throw new InvalidOperationException("the level is recorded with recording off");
        off.Step(WarmUp(on));

        var ratios = new List<double>();
        var onMs = new List<double>();
        var offMs = new List<double>();
        long bytes = 0, offBytes = 0;
        int frames0 = tape.Frames.Count, checkpoints0 = tape.Checkpoints.Count;
        for (int b = 0; b < blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            on.Step(framesPerBlock);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double a = watch.Elapsed.TotalMilliseconds / framesPerBlock;

            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            off.Step(framesPerBlock);
            watch.Stop();
            offBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double c = watch.Elapsed.TotalMilliseconds / framesPerBlock;
            onMs.Add(a);
            offMs.Add(c);
            ratios.Add(a / c);
        }
        ratios.Sort();
        int frames = blocks * framesPerBlock;
        bool same = ReplayChecksum.Of(on.Engine) == ReplayChecksum.Of(off.Engine);
        Console.WriteLine($"level frame, headless, steady play with {crowd} crates: recording on {Median(onMs):0.000} ms, off {Median(offMs):0.000} ms; " +
                          $"ratio on / off block by block {ratios[0]:0.000} / {Median(ratios):0.000} / {ratios[^1]:0.000} (min / median / max, target <= 1.02)");
        Console.WriteLine($"  recorded {tape.Frames.Count - frames0} frames and {tape.Checkpoints.Count - checkpoints0} checksums in the measured blocks; " +
                          $"managed bytes per frame recorded {bytes / (double)frames:0.##}, not recorded {offBytes / (double)frames:0.##} (the floor's own; recording should add none), " +
                          $"tape chunks made inside a frame: {tape.Frames.LateChunks}; the two floors end in the same state: {(same ? "yes" : "no")}");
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

    /// <summary>Frames until the JIT's tiers have settled (a count and some wall time); returns the count.</summary>
    private static int WarmUp(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (frames < WarmupFrames || watch.Elapsed.TotalSeconds < WarmupSeconds)
        {
            host.Step(60);
            frames += 60;
        }
        return frames;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
