/*
 * Records runs played by a bot through ReplayRig.Record, which hands back the replay as read from
 * the file the director wrote, then plays them in a new headless game through ReplayRig.Watch and
 * compares playback state and outcome. The tests vary the level, the frame times, the game state
 * in mid-replay, a skipped opening, leaving by Esc and the player's settings. The data loader, the
 * director and the settings are reached through static members, so the planted change and the
 * settings check call MakeCurrent on the watched engine before they touch them.
 */
using System.Collections.Concurrent;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Replays;

/// <summary>
/// A run recorded through the player's input alone plays back in another game, started from another seed and with
/// another history, to the same end: same score, cash, crates sold and lost, medals, at the same frame.
/// </summary>
public class LevelReplayTests
{
    [Fact]
    public void EveryLevel_TheBotsRun_PlaysBackToTheSameOutcome()
    {
        // Up to six levels run at once, so the collections must take writes from several threads.
        // Failures are gathered rather than thrown, so one bad level doesn't hide the others.
        var failures = new ConcurrentBag<string>();
        var sizes = new ConcurrentDictionary<int, long>();
        // The upper bound is exclusive: levels 0 to 10, eleven in all.
        Parallel.For(0, 11, new ParallelOptions { MaxDegreeOfParallelism = 6 }, level =>
        {
            try
            {
                var (replay, bot, bytes) = ReplayRig.Record(level, seed: 1);
                // Stored before the assertions, so the count at the end tells how many levels were
                // recorded, even where a later check failed.
                sizes[level] = bytes;
                // What the director wrote is what the bot's own tally saw.
                Assert.Equal(bot.Score, replay.Outcome.Score);
                Assert.Equal(bot.Cash, replay.Outcome.Cash);
                Assert.Equal(bot.Sold, replay.Outcome.CratesSold);
                Assert.Equal(bot.Won, replay.Outcome.Success);
                Assert.Equal(level, replay.Setup.Level);

                // The watching game starts from a seed other than the recording's 1 (level 3 is
                // watched from 1003), so a match can't come from equal starting seeds.
                using var watched = ReplayRig.Watch(replay, seed: 1000 + level);
                // The state is checked first because an outcome only means something once playback
                // has finished. Each level reports just the first problem it meets.
                if (watched.Playback.State != PlaybackState.Finished)
                    failures.Add($"level {level}: {watched.Playback.State} at frame {watched.Playback.DivergedAt} of {watched.Playback.Count} ({watched.Playback.Problem})");
                else if (watched.Outcome != replay.Outcome)
                    failures.Add($"level {level}: replayed {watched.Outcome}, recorded {replay.Outcome}");
                else if (watched.Host.Engine.Errors.Count > 0)
                    failures.Add($"level {level}: {watched.Host.Engine.Errors[0]}");
            }
            catch (Exception e)
            {
                // Failed assertions in the body land here too and so get their level number.
                failures.Add($"level {level}: {e}");
            }
        });
        // The bag has no fixed order, so the messages are sorted. Ordinal order puts "level 10:"
        // ahead of "level 1:", since '0' sorts before ':'.
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f, StringComparer.Ordinal)));
        Assert.Equal(11, sizes.Count);
    }

    [Fact]
    public void DesktopLikeFrameTimes_ArePlayedBackAsRecorded_AndTheFileStaysSmall()
    {
        // Uneven frames around 60 and 144 per second, now and then a stall beyond the engine's 1/3 s clamp.
        var times = new Random(42);
        // The arms are tried in order: 2 draws in 100 give a stall of 0.2 to 0.7 s, the next 28
        // give about 6.9 to 8.9 ms, and the other 70 about 14.7 to 18.7 ms.
        float Next() => times.Next(100) switch
        {
            < 2 => 0.2f + (float)times.NextDouble() * 0.5f,
            < 30 => 1f / 144f + (float)times.NextDouble() * 0.002f,
            _ => 1f / 60f + (float)(times.NextDouble() - 0.5) * 0.004f,
        };
        var (replay, bot, bytes) = ReplayRig.Record(1, seed: 3, g =>
        {
            g.Host.FrameTime = Next();
            return false;
        });
        var frames = replay.Recording.Frames;
        var distinct = new HashSet<float>();
        for (int i = 0; i < frames.Count; i++) distinct.Add(frames[i].RealDelta);
        // Without this the test could pass on even frame times, had the uneven ones never reached
        // the recording.
        Assert.True(distinct.Count > 100, $"only {distinct.Count} different frame times");
        Assert.True(bytes < 100_000, $"{bytes} bytes for {frames.Count} frames");
        Assert.True(bot.Won, bot.ToString());

        using var watched = ReplayRig.Watch(replay);
        Assert.Equal(PlaybackState.Finished, watched.Playback.State);
        Assert.Equal(replay.Outcome, watched.Outcome);
        // A position equal to the frame count means the whole tape was consumed, with no frame
        // merged or dropped.
        Assert.Equal(frames.Count, watched.Playback.Position);
    }

    [Fact]
    public void PlantedDifference_StopsTheReplayThere_AndShowsNoEnding()
    {
        var (replay, _, _) = ReplayRig.Record(1, seed: 1);
        const int plantAt = 400;
        int every = replay.Recording.CheckpointFrames;
        // Only a checkpoint can reveal the planted change, so the run must last beyond the next
        // one after it.
        Assert.True(replay.Recording.Frames.Count > plantAt + every);

        using var watched = ReplayRig.Watch(replay, eachFrame: (host, playback) =>
        {
            // The callback runs before the host steps, so the extra cash is in place before frame
            // 400 is played.
            if (playback.Position != plantAt) return;
            host.Engine.MakeCurrent();
            DataLoader.Instance!.CurrentLevel!.AddCash(1);
        });
        var p = watched.Playback;
        Assert.Equal(PlaybackState.Diverged, p.State);
        // Integer division finds the first checkpoint after the plant. With checkpoints 60 frames
        // apart, 400 / 60 is 6, and (6 + 1) * 60 gives 420.
        Assert.Equal((plantAt / every + 1) * every, p.DivergedAt);
        Assert.Null(watched.Outcome);
        // Still in the level, frozen where it stopped, with the card saying why.
        Assert.Equal(LevelScene.Number, watched.Host.Scene.Number);
        long frame = watched.Host.Engine.Clock.Frame;
        watched.Host.Step(30);
        // The host went on stepping, but the engine's clock must not have moved.
        Assert.Equal(frame, watched.Host.Engine.Clock.Frame);
        var card = watched.Host.Engine.Persistent.FindDeep("Stopped")!;
        Assert.True(card.ActiveInScene);
        Assert.Contains("no longer matches", card.GetComponentInChildren<Text>()!.Content);

        // Esc leaves for the level select and gives the profile back.
        watched.Host.PressKey(Key.Escape);
        Assert.True(watched.Host.RunUntil(() => watched.Host.Scene.Number == SceneNumbers.LevelSelect, 600));
        Assert.False(watched.Director.IsWatching);
        Assert.False(DataLoader.Instance!.HasStandIn);
    }

    [Fact]
    public void ARunThatSkippedItsOpening_SkipsItAgainWhenWatched_ToTheSameEnd()
    {
        bool clicked = false;
        var (replay, bot, _) = ReplayRig.Record(3, seed: 1, eachMove: g =>
        {
            // The flag is set only when the click is accepted, so a button that is missing, hidden
            // or not yet clickable is tried again on the next move.
            if (!clicked && g.Host.Scene.Root.FindDeep("Skip Button") is { ActiveInScene: true } button && g.Host.Click(button)) clicked = true;
            return false;
        });
        Assert.True(clicked, "the skip button never showed");
        Assert.True(bot.Won, bot.ToString());

        using var watched = ReplayRig.Watch(replay, seed: 4242);
        Assert.Equal(PlaybackState.Finished, watched.Playback.State);
        Assert.Equal(replay.Outcome, watched.Outcome);
        // Equal outcomes alone would not show that the watched game skipped anything; this log
        // line, found exactly once, does.
        Assert.Single(watched.Host.LogLines, l => l.StartsWith("Skipping the level's opening", StringComparison.Ordinal));
    }

    [Fact]
    public void Esc_WhileTheRecordedGameIsSlowedByADialog_LeavesAtOnce()
    {
        var (replay, _, _) = ReplayRig.Record(1, seed: 1);
        // The host is driven by hand because ReplayRig.Watch would run the playback to its end,
        // and this test has to break in halfway.
        using var host = ReplayRig.Host(seed: 5);
        var director = ReplayDirector.Instance!;
        director.Watch(replay);
        // Waits for a moment when the game clock is slowed while playback still runs, which is
        // when a key tied to game time would respond late.
        Assert.True(host.RunUntil(() => host.Engine.Clock.Scale < 1f && director.Playback?.State == PlaybackState.Playing, 3000),
            "no dialog slowed the replay");
        host.PressKey(Key.Escape);
        // The limit of 5, against 600 in the planted difference test, is what checks "at once".
        Assert.True(host.RunUntil(() => host.Scene.Number == SceneNumbers.LevelSelect, 5), "the replay did not leave at once");
        Assert.False(director.IsWatching);
        Assert.False(DataLoader.Instance!.HasStandIn);
    }

    /// <summary>
    /// Reduced motion (how fast the camera turns, so where a drag lands) and the widgets' size (where a click lands)
    /// are the player's settings, not the run's; the replay plays with the recorded run's, and gives the viewer's back.
    /// </summary>
    [Fact]
    public void TheRunsOwnSettings_ArePlayedWith_AndTheViewersComeBackUnsaved()
    {
        // The change is made while the opening scene is built, before the level is recorded, and
        // stays in memory because save is false.
        var (replay, bot, _) = ReplayRig.Record(1, seed: 2, opening: _ => PlayerSettings.Current.Change(v =>
        {
            v.ReduceMotion = true;
            v.UiScalePercent = 150;
        }, save: false));
        Assert.True(bot.Won, bot.ToString());
        Assert.Equal((150, true), (replay.Setup.UiScalePercent, replay.Setup.ReduceMotion));

        bool duringPlay = false;
        using (var watched = ReplayRig.Watch(replay, eachFrame: (_, p) =>
               {
                   // Sampled in mid-run, since the values may differ once the level is left. If
                   // frame 100 is never reached the flag stays false and the test fails.
                   if (p.Position == 100) duringPlay = PlayerSettings.Current.Values is { ReduceMotion: true, UiScalePercent: 150 };
               }))
        {
            Assert.Equal(PlaybackState.Finished, watched.Playback.State);
            Assert.Equal(replay.Outcome, watched.Outcome);
            Assert.True(duringPlay);
            watched.Host.Engine.MakeCurrent();
            // Leaving the level is what hands the viewer's settings back; the two steps let the
            // scene change happen.
            Events.StartLevelLoad(SceneNumbers.LevelSelect);
            watched.Host.Step(2);
            Assert.Equal((0, false), (PlayerSettings.Current.Values.UiScalePercent, PlayerSettings.Current.Values.ReduceMotion));
            // No settings file in the viewer's data folder means the borrowed values were never
            // written there.
            Assert.False(File.Exists(Path.Combine(watched.Host.DataDirectory, PlayerSettings.FileName)));
        }

        // With the viewer's own settings instead, the same input goes elsewhere, and the replay says so.
        var plain = new RunReplay
        {
            GameVersion = replay.GameVersion,
            RecordedAt = replay.RecordedAt,
            Setup = replay.Setup with { UiScalePercent = 0, ReduceMotion = false },
            Outcome = replay.Outcome,
            Recording = replay.Recording,
        };
        // Frames and checkpoints are the same objects as in the replay that finished above, so
        // only the two settings can cause the divergence.
        using var other = ReplayRig.Watch(plain);
        Assert.Equal(PlaybackState.Diverged, other.Playback.State);
    }
}
