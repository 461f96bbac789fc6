using SunsideDock.Game.Scripting;
using SunsideDock.Game.Simulation;

namespace SunsideDock.Robustness.Bot;

/// <summary>
/// Free play for hours of game time: the bot plays level 10, and each time the run ends (its objective met, so the
/// level run leaves for the ad interlude) it starts free play again, as the player would from the level select.
/// No frame may fail, the number of live crates must stay bounded and the managed heap must not grow.
/// </summary>
/// <remarks>
/// The heap (after a full collection) is read every <c>sampleMinutes</c> of game time after the warm-up, and also
/// at the same moment of every round (<see cref="RoundSampleSeconds"/> after the level scene was built: the floor
/// empty, the first message up), where the game is in the same state each time. The heap of a level in play is a
/// megabyte or two and swings with what is on the floor (ships full of crates), so single readings scatter; a leak
/// shows as a rising trend, which <see cref="Result.TrendPerHour"/> fits through the timed readings.
/// </remarks>
public static class Soak
{
    public sealed record Sample(double GameMinute, long HeapBytes, int Crates, int LiveCrates);

    public sealed record Result(double GameMinutes, long Frames, int Rounds, int Wins, int Losses, int MaxLiveCrates,
        long Earned, int Errors, string? FirstError, IReadOnlyList<Sample> Samples, IReadOnlyList<long> RoundStarts)
    {
        /// <summary>Largest difference of a timed reading from the first one, as a share of the first.</summary>
        public double Drift => Samples.Count < 2 ? 0 :
            Samples.Max(s => Math.Abs(s.HeapBytes - Samples[0].HeapBytes)) / (double)Samples[0].HeapBytes;

        /// <summary>Largest difference of a round's starting heap from the second round's (the first warms up), as a share of it.</summary>
        public double RoundDrift => RoundStarts.Count < 3 ? 0 :
            RoundStarts.Skip(1).Max(b => Math.Abs(b - RoundStarts[1])) / (double)RoundStarts[1];

        /// <summary>Least-squares slope of the timed readings, as a share of their mean per game hour.</summary>
        public double TrendPerHour
        {
            get
            {
                if (Samples.Count < 3) return 0;
                double mx = Samples.Average(s => s.GameMinute), my = Samples.Average(s => (double)s.HeapBytes);
                double sxy = Samples.Sum(s => (s.GameMinute - mx) * (s.HeapBytes - my));
                double sxx = Samples.Sum(s => (s.GameMinute - mx) * (s.GameMinute - mx));
                return sxy / sxx * 60 / my;
            }
        }
    }

    /// <summary>Game seconds into each round at which its heap is read.</summary>
    public const double RoundSampleSeconds = 5;

    public static Result Run(double gameMinutes, int seed = 1, double warmupMinutes = 10, double sampleMinutes = 10,
        Action<Sample>? onSample = null)
    {
        using var game = new BotGame(LevelDesigner.FreePlayLevel, seed);
        var host = game.Host;
        var samples = new List<Sample>();
        var roundStarts = new List<long>();
        bool roundSampled = false;
        int wins = 0, losses = 0;
        double end = gameMinutes * 60, nextSample = warmupMinutes * 60;
        long frameLimit = (long)(end / host.FrameTime * 12);
        while (host.Engine.Clock.Time < end && host.Engine.Clock.Frame < frameLimit)
        {
            if (!game.InLevel)
            {
                if (game.Run.Success) wins++;
                else losses++;
                game.Restart();
                roundSampled = false;
                continue;
            }
            if (!game.Bot.Act()) host.Step();
            if (!roundSampled && game.GameSeconds >= RoundSampleSeconds)
            {
                roundSampled = true;
                roundStarts.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
            if (host.Engine.Clock.Time < nextSample) continue;
            var sample = new Sample(host.Engine.Clock.Time / 60, GC.GetTotalMemory(forceFullCollection: true),
                host.Scene.FindAll<Box>().Count, game.Watch.Live);
            samples.Add(sample);
            onSample?.Invoke(sample);
            nextSample += sampleMinutes * 60;
        }
        var errors = host.Engine.Errors;
        return new Result(host.Engine.Clock.Time / 60, host.Engine.Clock.Frame, game.Rounds, wins, losses, game.Watch.MaxLive,
            game.Watch.Earned, errors.Count, errors.FirstOrDefault()?.ToString(), samples, roundStarts);
    }
}
