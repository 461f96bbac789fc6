using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;
using SunsideDock.Robustness.Bot;

namespace SunsideDock.Game.Tests.Replays;

/// <summary>Bot runs recorded by a <see cref="ReplayDirector"/>, and replays watched in a fresh headless game.</summary>
internal static class ReplayRig
{
    /// <summary>Game seconds a bot gets for a level (free play, the longest, takes some 21 minutes).</summary>
    public const double Limit = 40 * 60;

    public static void AddDirector(Scene s) => s.CreateNode("Replays").Add(new ReplayDirector());

    /// <summary>The bot plays the level to its end; the replay comes back as the director wrote it to the data folder.</summary>
    /// <param name="before">Runs once the level is open, before the bot's first move (it may open the level afresh).</param>
    public static (RunReplay Replay, BotResult Bot, long FileBytes) Record(int level, int seed, Func<BotGame, bool>? eachMove = null,
        Action<Scene>? opening = null, Action<BotGame>? before = null)
    {
        using var game = new BotGame(level, seed, opening: s =>
        {
            AddDirector(s);
            opening?.Invoke(s);
        });
        before?.Invoke(game);
        var bot = game.Play(Limit, eachMove);
        Assert.True(bot.Errors == 0, bot.FirstError);
        Assert.False(game.InLevel, $"level {level} did not end: {bot}");
        game.Host.Engine.MakeCurrent();
        var director = ReplayDirector.Instance!;
        var path = director.LastSavedPath ?? throw new InvalidOperationException("no replay written");
        var replay = ReplayFile.ReadFile(path);
        return (replay, bot, new FileInfo(path).Length);
    }

    /// <summary>A game that has only what the level scene needs, with a director, as <see cref="BotGame"/> builds it.</summary>
    public static HeadlessHost Host(int seed, string? dataDirectory = null)
    {
        var catalog = new SceneCatalog()
            .Add(0, s =>
            {
                s.CreateNode("Profile").Add(new DataLoader());
                AddDirector(s);
            })
            .Add(BotGame.AdScene, _ => { })
            .Add(SceneNumbers.LevelSelect, _ => { })
            .Add(LevelScene.Number, s =>
            {
                // The same scene as the bot's game builds: the replay checks every node of it.
                LevelScene.Build(s);
                s.CreateNode("Floor Watch").Add(new FloorWatch(new FloorTally()));
            });
        var host = new HeadlessHost(catalog, seed: seed, dataDirectory: dataDirectory) { ThrowOnError = false };
        host.Step();
        return host;
    }

    /// <summary>Watches <paramref name="replay"/> in a fresh game until the playback has ended one way or another.</summary>
    public static Watched Watch(RunReplay replay, int seed = 77, Action<HeadlessHost, Playback>? eachFrame = null)
    {
        var host = Host(seed);
        var director = ReplayDirector.Instance!;
        director.Watch(replay);
        var playback = host.Engine.Replay.Playback!;
        int limit = replay.Recording.Frames.Count + 600;
        for (int i = 0; i < limit && playback.IsActive; i++)
        {
            eachFrame?.Invoke(host, playback);
            host.Step();
        }
        host.Engine.MakeCurrent();
        return new Watched(host, director, playback, director.WatchedOutcome);
    }

    public sealed record Watched(HeadlessHost Host, ReplayDirector Director, Playback Playback, RunOutcome? Outcome) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }
}
