using System.Diagnostics;
using System.Globalization;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Robustness.Bot;

namespace SunsideDock.Robustness;

/// <summary>
/// Kills the game around a level's end: a child process plays the real scene loop (<see cref="LoopGame"/>) and,
/// from the moment the level run is over, runs at real-time pace through the ad interlude and the results screen;
/// it is killed at a random moment of those seconds. The save file must then read, and once the results screen had
/// opened (the child says so, with the score and credits it stored) it must hold that result.
/// </summary>
public static class GameKill
{
    public sealed record Result(int Kills, int AfterResults, int Torn, int LostResults, string? FirstProblem);

    /// <summary>Real seconds after the level's end within which the kill falls: past the ad interlude and the whole reveal.</summary>
    public const double KillWindowSeconds = 10;

    public static Result Run(int kills, int seed = 1)
    {
        var random = new Random(seed);
        int afterResults = 0, torn = 0, lost = 0;
        string? first = null;
        for (int k = 0; k < kills; k++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "sunside-gamekill-" + Guid.NewGuid().ToString("N"));
            using var child = StartVictim(dir, seed + k);
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null && line != "ended") { }
            if (line is null)
            {
                first ??= $"kill {k}: the level never ended";
                torn++;
                continue;
            }
            // The child reports the stored result as soon as the results screen has opened; read it while waiting.
            string? stored = null;
            var reader = Task.Run(() =>
            {
                string? l;
                while ((l = child.StandardOutput.ReadLine()) is not null)
                    if (l.StartsWith("results ", StringComparison.Ordinal)) Volatile.Write(ref stored, l);
            });
            Thread.Sleep(TimeSpan.FromSeconds(random.NextDouble() * KillWindowSeconds));
            string? reported = Volatile.Read(ref stored);
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            reader.Wait(TimeSpan.FromSeconds(5));

            string save = Path.Combine(dir, ProfileFile.FileName);
            try
            {
                var p = ProfileFile.ReadFile(save);
                if (reported is not null)
                {
                    afterResults++;
                    var parts = reported.Split(' ');
                    int score = int.Parse(parts[1], CultureInfo.InvariantCulture), credits = int.Parse(parts[2], CultureInfo.InvariantCulture);
                    bool unlock = parts[3] == "1";
                    if (p.Levels[1].Score != score || p.Credits != credits || (unlock && !p.Levels[2].Unlocked))
                    {
                        lost++;
                        first ??= $"kill {k}: the run earned best score {score}, {credits} credits{(unlock ? " and level 2" : "")}; " +
                                  $"the file holds {p.Levels[1].Score}, {p.Credits}{(p.Levels[2].Unlocked ? " and level 2" : "")}";
                    }
                }
            }
            catch (ProfileFormatException e)
            {
                torn++;
                first ??= $"kill {k}: {e.Message}";
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return new Result(kills, afterResults, torn, lost, first);
    }

    /// <summary>The child: plays level 1 of the loop; from its end on, one frame per 1/60 s of real time.</summary>
    public static void Victim(string dir, int seed)
    {
        using var game = new LoopGame(1, seed, dir);
        bool ended = false, reported = false;
        int bestBefore = 0, creditsBefore = 0;
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (true)
        {
            long before = game.Host.Engine.Clock.Frame;
            game.Advance();
            if (!ended && game.Rounds > 0 && game.Scene != LevelScene.Number && game.Scene != LevelSelectScene.Number)
            {
                ended = true;
                var atEnd = DataLoader.Instance!.LevelScores;
                (bestBefore, creditsBefore) = (atEnd.Levels[1].Score, atEnd.Credits);
                Console.WriteLine("ended");
                clock.Restart();
                frame = 0;
            }
            // What the screen owes the profile, worked out from the run and from the profile as the level ended, not
            // read back from the profile (which would only check the file against itself). Reported once the screen
            // has set the run's total, which it does as it stores the run.
            if (!reported && game.Scene == ResultsScene.Number && game.Host.Scene.FindFirst<GUIManagerStats>()?.LastDataLevel is { ActiveLevel.Score: > 0 } run)
            {
                reported = true;
                var scores = GUIManagerStats.ScoreRun(run);
                int best = Math.Max(bestBefore, scores.Total), credits = creditsBefore + scores.Credits;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"results {best} {credits} {(run.Success ? 1 : 0)}"));
            }
            if (!ended) continue;
            frame += game.Host.Engine.Clock.Frame - before;
            var due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
    }

    private static Process StartVictim(string dir, int seed)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(GameKill).Assembly.Location);
        info.ArgumentList.Add("game-victim");
        info.ArgumentList.Add(dir);
        info.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        return Process.Start(info)!;
    }
}
