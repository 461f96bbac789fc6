/*
 * Checks the calls a source makes on a backend whose device is ready: when voices start, stop,
 * seek and change. Who keeps time depends on ReportPositions: left unset, the source counts the
 * time itself, and once set, the position the voice reports rules. Voice 1 is the main clip
 * started on enable, and one-shots or later plays take the next ids.
 */
namespace SunsideDock.Platform.Tests.Audio;

/// <summary>What a source asks of a backend that has a device: voices, their settings, and who keeps time.</summary>
public sealed class AudioSourceBackendTests : IDisposable
{
    private readonly TestAssets _assets = new();
    private readonly RecordingAudioBackend _backend = new();

    public AudioSourceBackendTests()
    {
        _assets.Wav("Music/loop", 1f);
        _assets.Wav("Sounds/beep", 0.5f);
    }

    public void Dispose() => _assets.Dispose();

    private AudioRig Rig(Action<Scene> build) => new(_backend, _assets.Loader, build);

    /// <summary>
    /// PlayOnEnable is set, so the main clip takes voice 1 before the test plays anything.
    /// </summary>
    private static AudioSource Source(Scene scene, string clip, bool loop = false) =>
        scene.CreateNode("Source").Add(new AudioSource { Clip = AudioClip.Load(clip), Loop = loop, PlayOnEnable = true });

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("scene change")]
    public void LeavingTheScene_StopsTheMainVoiceAndEveryOneShot(string how)
    {
        AudioSource source = null!;
        Node parent = null!;
        using var rig = new AudioRig(_backend, _assets.Loader, s =>
        {
            parent = s.CreateNode("Parent");
            source = parent.CreateChild("Source").Add(new AudioSource { Clip = AudioClip.Load("Music/loop"), Loop = true, PlayOnEnable = true });
        });
        rig.Step(3);
        source.PlayOneShot(AudioClip.Load("Sounds/beep"));
        source.PlayOneShot(AudioClip.Load("Sounds/beep"));
        // One looping main voice and two beeps; three frames and no further steps are too short
        // for any to end.
        Assert.Equal(3, _backend.Live.Count());

        switch (how)
        {
            case "disable": source.Enabled = false; break;
            case "deactivate parent": parent.Active = false; break;
            case "destroy": Spawner.Destroy(source.Node); break;
            case "scene change": Scenes.Load(0); break;
        }
        // Frames are run before the check so that the destroy and the scene load have taken
        // effect.
        rig.Step(2);

        // (the reloaded scene brings a fresh source with voices of its own)
        Assert.All(_backend.Voices.Take(3), v => Assert.True(v.Stopped));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Volume_IsClampedToZeroOne_ForTheClipAndTheOneShots(float set, float expected)
    {
        AudioSource source = null!;
        using var rig = Rig(s => source = Source(s, "Music/loop", loop: true));
        rig.Step();
        // Voice 2 has a scale of 0.5 and voice 3 a scale of NaN, which counts as 0 and keeps it
        // silent whatever the source volume.
        source.PlayOneShot(AudioClip.Load("Sounds/beep"), 0.5f);
        source.PlayOneShot(AudioClip.Load("Sounds/beep"), float.NaN);

        source.Volume = set;

        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, _backend[1].Volume);
        Assert.Equal(expected * 0.5f, _backend[2].Volume);
        Assert.Equal(0f, _backend[3].Volume);
        // A scale above 1 is clamped too, so this one-shot matches the main voice and is no
        // louder.
        source.PlayOneShot(AudioClip.Load("Sounds/beep"), 3f);
        Assert.Equal(expected, _backend[4].Volume);
    }

    [Fact]
    public void OwnClock_RestartsALoopingVoiceAtEachWrap()
    {
        AudioSource source = null!;
        using var rig = Rig(s => source = Source(s, "Sounds/beep", loop: true));

        rig.Step(10, 0.1f); // 1 s of a 0.5 s loop: wraps at 0.5 and 1.0

        var voice = _backend[1];
        Assert.Equal(2, voice.Seeks.Count);
        // Each seek carries the time left over past the wrap, which is at most one 0.1 s frame,
        // plus a little for rounding.
        Assert.All(voice.Seeks, at => Assert.InRange(at, 0f, 0.1f + 1e-4f));
        Assert.False(voice.Stopped);
    }

    [Fact]
    public void OwnClock_OneTimeClipEndsOnTime_ButItsTailPlaysOut()
    {
        AudioSource source = null!;
        using var rig = Rig(s => source = Source(s, "Sounds/beep"));

        // 0.6 s of frames against a 0.5 s clip.
        rig.Step(6, 0.1f);

        Assert.False(source.IsPlaying);
        var voice = _backend[1];
        Assert.False(voice.Stopped); // not cut: the device may still be sounding its last buffer
        // With the old voice reported over, the next step lets go of it. The new play gets voice
        // 2, and Stop must touch that one alone.
        voice.Ended = true;
        rig.Step();
        source.Play();
        source.Stop();
        Assert.False(voice.Stopped);
        Assert.True(_backend[2].Stopped);
    }

    [Fact]
    public void DeviceClock_RulesTime_AndTheDeviceEndsTheClip()
    {
        // Has to be set before the clip starts, because a fake voice copies the value when it is
        // created.
        _backend.ReportPositions = 0.3f;
        AudioSource source = null!;
        using var rig = Rig(s => source = Source(s, "Music/loop"));
        rig.Step(120); // two seconds by the frame clock, past the clip's end

        Assert.True(source.IsPlaying);
        // The time is the device's 0.3 although 2 s of frames have passed, and with no wrap of its
        // own to make the source sends no seek.
        Assert.Equal(0.3f, source.Time);
        Assert.Empty(_backend[1].Seeks);

        source.Time = 0.6f;
        Assert.Equal(new[] { 0.6f }, _backend[1].Seeks);

        // Under a device clock the clip is over only when Update says so, and the time then
        // returns to 0.
        _backend[1].Ended = true;
        rig.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PauseLoopAndPitch_ReachTheVoices()
    {
        AudioSource source = null!;
        using var rig = Rig(s => source = Source(s, "Music/loop"));
        rig.Step();
        source.PlayOneShot(AudioClip.Load("Sounds/beep"));

        // Pause and UnPause act on the one-shots as well as on the main voice.
        source.Pause();
        Assert.True(_backend[1].Paused && _backend[2].Paused);
        source.UnPause();
        Assert.False(_backend[1].Paused || _backend[2].Paused);

        source.Loop = true;
        // 9 is above the allowed pitch, so MaxPitch is what reaches both voices.
        source.Pitch = 9f;
        Assert.True(_backend[1].Loop);
        Assert.Equal(AudioSource.MaxPitch, _backend[1].Pitch);
        Assert.Equal(AudioSource.MaxPitch, _backend[2].Pitch);

        source.Clip = AudioClip.Load("Sounds/beep");
        Assert.True(_backend[1].Stopped);
        Assert.False(_backend[2].Stopped); // a one-shot plays on when the main clip changes
    }
}
