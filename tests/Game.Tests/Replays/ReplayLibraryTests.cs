/*
 * Checks how replays are kept on disk: which files Trim deletes, how Save names and writes a run,
 * and what the director does when the write fails. The first two tests work in a temporary folder
 * of their own, removed in a finally block. The third plays a whole level with the replay folder
 * blocked, then follows the failure from the log to the message shown to the player.
 */
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;

namespace SunsideDock.Game.Tests.Replays;

public class ReplayLibraryTests
{
    [Fact]
    public void Trim_KeepsTheNewestFifty_AndTheBestOfEachLevel_AndLeavesOtherFilesAlone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-replays-" + Guid.NewGuid().ToString("N"));
        var library = new ReplayLibrary(dir);
        // The test writes its files directly instead of through Save, so the folder has to be made
        // first.
        Directory.CreateDirectory(library.Folder);
        try
        {
            // 70 runs a minute apart, oldest first; level i % 3; the best of level 1 and of level 2 are among the oldest.
            var names = new List<string>();
            var start = new DateTime(2026, 12, 24, 8, 0, 0);
            for (int i = 0; i < 70; i++)
            {
                int level = i % 3;
                // Run 4 belongs to level 1 (4 % 3) and run 5 to level 2. Their 2000 and 1900 beat
                // all the other scores, which end at 169.
                int score = i == 4 ? 2000 : i == 5 ? 1900 : 100 + i;
                var name = $"{start.AddMinutes(i):yyyy-MM-dd HH-mm-ss} level {level} {score}.rpl";
                // The content is not a replay, so level and score can be had only from the file
                // name.
                File.WriteAllText(Path.Combine(library.Folder, name), "x");
                names.Add(name);
            }
            File.WriteAllText(Path.Combine(library.Folder, "my favourite.rpl"), "mine");
            File.WriteAllText(Path.Combine(library.Folder, "notes.txt"), "mine");

            library.Trim();

            var left = Directory.GetFiles(library.Folder).Select(Path.GetFileName).ToHashSet();
            // Skipping 20 of 70 leaves runs 20 to 69, the newest fifty. Runs 4 and 5 stay as their
            // levels' best, and the two files not named like a run are kept, which makes 54.
            var expected = names.Skip(20).Append(names[4]).Append(names[5]).Append("my favourite.rpl").Append("notes.txt").ToHashSet();
            // Level 0's best (score 169, run 69) is among the newest anyway.
            Assert.Equal(expected.OrderBy(n => n), left.OrderBy(n => n));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Save_NamesTheFileByTimeLevelAndScore_AndNeverOverwritesARun()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (replay, _, _) = ReplayRig.Record(2, seed: 1);
            var library = new ReplayLibrary(dir);
            var first = library.Save(replay);
            // The same replay has the same time, level and score, so the second save meets a name
            // already taken.
            var second = library.Save(replay);
            Assert.Equal($"{replay.RecordedAt:yyyy-MM-dd HH-mm-ss} level 2 {replay.Outcome.Score}.rpl", Path.GetFileName(first));
            Assert.NotEqual(first, second);
            Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
            // No temporary file may remain once a save is done.
            Assert.Empty(Directory.GetFiles(library.Folder, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ReplayThatCannotBeWritten_IsLoggedAndToldLater_AndTheRunStillHasIt()
    {
        using var game = new SunsideDock.Robustness.Bot.BotGame(2, 1, opening: ReplayRig.AddDirector);
        // A file where the folder should be: the write fails as on a full or read-only disk.
        File.WriteAllText(Path.Combine(game.Host.DataDirectory, ReplayLibrary.FolderName), "in the way");
        var bot = game.Play(ReplayRig.Limit);
        Assert.True(bot.Won, bot.ToString());
        game.Host.Engine.MakeCurrent();
        var director = ReplayDirector.Instance!;
        Assert.Null(director.LastSavedPath);
        // The run stays in memory although no file holds it.
        Assert.NotNull(director.LastRun);
        Assert.Contains(game.Host.LogLines, l => l.StartsWith("Could not save the replay", StringComparison.Ordinal));
        // The failed write is logged but must not count as an engine error.
        Assert.Empty(game.Host.Engine.Errors);

        // The next scene with popups tells the player.
        var told = new List<string>();
        // The handler has to be in place before the step, because the message is raised during it.
        Events.OnDialogRequest += (message, _) => told.Add(message);
        game.Host.Step();
        // Comparing the whole list also checks that the player is told just once in that step.
        Assert.Equal(new[] { ReplayDirector.SaveFailedMessage }, told);
    }
}
