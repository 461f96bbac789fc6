using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Replays;

/// <summary>
/// The window's focus is part of a run's input: a watched run pauses where the recorded one paused and nowhere else,
/// whatever the watching window's own focus does. Leaving the watching window holds the replay itself (the viewer,
/// not the recorded level) until the window comes back.
/// </summary>
public class FocusReplayTests
{
    public enum Recorded
    {
        /// <summary>In a window that never had the focus (a second screen, a headless display): never paused.</summary>
        NeverFocused,
        /// <summary>Focused, then left for a second mid-run: the level paused, and the player came back and resumed it.</summary>
        LeftMidRun,
    }

    public enum Watching
    {
        Focused,
        /// <summary>The viewer clicks elsewhere a little way in and comes back later.</summary>
        LeavesAndComesBack,
        NeverFocused,
    }

    [Theory]
    [InlineData(Recorded.NeverFocused, Watching.Focused, Watching.LeavesAndComesBack)]
    [InlineData(Recorded.LeftMidRun, Watching.NeverFocused, Watching.LeavesAndComesBack)]
    public void AWatchedRun_PausesWhereTheRecordedOneDid_AndPlaysToItsEnd(Recorded recorded, Watching first, Watching second)
    {
        var recordedPauses = new List<int>();
        var (replay, bot, _) = recorded switch
        {
            Recorded.NeverFocused => ReplayRig.Record(1, seed: 4, before: g =>
            {
                // Away before the level's first frame: the window goes (the open level pauses and is resumed), then
                // a fresh visit, so the recording starts unfocused with no edge.
                g.Host.SetWindowFocus(false);
                g.Host.Step();
                g.Host.PressKey(Key.Escape);
                g.Host.Step();
                g.Restart();
            }),
            _ => ReplayRig.Record(1, seed: 4, g =>
            {
                if (recordedPauses.Count > 0 || g.GameSeconds < 20) return false;
                var host = g.Host;
                host.SetWindowFocus(false);
                host.Step();
                host.Engine.MakeCurrent();
                Assert.True(Hud()!.IsPausedByPlayer, "leaving the window did not pause the level");
                recordedPauses.Add(host.Engine.Replay.Recording!.Frames.Count - 1);
                host.Step(60);
                host.SetWindowFocus(true);
                host.Step(30);
                host.PressKey(Key.Escape);
                host.Step();
                host.Engine.MakeCurrent();
                Assert.False(Hud()!.IsPausedByPlayer, "Esc did not resume the level");
                return false;
            }),
        };
        Assert.True(bot.Won || bot.Lost, bot.ToString());
        Assert.Equal(recorded == Recorded.LeftMidRun ? 1 : 0, recordedPauses.Count);
        var frames = replay.Recording.Frames;
        Assert.Equal(recorded == Recorded.NeverFocused, frames[0].Input.WindowUnfocused);

        foreach (var watching in new[] { first, second })
        {
            var watchedPauses = new List<int>();
            bool wasPaused = false, started = false;
            int awayFrames = 0;
            using var watched = ReplayRig.Watch(replay, eachFrame: (host, playback) =>
            {
                if (!started) host.SetWindowFocus(watching != Watching.NeverFocused);
                started = true;
                if (playback.State != PlaybackState.Playing) return;
                int at = playback.Position;
                // The viewer's window left at frame 150: the replay holds there, without a pause the recorded run
                // never had, until the window comes back 300 frames later.
                if (watching == Watching.LeavesAndComesBack && at == 150 && awayFrames == 0) host.SetWindowFocus(false);
                if (watching == Watching.LeavesAndComesBack && at == 150 && ++awayFrames > 2)
                {
                    Assert.True(playback.HeldAway, "the replay did not hold while its window was away");
                    if (awayFrames == 300) host.SetWindowFocus(true);
                }
                if (at > 150) Assert.False(playback.HeldAway);
                host.Engine.MakeCurrent();
                bool paused = Hud() is { IsPausedByPlayer: true };
                // The frame just run is the one before the position.
                if (paused && !wasPaused) watchedPauses.Add(at - 1);
                wasPaused = paused;
            });
            var p = watched.Playback;
            Assert.True(p.State == PlaybackState.Finished, $"watched {watching}: {p.State} at frame {p.DivergedAt} of {p.Count}: {p.Problem}");
            Assert.Equal(replay.Outcome, watched.Outcome);
            Assert.Equal(recordedPauses, watchedPauses);
            if (watching == Watching.LeavesAndComesBack) Assert.True(awayFrames >= 300, $"held {awayFrames} frames");
        }
    }

    private static GUIManagerGame? Hud() => Scenes.FindFirst<GUIManagerGame>();
}
