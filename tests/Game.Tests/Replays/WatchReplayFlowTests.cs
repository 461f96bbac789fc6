/*
 * Plays a whole run of level 2 with a seeded bot, watches its recording from the results screen,
 * and checks that the replay ends in the same results and leaves the profile as it was. The order
 * matters: the results lines, credits, save file bytes and number of replay files are read before
 * the watch button is clicked, then compared once the replay's own results have settled, and in
 * part again back at the level select. The second test starts with a file that is no replay and
 * follows its refusal to the level select.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Tests.Screens;
using SunsideDock.Platform;
using SunsideDock.Robustness.Bot;

namespace SunsideDock.Game.Tests.Replays;

/// <summary>The whole game: a run played to its results, watched again from there, and back to the menus.</summary>
public class WatchReplayFlowTests
{
    /// <summary>
    /// Six score texts come first, then three medal slots, each holding the medal's node name when
    /// it is showing or a dash when it is not. Two screens therefore compare equal only if texts
    /// and medals match in order.
    /// </summary>
    private static string[] ResultsLines(GameHost g)
    {
        var stats = g.Component<GUIManagerStats>();
        return new[] { stats.CreditsText!, stats.CashScore!, stats.TimeScore!, stats.DockScore!, stats.ShipScore!, stats.HighScore! }
            .Select(t => t.Content)
            .Concat(new[] { stats.Bronze!, stats.Silver!, stats.Gold! }.Select(m => m.Node.ActiveInScene ? m.Node.Name : "-"))
            .ToArray();
    }

    private static void UntilResultsShown(GameHost g)
    {
        g.StepUntilScene(ResultsScene.Number, 120f);
        var stats = g.Component<GUIManagerStats>();
        g.StepUntil(() => stats.ReadyButton!.Node.ActiveInScene, 60 * 20, "the results' buttons");
        g.Host.Step(240); // the lines finish counting up
    }

    [Fact]
    public void RunToResults_WatchReplay_ShowsTheSameResults_AndTheProfileIsLeftAlone()
    {
        using var g = new GameHost();
        var director = ReplayLaunch.Install(g.Host.Engine, null);
        g.Load(LevelSelectScene.Number);
        g.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 2 });
        g.Load(LevelScene.Number);
        var bot = new LevelBot(g.Host, seed: 1);
        // The cap is 36,000 frames, ten minutes at 60 a second, so a bot that never ends the level
        // cannot loop forever; the wait for the results would then fail the test.
        for (int i = 0; i < 60 * 60 * 10 && g.Scene == LevelScene.Number; i++)
            if (!bot.Act()) g.Host.Step();

        UntilResultsShown(g);
        var first = ResultsLines(g);
        Assert.StartsWith("Credits", first[0]);
        var watch = g.Component<GUIManagerStats>().WatchButton!;
        Assert.True(watch.Node.ActiveInScene);
        Assert.NotNull(director.LastSavedPath);
        int credits = g.Profile.Credits;
        var saved = File.ReadAllBytes(g.SavePath);
        int replays = Directory.GetFiles(director.Library.Folder).Length;

        g.Click(watch.Node);
        g.StepUntilScene(LevelScene.Number);
        Assert.True(director.IsWatching);
        Assert.True(g.Loader.HasStandIn);
        var playback = director.Playback!;
        // A click or a key on the way does nothing to the replay.
        g.Host.Tap(new System.Numerics.Vector2(640, 400));
        g.Host.PressKey(Key.Return);
        // The replay may take its own frame count plus 600 frames, ten seconds of slack, before
        // this wait fails.
        g.StepUntil(() => !playback.IsActive, playback.Count + 600, "the end of the replay");
        Assert.Equal(PlaybackState.Finished, playback.State);
        Assert.Equal(director.LastRun!.Outcome, director.WatchedOutcome);

        UntilResultsShown(g);
        Assert.Equal(first, ResultsLines(g));
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));
        Assert.Equal(replays, Directory.GetFiles(director.Library.Folder).Length);

        g.Click("Ready Button");
        g.StepUntilScene(LevelSelectScene.Number);
        Assert.False(g.Loader.HasStandIn);
        Assert.Equal(credits, g.Profile.Credits);
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));
        Assert.Empty(g.Host.Engine.Errors);
    }

    [Fact]
    public void ReplayFromTheCommandLine_ThatCannotBePlayed_IsToldAtTheLevelSelect()
    {
        using var g = new GameHost();
        var bad = Path.Combine(g.Host.DataDirectory, "broken.rpl");
        File.WriteAllText(bad, "not a replay at all");
        var director = ReplayLaunch.Install(g.Host.Engine, bad);
        g.StepUntilScene(LevelSelectScene.Number, 30f);
        g.Host.Step(5);
        Assert.False(director.IsWatching);
        var told = Assert.Single(g.Requests, r => r.Message.StartsWith(ReplayDirector.RefusedPrefix, StringComparison.Ordinal));
        Assert.Contains("broken.rpl", told.Message);
        Assert.Contains("not a Sunside Dock replay", told.Message);
        Assert.Contains(g.Host.LogLines, l => l.Contains("refused", StringComparison.Ordinal) && l.Contains("broken.rpl", StringComparison.Ordinal));
        // Loads is filled from the level-load event, so this also rules out a level that was
        // entered and left again.
        Assert.DoesNotContain(LevelScene.Number, g.Loads);
    }
}
