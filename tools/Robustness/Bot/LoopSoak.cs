using System.Diagnostics;

namespace SunsideDock.Robustness.Bot;

/// <summary>
/// The real scene loop for hours of game time (<see cref="LoopGame"/>: level, ad interlude, results, level select,
/// and the level again), with the managed heap (after a full collection) and the process's resident memory read
/// each time the level select is back on screen, where the game is in the same state every round. Memory that
/// grows from round to round after the warm-up is a leak across scene changes.
/// </summary>
public static class LoopSoak
{
    /// <summary>Growth after the warm-up that fails the run.</summary>
    public const double AllowedGrowth = 0.05;

    /// <param name="LogBytes">What the engine's ring of recent log lines takes of the heap: it fills up to its
    /// fixed length over the first hours (a few dozen lines a round) and then stays, so it is growth by design and
    /// is taken out of <see cref="HeapBytes"/> before growth is judged.</param>
    public sealed record Sample(double GameMinute, int Round, long HeapBytes, long ResidentBytes, int LogLinesKept, long LogBytes)
    {
        public long HeapBesidesLog => HeapBytes - LogBytes;
    }

    public sealed record Result(double GameMinutes, long Frames, int Rounds, int Results, int Errors, int ErrorLines,
        string? FirstError, IReadOnlyList<Sample> Samples)
    {
        /// <summary>Readings after the warm-up.</summary>
        public IReadOnlyList<Sample> Measured { get; init; } = [];

        /// <summary>Mean of the last third of the measured readings against the mean of the first third, as a share of the first.</summary>
        /// <summary>Growth of the heap besides the ring of kept log lines.</summary>
        public double HeapGrowth => Growth(s => s.HeapBesidesLog);

        public double RawHeapGrowth => Growth(s => s.HeapBytes);

        public double ResidentGrowth => Growth(s => s.ResidentBytes);

        public bool Passed => Errors == 0 && ErrorLines == 0 && Measured.Count >= 2 &&
                              HeapGrowth <= AllowedGrowth && ResidentGrowth <= AllowedGrowth;

        private double Growth(Func<Sample, long> value)
        {
            if (Measured.Count < 2) return 0;
            // Means of the first and last thirds: single readings scatter with what the last round left to collect.
            int n = Math.Max(1, Measured.Count / 3);
            double first = Measured.Take(n).Average(s => (double)value(s));
            double last = Measured.TakeLast(n).Average(s => (double)value(s));
            return (last - first) / first;
        }
    }

    public static Result Run(double gameMinutes, int levelId = 1, int seed = 1, double warmupMinutes = 10, Action<Sample>? onSample = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-loopsoak-" + Guid.NewGuid().ToString("N"));
        var samples = new List<Sample>();
        int errorLines = 0;
        string? firstErrorLine = null;
        Result result;
        using (var game = new LoopGame(levelId, seed, dir))
        {
            var host = game.Host;
            host.Engine.LogSink.Written += (level, line) =>
            {
                if (level != Platform.LogLevel.Error) return;
                errorLines++;
                firstErrorLine ??= line;
            };
            game.AtLevelSelect = g =>
            {
                var s = new Sample(g.Host.Engine.Clock.Time / 60, g.Rounds, HeapAfterFullCollection(), ResidentBytes(),
                    g.Host.Engine.LogSink.Recent.Count, LogBytes(g.Host.Engine.LogSink));
                samples.Add(s);
                onSample?.Invoke(s);
            };
            double end = gameMinutes * 60;
            long frameLimit = (long)(end / host.FrameTime * 12);
            while (host.Engine.Clock.Time < end && host.Engine.Clock.Frame < frameLimit) game.Advance();

            var errors = host.Engine.Errors;
            result = new Result(host.Engine.Clock.Time / 60, host.Engine.Clock.Frame, game.Rounds, game.Results, errors.Count,
                errorLines, errors.FirstOrDefault()?.ToString() ?? firstErrorLine, samples)
            {
                Measured = samples.Where(s => s.GameMinute >= warmupMinutes).ToList(),
            };
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return result;
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // Each kept line: its string (a 22-byte header and two bytes a character, in 8-byte steps) and its queue slot.
    private static long LogBytes(Platform.LogSink log) => log.Recent.Sum(r => ((22L + 2L * r.Line.Length + 7) & ~7L) + 16);

    private static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
