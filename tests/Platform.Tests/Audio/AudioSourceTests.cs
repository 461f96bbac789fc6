/*
 * Checks the state a source shows to game code (Time, IsPlaying, IsPaused) when no device keeps
 * the time. Each test builds a scene through Host, advances it by a fixed frame time and compares
 * Time with the seconds stepped. Most use 0.05 s frames, so expected values are frame count times
 * 0.05. The silent backend also counts plays, which shows whether a sound reached it.
 */
namespace SunsideDock.Platform.Tests.Audio;

/// <summary>Audio sources on the default silent backend, driven by the headless host.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly TestAssets _assets = new();

    public AudioSourceTests()
    {
        // The loop lasts exactly 1 s and the beep 0.5 s, and the expected times below are built on
        // these lengths.
        _assets.Wav("Music/loop", 1f);
        _assets.Wav("Sounds/beep", 0.5f);
    }

    public void Dispose() => _assets.Dispose();

    private HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f) =>
        new(new SceneCatalog().Add(0, build), resources: _assets.Loader, frameTime: frameTime);

    private static AudioSource Source(Scene scene, string clip, bool loop = false, bool playOnEnable = true, string name = "Source") =>
        scene.CreateNode(name).Add(new AudioSource { Clip = AudioClip.Load(clip), Loop = loop, PlayOnEnable = playOnEnable });

    /// <summary>
    /// Unscaled time, because audio ignores the game speed.
    /// </summary>
    private static double Now(HeadlessHost host) => host.Engine.Clock.UnscaledTime;

    [Fact]
    public void Looping_TimeFollowsRealClockAndWraps_AtEveryFrame()
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Music/loop", loop: true));
        host.Step();
        // Works the start moment back from the first reading, so the test does not depend on how
        // far the first step already moved the source.
        double started = Now(host) - source.Time;
        float max = 0f;
        bool wrapped = false;
        float last = source.Time;

        // 200 frames at 1/60 s are about 3.3 s, enough for the 1 s loop to wrap three times.
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            double expected = (Now(host) - started) % 1.0;
            Assert.Equal(expected, source.Time, 4);
            Assert.True(source.IsPlaying);
            // Time going backwards is the sign of a wrap.
            wrapped |= source.Time < last;
            last = source.Time;
            max = Math.Max(max, source.Time);
        }
        Assert.True(wrapped);
        // Strictly below the length: a looping source must never show the end itself, it is
        // already back at the start.
        Assert.True(max < 1f);
    }

    [Fact]
    public void NotLooping_StopsAtTheEnd_AndTimeGoesBackToZero()
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Sounds/beep"), frameTime: 0.05f);
        // Nine frames of 0.05 s stop one frame short of the end, and the tenth lands on 0.5 s,
        // which already counts as ended.
        host.Step(9); // 0.45 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.45f, source.Time, 3);

        host.Step(); // 0.5 s: the end
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A further second of frames must neither restart the clip nor move its time.
        host.Step(20);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Covers seeks inside the clip, past its end, below zero and to values that are no usable
    /// number. A loop takes the remainder (2.25 becomes 0.25) and treats negative, NaN and infinite
    /// seeks as 0; a one-time clip ends when sought past its length.
    /// </summary>
    [Theory]
    [InlineData(true, 0.7f, 0.7f, true)]
    [InlineData(true, 2.25f, 0.25f, true)]         // past the end of a loop wraps into it
    [InlineData(true, -1f, 0f, true)]
    [InlineData(true, float.NaN, 0f, true)]
    [InlineData(true, float.PositiveInfinity, 0f, true)]
    [InlineData(false, 0.4f, 0.4f, true)]
    [InlineData(false, 1.5f, 0f, false)]           // past the end of a one-time clip ends it
    public void Seek_SetsTime_ThenTimeAdvancesFromThere(bool loop, float seekTo, float expected, bool stillPlaying)
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Music/loop", loop), frameTime: 0.05f);
        // Moves the source to 0.2 s first, so an expected 0 can only come from the seek.
        host.Step(4);

        source.Time = seekTo;

        Assert.Equal(expected, source.Time, 4);
        Assert.Equal(stillPlaying, source.IsPlaying);
        host.Step(2);
        // Two frames add 0.1 s to the new place, for example 0.7 to 0.8, while an ended clip stays
        // at 0.
        Assert.Equal(stillPlaying ? expected + 0.1f : 0f, source.Time, 4);
    }

    [Fact]
    public void Seek_WhileStopped_IsWherePlayStarts_AndStopResetsIt()
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Music/loop", playOnEnable: false), frameTime: 0.05f);
        host.Step();

        // A stopped source keeps the sought time, and Play starts there: 0.6 plus two frames is
        // 0.7.
        source.Time = 0.6f;
        Assert.False(source.IsPlaying);
        Assert.Equal(0.6f, source.Time, 4);
        source.Play();
        host.Step(2);
        Assert.Equal(0.7f, source.Time, 4);

        // Stop clears the sought place too, so the next play counts from 0 and reaches 0.1 after
        // two frames.
        source.Stop();
        Assert.Equal(0f, source.Time);
        source.Play();
        host.Step(2);
        Assert.Equal(0.1f, source.Time, 4);

        source.Play(); // while playing: from the start
        Assert.Equal(0f, source.Time, 4);
    }

    [Fact]
    public void PlayOnEnable_PlaysFromTheStartEachTimeTheNodeBecomesActive()
    {
        AudioSource auto = null!, manual = null!;
        Node group = null!;
        using var host = Host(s =>
        {
            group = s.CreateNode("Group");
            // Deactivated before the children are added, so PlayOnEnable has no chance to fire
            // while the scene is built.
            group.Active = false;
            auto = group.CreateChild("Auto").Add(new AudioSource { Clip = AudioClip.Load("Music/loop"), Loop = true, PlayOnEnable = true });
            manual = group.CreateChild("Manual").Add(new AudioSource { Clip = AudioClip.Load("Music/loop"), Loop = true });
        }, frameTime: 0.05f);
        host.Step(3);
        Assert.False(auto.IsPlaying);

        // Activation starts the source at once, without a frame in between, so Time is still
        // exactly 0.
        group.Active = true;
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
        Assert.Equal(0f, auto.Time);
        host.Step(5);
        Assert.Equal(0.25f, auto.Time, 4);

        // Leaving at 0.25 s and coming back must start from 0, not resume.
        group.Active = false;
        Assert.False(auto.IsPlaying);
        group.Active = true;
        Assert.Equal(0f, auto.Time);
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void DisablingDeactivatingOrDestroying_Stops()
    {
        AudioSource a = null!, b = null!, c = null!;
        using var host = Host(s =>
        {
            a = Source(s, "Music/loop", loop: true, name: "A");
            b = Source(s, "Music/loop", loop: true, name: "B");
            c = Source(s, "Music/loop", loop: true, name: "C");
        });
        host.Step(10);
        Assert.True(a.IsPlaying && b.IsPlaying && c.IsPlaying);

        // Three ways out, one for each source. The step that follows lets the destroy take effect
        // before C is checked.
        a.Enabled = false;
        b.Node.Active = false;
        Spawner.Destroy(c.Node);
        host.Step();

        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.False(c.IsPlaying);
        Assert.True(c.Node.IsDestroyed);
        // Disabling acts like Stop and not like Pause: the time is lost.
        Assert.Equal(0f, a.Time);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void Time_AdvancesInRealTime_WhateverTheGameSpeed(float speed)
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Music/loop", loop: true), frameTime: 0.05f);
        host.Step();
        // Set only after the first step, so both clocks are compared from the same moment on.
        GameTime.Scale = speed;
        float before = source.Time;
        double gameBefore = GameTime.Time;

        host.Step(8);

        // Eight frames add 0.4 s to the sound at any speed, while the game clock gets 0.4 * speed,
        // for example 0.04 at speed 0.1.
        Assert.Equal(before + 0.4f, source.Time, 4);
        Assert.Equal(gameBefore + 0.4 * speed, GameTime.Time, 4);
    }

    [Fact]
    public void PauseHoldsTime_PitchScalesIt()
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Music/loop", loop: true), frameTime: 0.05f);
        host.Step(2);
        Assert.Equal(0.1f, source.Time, 4);

        source.Pause();
        host.Step(6);
        Assert.True(source.IsPaused);
        // A paused source reports itself as not playing, so callers need IsPaused to tell it from
        // a stopped one.
        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 4);

        source.UnPause();
        source.Pitch = 2f;
        host.Step(3);
        // 0.1 held through the pause, plus three frames at double pitch: 0.1 + 3 * 0.05 * 2 = 0.4.
        Assert.Equal(0.4f, source.Time, 4);

        // NaN falls back to the normal pitch of 1, so the time goes on at 0.05 a frame and stays a
        // usable number.
        source.Pitch = float.NaN;
        Assert.Equal(1f, source.Pitch);
        host.Step(2);
        Assert.Equal(0.5f, source.Time, 4);
    }

    [Fact]
    public void MissingClip_StaysSilent_WithOneWarning()
    {
        AudioSource source = null!;
        // PlayOnEnable makes the first attempt; Play, PlayOneShot and a seek follow. All four
        // together may log the clip only once.
        using var host = Host(s => source = Source(s, "Sounds/not_there"));
        host.Step();

        source.Play();
        source.PlayOneShot(AudioClip.Load("Sounds/not_there"));
        source.Time = 0.3f;
        host.Step(30);

        Assert.False(source.Clip!.Exists);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.LogLines.Count(l => l.Contains("Sounds/not_there")));
        // Zero plays shows that the source itself turns a missing clip away before the backend
        // hears of it.
        Assert.Equal(0, ((SilentAudioBackend)host.Engine.Audio).TotalPlays);
    }

    [Fact]
    public void SilentBackend_CountsWhatWasStarted()
    {
        AudioSource source = null!;
        using var host = Host(s => source = Source(s, "Music/loop", loop: true));
        host.Step();
        source.PlayOneShot(AudioClip.Load("Sounds/beep"));
        source.PlayOneShot(AudioClip.Load("Sounds/beep"), 0.5f);

        var silent = (SilentAudioBackend)host.Engine.Audio;
        // The one play of the loop comes from PlayOnEnable, and the two beeps are the one-shots
        // above.
        Assert.Equal(1, silent.PlaysOf("Music/loop"));
        Assert.Equal(2, silent.PlaysOf("Sounds/beep"));
        Assert.Equal(3, silent.TotalPlays);
    }

    [Fact]
    public void Play_OnAnInactiveSource_WarnsAndDoesNothing()
    {
        AudioSource source = null!;
        using var host = Host(s =>
        {
            source = Source(s, "Music/loop", playOnEnable: false);
            // The node is inactive before the first frame, so the refusal below is about the
            // source's state and not about a missing clip.
            source.Node.Active = false;
        });
        host.Step();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Contains(host.LogLines, l => l.Contains("cannot play while inactive"));
    }
}
