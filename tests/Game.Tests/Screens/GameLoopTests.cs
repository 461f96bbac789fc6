/*
 * Drives the whole game by clicks and frame steps, from the opening round to the level select, and
 * checks what a finished level leaves in the profile. PlayTutorial does the shared walk and puts
 * in a fixed outcome; the two tests differ in whether the level was won. The winning test then
 * opens a second host on the same folder, so its checks there rest on what the first one saved.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>The whole loop as a player goes through it, with the profile checked in memory, on disk and after a restart.</summary>
public sealed class GameLoopTests
{
    /// <summary>Plays level 0 from the opening to the level select again; the level ends won with the given outcome.</summary>
    private static void PlayTutorial(GameHost game, bool won)
    {
        Assert.Equal(OpeningScene.Number, game.Scene);
        game.StepUntilScene(TitleScene.Number, 12f);
        // The title is reached by waiting, so the opening's full length has to have passed; the
        // Skip button is used only in the restart half of the winning test.
        Assert.True(GameTime.Time >= 8.5);

        game.Click("Play Button");
        game.StepUntilScene(LevelSelectScene.Number);
        game.Click("Level 0");
        game.StepUntilScene(LevelScene.Number);
        Assert.Equal(0, game.Run!.ActiveLevel.LevelID);

        // The level's own play belongs to its scene; here it is declared over at once.
        if (won) GameManager.Instance!.ShowSuccess();
        else game.Run.SetCash(-1);
        game.StepUntilScene(AdScene.Number, 120f);
        // The verdict is checked before the cash is overwritten below, because a lost run gets
        // here by way of -1 and is then given 834 just like a won one.
        Assert.Equal(won, game.Run.Success);

        // The outcome as the level left it: these are what the results read.
        var run = game.Run;
        run.SetCash(834);
        run.DockSlots = 3;
        run.ShipSlots = 2;
        run.Time = 41;
        run.ActiveLevel.Bronze = run.ActiveLevel.Silver = run.ActiveLevel.Gold = true;

        game.StepUntilScene(ResultsScene.Number);
        var ready = game.Find("Ready Button");
        game.StepUntil(() => ready.ActiveInScene, 10 * 60, "the ready button");
        game.Host.RunFor(0.5f);
        game.Click(ready);                      // lands the total, still counting up
        game.Click(ready);
        game.StepUntilScene(LevelSelectScene.Number);
    }

    [Fact]
    public void WonTutorial_GoesRoundTheLoop_AndItsProgressIsSaved_ReadBack_AndShownAfterARestart()
    {
        // A fresh folder name per run keeps the save of an earlier or parallel run out of the
        // first host.
        var dir = Path.Combine(Path.GetTempPath(), "sunside-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first host before the second one opens the same folder.
            using (var game = new GameHost(dir))
            {
                PlayTutorial(game, won: true);
                // The game starts in the opening, so that is not among the loads: title 1, level
                // select 2, level 5, ad 4, results 3, level select 2.
                Assert.Equal(new[] { 1, 2, 5, 4, 3, 2 }, game.Loads);

                // 83 (cash) + 49 (time) + 300 (docks) + 200 (bays) + 300 (medals); 1 + 3 medals credits.
                var tutorial = game.Profile.Levels[0];
                Assert.Equal((932, true, true, true), (tutorial.Score, tutorial.Bronze, tutorial.Silver, tutorial.Gold));
                Assert.True(game.Profile.Levels[1].Unlocked);
                Assert.False(game.Profile.Levels[2].Unlocked);
                Assert.Equal(4, game.Profile.Credits);

                // One more frame passes before the dirty flag is read. The file is then read
                // directly, so the values below do not come from the profile in memory.
                game.Host.Step();
                Assert.False(game.Loader.IsDirty);
                var saved = ProfileFile.ReadFile(game.SavePath);
                Assert.Equal((932, true, true), (saved.Levels[0].Score, saved.Levels[0].Gold, saved.Levels[1].Unlocked));
                Assert.Equal(4, saved.Credits);
            }

            using (var again = new GameHost(dir))
            {
                Assert.Equal(932, again.Profile.Levels[0].Score);
                Assert.True(again.Profile.Levels[1].Unlocked);
                Assert.Equal(4, again.Profile.Credits);

                again.Click("Skip");
                again.StepUntilScene(TitleScene.Number);
                again.Click("Play Button");
                again.StepUntilScene(LevelSelectScene.Number);
                // Past the three seconds the score labels wait, and the bounce after them.
                again.Host.RunFor(3.6f);

                var tutorial = again.Find("Level 0").GetComponent<LevelButton>()!;
                Assert.Equal("932", tutorial.UITextScore!.Content);
                Assert.True(tutorial.UIImageGold!.Enabled && tutorial.UIImageSilver!.Enabled && tutorial.UIImageBronze!.Enabled);
                var level1 = again.Find("Level 1").GetComponent<LevelButton>()!;
                Assert.True(level1.UIButtonRoot!.Interactable);
                Assert.Equal(("1", "NEW"), (level1.UITextLevelName!.Content, level1.UITextScore!.Content));
                Assert.False(again.Find("Level 2").GetComponent<Button>()!.Interactable);
                Assert.Equal("Credits\r\n4", again.Find("Credits").FindDeep("Balance")!.GetComponent<Text>()!.Content);

                again.Click("Level 1");
                again.StepUntilScene(LevelScene.Number);
                Assert.Equal(1, again.Run!.ActiveLevel.LevelID);
            }
        }
        finally
        {
            // Runs after a failed assertion too; an IOException from a file still in use is
            // swallowed so that it cannot hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The lost run gets the same cash, slots, time and medal flags as the won one, so the score is
    /// 932 again and the differences in credits, medals and unlock come from the verdict alone.
    /// </summary>
    [Fact]
    public void LostTutorial_KeepsItsBestScore_ButEarnsNoCreditsMedalsOrUnlock()
    {
        using var game = new GameHost();
        PlayTutorial(game, won: false);
        Assert.Contains((GameManager.FiredMessage, Events.DialogTypes.Dialog), game.Requests);

        var tutorial = game.Profile.Levels[0];
        Assert.Equal(932, tutorial.Score);
        Assert.False(tutorial.Bronze || tutorial.Silver || tutorial.Gold);
        Assert.False(game.Profile.Levels[1].Unlocked);
        Assert.Equal(0, game.Profile.Credits);
    }
}
