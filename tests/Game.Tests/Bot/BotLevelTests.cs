using SunsideDock.Robustness.Bot;

namespace SunsideDock.Game.Tests.Bot;

/// <summary>
/// Every level can be won by sound play through the player's input alone: the bot confirms the story's dialogs,
/// buys and opens docks and bays with the buttons and taps, and drags crates onto ships, and the level run ends in
/// success with the cash never below zero and no error in any frame.
/// </summary>
/// <remarks>
/// The games are long (free play alone is some 21 game minutes), and the cases of one class run one after another,
/// so the class's games are all started together on their own threads (each engine belongs to its thread) and
/// each case waits for its own.
/// </remarks>
public class BotLevelTests(BotLevelTests.Games games) : IClassFixture<BotLevelTests.Games>
{
    /// <summary>Game seconds the bot is given for a level; free play, the longest, takes some 21 minutes.</summary>
    private const double Limit = 40 * 60;

    private static readonly (int Level, int Seed)[] Rows =
        [(0, 1), (1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (8, 1), (9, 1), (10, 1)];

    public static TheoryData<int, int> Cases
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var (level, seed) in Rows) data.Add(level, seed);
            return data;
        }
    }

    public sealed record Outcome(BotResult Result, int LowestCash);

    /// <summary>Plays every case at once, a few at a time, the longest levels first.</summary>
    public sealed class Games : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Dictionary<(int Level, int Seed), Task<Outcome>> _games = new();

        public Games()
        {
            // The suite's other classes run beside these; leave them room on a shared machine.
            var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
            foreach (var (level, seed) in Rows.OrderByDescending(r => r.Level))
            {
                _games[(level, seed)] = Task.Factory.StartNew(() =>
                {
                    slots.Wait(_stop.Token);
                    try { return Play(level, seed, _stop.Token); }
                    finally { slots.Release(); }
                }, _stop.Token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
        }

        public Task<Outcome> Of(int level, int seed) => _games[(level, seed)];

        private static Outcome Play(int level, int seed, CancellationToken stop)
        {
            using var game = new BotGame(level, seed);
            int lowest = int.MaxValue;
            var r = game.Play(Limit, g =>
            {
                lowest = Math.Min(lowest, g.Run.Cash);
                return stop.IsCancellationRequested;
            });
            return new Outcome(r, lowest);
        }

        public void Dispose()
        {
            // Games nobody waited for (a filtered run) stop at their next frame.
            _stop.Cancel();
            try { Task.WaitAll(_games.Values.ToArray()); }
            catch (AggregateException) { }
            _stop.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheBot_WinsTheLevel(int level, int seed)
    {
        var (r, lowest) = await games.Of(level, seed);

        Assert.True(r.Errors == 0, r.FirstError);
        Assert.True(r.Won, $"level {level} not won: {r}");
        Assert.True(lowest >= 0, $"the cash fell to {lowest}");
        Assert.False(double.IsNaN(r.WinSeconds));
        Assert.True(r.Cash >= 0);
        // The crates went where the level's objectives need them: burnt when breaking them is the goal; sold and
        // paid for wherever the cash objective is more than the cash held when it is set (all but level 2).
        if (level == 7) Assert.True(r.Burnt + r.Broken >= 100, $"only {r.Burnt + r.Broken} broken");
        else if (level != 2) Assert.True(r.Sold > 0 && r.Earned > 0, "nothing sold");
        Assert.True(r.Drags >= r.Sold - 1, "crates reached the holds without the player's drags");
    }
}
