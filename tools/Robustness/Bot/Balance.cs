/*
 * Plays each level and seed pair in its own headless game, one after another, writing a table row
 * as each ends and returning the results in that order.
 */
using System.Diagnostics;
using System.Globalization;

namespace SunsideDock.Robustness.Bot;

/// <summary>Every level played by the bot on a few seeds: how long a win takes, what it keeps and what it costs.</summary>
public static class Balance
{
    /// <summary>
    /// Caps game time, not real time; a run still in the level at the cap counts as neither won nor
    /// lost and prints "no".
    /// </summary>
    public const double MaxGameSeconds = 3600;

    public static List<BotResult> Run(IReadOnlyList<int> levels, IReadOnlyList<int> seeds, TextWriter output)
    {
        var results = new List<BotResult>();
        output.WriteLine("level  seed   won  win s  medals  score   cash  docks bays   made  sold  sun  knocks  max live  drags  real s");
        foreach (int level in levels)
        foreach (int seed in seeds)
        {
            // Started before the game is built, so "real s" includes scene setup.
            var watch = Stopwatch.StartNew();
            using var game = new BotGame(level, seed);
            var r = game.Play(MaxGameSeconds);
            results.Add(r);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,5}  {1,4}  {2,4}  {3,5:0}  {4,6}  {5,5}  {6,5}  {7,5} {8,4}  {9,5}  {10,4}  {11,3}  {12,6}  {13,8}  {14,5}  {15,6:0.0}",
                r.Level, seed, r.Won ? "yes" : r.Lost ? "LOST" : "no", r.WinSeconds, r.Medals, r.Score, r.Cash, r.Docks, r.Bays,
                r.Made, r.Sold, r.Burnt, r.Broken, r.MaxLiveCrates, r.Drags, watch.Elapsed.TotalSeconds));
            // The host is set not to throw, so a run's errors surface only here and in its result.
            if (r.FirstError is not null) output.WriteLine("  first error: " + r.FirstError);
        }
        return results;
    }
}
