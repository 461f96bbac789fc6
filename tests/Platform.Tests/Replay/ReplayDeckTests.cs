/*
 * Records a scene in one headless engine, plays it back in another with a different seed and
 * different live input, and checks that the world, the focus losses and the checkpoints agree.
 * Record and Play drive the two sides: each asks the engine's Replay for the scene, makes that
 * engine current and then calls the static Scenes.Load, so the request is in place before the
 * scene is built. The remaining tests cover the codec, planted differences, the viewer's keys and
 * allocation. Several tests share one cached recording, which they must leave unchanged; an edited
 * one is made with Copy.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

public class ReplayDeckTests
{
    /// <summary>
    /// Filled on first use through Shared, because recording the scene takes many steps. There is
    /// no lock: xunit runs the tests of one class one after another.
    /// </summary>
    private static InputRecording? _shared;

    /// <summary>
    /// Records scene 1 after a stretch of scene 0 with frame times such as a desktop makes (uneven, now and then a
    /// stall longer than the engine's clamp), taps, a held button that slows the game and a key.
    /// </summary>
    private static (InputRecording Recording, ReplayWorld World, int SceneFrames) Record(int seed = 11)
    {
        var world = new ReplayWorld();
        using var host = new HeadlessHost(world.Catalog(), seed: seed, frameTime: 1f / 50f);
        // These frames of scene 0 draw random numbers, so the recorded scene starts from a
        // generator that is already well past its seed.
        host.Step(37);
        InputRecording? recording = null;
        host.Engine.Replay.RecordScene(ReplayWorld.Recorded, () => 12345, r => recording = r, ReplayChecksum.OfScene, checkpointFrames: 30);
        host.Engine.MakeCurrent();
        Scenes.Load(ReplayWorld.Recorded);
        // A fixed seed of its own, so the uneven frame times and pointer positions are the same in
        // each test run.
        var times = new Random(5);
        int frames = 0;
        // The frame limit turns a scene that never leaves into a failed assertion instead of a
        // hang.
        while (host.Scene.Number != 2 && frames < 5000)
        {
            // Frames 50, 147, 244 and so on stall for half a second; the others take between 5 and
            // 50 ms.
            host.FrameTime = frames % 97 == 50 ? 0.5f : (float)(1 / 200.0 + times.NextDouble() * (1 / 20.0 - 1 / 200.0));
            // In each cycle of 23 frames the pointer moves at 5, goes down at 6 and comes up at 9,
            // so it is held for three frames, during which the world runs at half speed.
            if (frames % 23 == 5) host.MovePointer(new Vector2(times.Next(0, 1280), times.Next(0, 720)));
            if (frames % 23 == 6) host.PressPointer();
            if (frames % 23 == 9) host.ReleasePointer();
            if (frames % 61 == 30) host.PressKey(Key.A);
            host.Step();
            frames++;
        }
        Assert.Equal(2, host.Scene.Number);
        Assert.NotNull(recording);
        return (recording!, world, frames);
    }

    private static InputRecording Shared => _shared ??= Record().Recording;

    /// <summary>
    /// Plays the recording until it finishes, diverges or reaches scene 2. The host is returned
    /// still running so that tests can look at it or step it further; the caller has to dispose it.
    /// </summary>
    private static (Playback Playback, ReplayWorld World, HeadlessHost Host) Play(InputRecording recording, int seed = 99, Action<HeadlessHost>? eachFrame = null)
    {
        var world = new ReplayWorld();
        var host = new HeadlessHost(world.Catalog(), seed: seed);
        // Five frames of scene 0 instead of the recording's 37, and another seed, so the two
        // engines reach the scene with different histories.
        host.Step(5);
        var playback = host.Engine.Replay.PlayScene(ReplayWorld.Recorded, recording, ReplayChecksum.OfScene);
        host.Engine.MakeCurrent();
        Scenes.Load(ReplayWorld.Recorded);
        // The live input says something else entirely; none of it may reach the replayed scene.
        host.MovePointer(new Vector2(640, 360));
        host.PressPointer();
        // The "or" belongs to the pattern, so all three conditions must hold. Waiting counts as
        // running because the scene is built only in the first step after Scenes.Load.
        for (int i = 0; i < 10000 && host.Scene.Number != 2 && playback.State is PlaybackState.Waiting or PlaybackState.Playing; i++)
        {
            // Runs before the step, so the callback sees the state the previous step left, and
            // Position is the index of the frame about to be played.
            eachFrame?.Invoke(host);
            host.Step();
        }
        return (playback, world, host);
    }

    [Fact]
    public void Recording_PlayedInAnotherEngine_EndsInTheSameWorld_WithItsOwnFrameTimesIgnored()
    {
        var (recording, recorded, sceneFrames) = Record();
        Assert.True(recording.Complete);
        Assert.Equal(sceneFrames - 1, recording.Frames.Count); // the last host frame already built scene 2
        // The last checkpoint falls at the very end, even when the length is no multiple of 30, so
        // a difference in the closing frames is caught too.
        Assert.Equal(recording.Frames.Count, recording.Checkpoints[^1].Frame);
        Assert.True(recording.Checkpoints.Count >= recording.Frames.Count / 30);

        var (playback, replayed, host) = Play(recording);
        using (host)
        {
            Assert.Equal(PlaybackState.Finished, playback.State);
            Assert.Equal(2, host.Scene.Number);
            Assert.Equal(recording.Frames.Count, playback.Position);
            Assert.Equal(recorded.FinalPositions, replayed.FinalPositions);
            Assert.Equal(recorded.FinalMarker, replayed.FinalMarker);
        }
        // The taps and the key moved the world: without them it ends elsewhere.
        var still = Copy(recording, (ref RecordedFrame f, int _) => f.Input = new InputFrame { PointerPosition = f.Input.PointerPosition });
        var (_, quiet, other) = Play(still);
        other.Dispose();
        Assert.NotEqual(recorded.FinalPositions, quiet.FinalPositions);
    }

    [Theory]
    // focused as the recording began, the frame of the recorded scene at which it lost the focus (-1: never)
    [InlineData(false, -1)]   // recorded in a window that never had the focus, watched in one that has it
    [InlineData(true, 120)]   // a real focus loss in the recorded run
    [InlineData(true, 0)]     // lost exactly as the recorded scene began
    [InlineData(true, -1)]
    public void WatchedRun_LosesTheFocusExactlyWhereTheRecordedOneDid_WhateverTheWatchingWindowDoes(bool focused, int lostAt)
    {
        var world = new ReplayWorld();
        InputRecording? recording = null;
        int recordedLosses = 0;
        using (var host = new HeadlessHost(world.Catalog(), seed: 3))
        {
            // Set before the steps of scene 0, so the window's focus is settled by the time the
            // recorded scene begins.
            host.SetWindowFocus(focused);
            host.Step(12);
            host.Engine.Replay.RecordScene(ReplayWorld.Recorded, () => 1, r => recording = r, ReplayChecksum.OfScene, checkpointFrames: 30);
            host.Engine.MakeCurrent();
            Scenes.Load(ReplayWorld.Recorded);
            for (int frame = 0; host.Scene.Number != 2 && frame < 5000; frame++)
            {
                // Frame 0 is the step that builds the recorded scene, so the row with 0 takes the
                // focus away just before that scene's first frame.
                if (frame == lostAt) host.SetWindowFocus(false);
                host.Step();
                // Losses in the scenes before and after are left out, since the recording covers
                // the recorded scene alone.
                if (host.Scene.Number == ReplayWorld.Recorded && host.Engine.Input.FocusLost) recordedLosses++;
            }
        }
        Assert.NotNull(recording);
        // One loss must show as FocusLost in a single frame; a flag that stayed up would be
        // counted again in later frames.
        Assert.Equal(lostAt >= 0 ? 1 : 0, recordedLosses);

        int watchedLosses = 0;
        var (playback, _, watching) = Play(recording!, eachFrame: h =>
        {
            if (h.Scene.Number == ReplayWorld.Recorded && h.Engine.Input.FocusLost) watchedLosses++;
        });
        using (watching)
        {
            Assert.Equal(PlaybackState.Finished, playback.State);
            Assert.Equal(recordedLosses, watchedLosses);
        }
    }

    [Fact]
    public void Codec_RoundTripsEveryFrameBitForBit_AndEveryCutIsRefused()
    {
        var recording = Shared;
        var bytes = Encode(recording);
        var back = InputRecordingCodec.Read(new BinaryReader(new MemoryStream(bytes)));
        Assert.Equal(recording.Start, back.Start);
        Assert.Equal(recording.Complete, back.Complete);
        Assert.Equal(recording.CheckpointFrames, back.CheckpointFrames);
        Assert.Equal(recording.Checkpoints, back.Checkpoints);
        Assert.Equal(recording.Frames.Count, back.Frames.Count);
        for (int i = 0; i < recording.Frames.Count; i++)
        {
            var (a, b) = (recording.Frames[i], back.Frames[i]);
            // Raw bits are compared because float equality takes 0 and -0 as the same value.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.RealDelta), BitConverter.SingleToInt32Bits(b.RealDelta));
            Assert.Equal(a.ScreenSize, b.ScreenSize);
            Assert.Equal(a.Input, b.Input);
        }
        // Encoding the decoded recording again must give the same bytes, which also covers
        // whatever the comparisons above do not look at.
        Assert.Equal(bytes, Encode(back));

        // Tries about 300 evenly spaced lengths, starting with an empty stream; 30,000 bytes would
        // be cut at every 100th. Max keeps the step at 1 or more for short streams, where a step
        // of 0 would loop forever.
        for (int cut = 0; cut < bytes.Length; cut += Math.Max(1, bytes.Length / 300))
            Assert.Throws<InvalidDataException>(() => InputRecordingCodec.Read(new BinaryReader(new MemoryStream(bytes, 0, cut))));
    }

    [Fact]
    public void PlantedDifference_StopsThePlayback_AtTheFirstCheckpointAfterIt()
    {
        var recording = Shared;
        int tap = -1;
        // Starts at frame 100, so with a checkpoint every 30 frames playback has to pass several
        // matching ones before the planted difference.
        for (int i = 100; i < recording.Frames.Count && tap < 0; i++)
            if (recording.Frames[i].Input.PointerPressed) tap = i;
        Assert.True(tap > 0);
        var moved = Copy(recording, (ref RecordedFrame f, int i) =>
        {
            // Moves the tap by half the screen's width, wrapping round. X = 1000 becomes 1640 %
            // 1280 = 360, which turns crate column 18 into column 6, so another crate is knocked.
            if (i == tap) f.Input.PointerPosition.X = (f.Input.PointerPosition.X + 640) % 1280;
        });

        var (playback, _, host) = Play(moved);
        using (host)
        {
            Assert.Equal(PlaybackState.Diverged, playback.State);
            // The first checkpoint after the tap, rounding down and adding one interval. A tap at
            // 121 gives (121 / 30 + 1) * 30 = 150. A tap at 120 also gives 150, because checkpoint
            // 120 covers frames 0 to 119.
            int expected = (tap / recording.CheckpointFrames + 1) * recording.CheckpointFrames;
            Assert.Equal(expected, playback.DivergedAt);
            Assert.Equal(ReplayWorld.Recorded, host.Scene.Number);
            // Stopped means stopped: further host frames only draw.
            long frame = host.Engine.Clock.Frame;
            host.Step(20);
            Assert.Equal(frame, host.Engine.Clock.Frame);
        }

        // A difference in the world itself (not in the input) is caught the same way.
        RigidBody? nudged = null;
        var (second, _, other) = Play(recording, eachFrame: h =>
        {
            // The null check makes the nudge happen once. At position 200 the frames 0 to 199 have
            // been played, and the impulse acts from frame 200 on.
            if (nudged is null && h.Engine.Replay.Playback!.Position == 200)
            {
                h.Engine.MakeCurrent();
                nudged = h.Scene.Root.Find("Crate3")!.GetComponent<RigidBody>();
                nudged!.AddImpulse(new Vector3(0f, 0.01f, 0f));
            }
        });
        using (other)
        {
            Assert.NotNull(nudged);
            Assert.Equal(PlaybackState.Diverged, second.State);
            // With 30 frames between checkpoints this is (200 / 30 + 1) * 30 = 210.
            Assert.Equal((200 / recording.CheckpointFrames + 1) * recording.CheckpointFrames, second.DivergedAt);
        }
    }

    [Fact]
    public void ViewerKeys_PauseSpeedAndLeave_AndTheRunStillEndsTheSame()
    {
        var recording = Shared;
        var world = new ReplayWorld();
        using var host = new HeadlessHost(world.Catalog(), seed: 3);
        host.Step();
        var playback = host.Engine.Replay.PlayScene(ReplayWorld.Recorded, recording, ReplayChecksum.OfScene);
        host.Engine.MakeCurrent();
        Scenes.Load(ReplayWorld.Recorded);
        host.Step(10);
        // One recorded frame per host step, counting the step that builds the scene.
        Assert.Equal(10, playback.Position);

        host.PressKey(Key.Space);
        host.Step(30);
        Assert.True(playback.Paused);
        // The pause takes hold in the very step that sees the key, so none of the 30 steps
        // advances the position.
        Assert.Equal(10, playback.Position);
        host.PressKey(Key.Space);
        host.Step();
        // Resuming works in the same step as well: the key press itself costs no frame.
        Assert.Equal(11, playback.Position);

        host.PressKey(Key.Digit4);
        host.Step(5);
        // Four recorded frames per host step, from the first step on: 11 + 5 * 4 = 31.
        Assert.Equal(31, playback.Position);
        host.PressKey(Key.Digit2);
        host.Step(5);
        // Two per step: 31 + 5 * 2 = 41.
        Assert.Equal(41, playback.Position);
        while (playback.IsActive) host.Step();
        Assert.Equal(PlaybackState.Finished, playback.State);
        Assert.Equal(2, host.Scene.Number);

        // Esc goes to whoever listens; without a listener the playback stops and the scene runs on with no input.
        var again = host.Engine.Replay.PlayScene(ReplayWorld.Recorded, recording, ReplayChecksum.OfScene);
        int asked = 0;
        // With a listener set, Esc only asks; the playback ends here because the listener calls
        // Leave itself.
        again.LeaveRequested = p =>
        {
            asked++;
            p.Leave();
        };
        host.Engine.MakeCurrent();
        Scenes.Load(ReplayWorld.Recorded);
        host.Step(3);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(1, asked);
        Assert.Equal(PlaybackState.Left, again.State);
        int position = again.Position;
        host.Step(10);
        // The scene goes on stepping after the leave, but it no longer takes frames from the
        // recording.
        Assert.Equal(position, again.Position);
    }

    [Fact]
    public void Recording_AllocatesNothingPerFrame_AcrossChunks()
    {
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("Mover").Add(new Mover()))
            .Add(1, _ => { });
        using var host = new HeadlessHost(catalog);
        host.Step();
        host.Engine.Replay.RecordScene(0, () => 1, _ => { }, ReplayChecksum.OfScene, checkpointFrames: 60);
        host.Engine.MakeCurrent();
        Scenes.Load(0);
        // Warm-up before measuring: first calls and growing buffers may allocate, and two
        // checkpoints at 60 frames pass in this stretch.
        host.Step(120);
        host.MovePointer(new Vector2(10, 10));
        var recording = host.Engine.Replay.Recording!;
        long bytes = 0;
        // Three chunks' worth of frames, so the tape has to move on to a new chunk several times
        // while being measured.
        for (int i = 0; i < FrameTape.ChunkFrames * 3; i++)
        {
            host.MovePointer(new Vector2(i % 1280, i % 720));
            // A real game's frames leave the pool many seconds to make the next chunk; these come far faster.
            SpinWait.SpinUntil(() => recording.Frames.SpareReady, 5000);
            // Counts this thread's allocations alone, so a spare chunk made on a pool thread is
            // not charged to the frame. Reading it after the wait keeps the test's own work out of
            // the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(120 + FrameTape.ChunkFrames * 3, recording.Frames.Count);
        // A late chunk is one that was not ready when needed; none may occur, as the spare was
        // awaited before each step.
        Assert.Equal(0, recording.Frames.LateChunks);
        Assert.Equal(0, bytes);
    }

    private sealed class Mover : Component
    {
        protected override void OnFrame() => Node.Position += new Vector3(GameTime.Delta, 0f, 0f);
    }

    private static byte[] Encode(InputRecording recording)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) InputRecordingCodec.Write(w, recording);
        return stream.ToArray();
    }

    /// <summary>
    /// The frame is passed by reference because it is a struct; an edit to a by-value parameter
    /// would be lost.
    /// </summary>
    private delegate void Edit(ref RecordedFrame frame, int index);

    /// <summary>
    /// Builds a new recording from edited frames and leaves the source alone. The checkpoints are
    /// carried over unchanged, so they still describe the unedited run, and an edit that alters the
    /// world shows up as a divergence.
    /// </summary>
    private static InputRecording Copy(InputRecording source, Edit edit)
    {
        var copy = new InputRecording(source.Start, source.CheckpointFrames);
        for (int i = 0; i < source.Frames.Count; i++)
        {
            var f = source.Frames[i];
            edit(ref f, i);
            copy.Frames.Append(f);
        }
        copy.Checkpoints.AddRange(source.Checkpoints);
        copy.Complete = source.Complete;
        return copy;
    }
}
