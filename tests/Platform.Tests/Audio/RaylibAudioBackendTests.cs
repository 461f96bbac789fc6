using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace SunsideDock.Platform.Tests.Audio;

/// <summary>Runs only on a machine with (or, for the no-device case, without) a working sound device.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Ready = new(RaylibAudioBackend.ProbeDevice);

    public AudioDeviceFactAttribute(bool needsDevice, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (needsDevice && !Ready.Value)
            Skip = "No sound device is ready (export PULSE_SERVER to a running PulseAudio server, a null sink will do, to run it)";
        else if (!needsDevice && Ready.Value)
            Skip = "A sound device is ready here; the no-device path is checked on machines without one";
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibAudioCollection
{
    public const string Name = "Raylib audio device";
}

/// <summary>The device backend: silent and crash-free with no device; in time with the device when there is one.</summary>
[Collection(RaylibAudioCollection.Name)]
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly TestAssets _assets = new();

    public RaylibAudioBackendTests()
    {
        _assets.Wav("Music/layer_a", 3f, 48000);
        _assets.Wav("Music/layer_b", 3f, 48000);
        _assets.Wav("Music/sting", 0.5f, 48000);
        _assets.Wav("Sounds/beep", 0.3f, 48000);
    }

    public void Dispose() => _assets.Dispose();

    private static AudioSource Layer(Scene scene, string name) =>
        scene.CreateNode(name).Add(new AudioSource { Clip = AudioClip.Load(name, streamed: true), Loop = true, PlayOnEnable = true });

    [AudioDeviceFact(needsDevice: false)]
    public void NoDevice_BehavesAsSilent_AndNeverCrashes()
    {
        var backend = new RaylibAudioBackend();
        Assert.False(backend.DeviceReady);
        AudioSource music = null!, effects = null!;
        AudioClip beep = null!;
        var rig = new AudioRig(backend, _assets.Loader, s =>
        {
            music = Layer(s, "Music/layer_a");
            effects = s.CreateNode("Effects").Add(new AudioSource { Clip = AudioClip.Load("Sounds/beep"), Loop = true });
            beep = AudioClip.Load("Sounds/beep");
        });
        try
        {
            rig.Step(30, 0.05f);
            Assert.True(music.IsPlaying);
            Assert.Equal(1.5f, music.Time, 3);

            music.Time = 2.9f;             // the seek that crashes without a device
            rig.Step(4, 0.05f);
            Assert.Equal(0.1f, music.Time, 3);
            music.Pause();
            music.UnPause();
            music.Loop = false;
            music.Volume = 0.2f;
            music.Pitch = 1.5f;

            effects.Play();
            effects.Time = 0.2f;
            for (int i = 0; i < 2 * RaylibAudioBackend.MaxCopiesPerSound; i++) effects.PlayOneShot(beep, 0.5f); // the copies that crash
            rig.Step(20, 0.05f);
            Assert.True(effects.IsPlaying);

            Assert.False(backend.Update(123));
            Assert.False(backend.TryGetPosition(123, out _));
            backend.Seek(123, 1f);
            backend.SetPaused(123, true);
            backend.SetLoop(123, true);
            backend.Stop(123);
            Assert.Equal(0, backend.VoiceCount);
            Assert.Equal(0, backend.CopiesOf(beep));
        }
        finally
        {
            rig.Dispose();
            backend.Close();
        }
        backend.Close();
        Assert.Equal(0, backend.Play(beep, 0f, 1f, 1f, false));
    }

    [AudioDeviceFact(needsDevice: true)]
    public void Device_StreamedTimeFollowsTheDevice_SeeksAndLoops_EffectsOverlap()
    {
        var backend = new RaylibAudioBackend();
        Assert.True(backend.DeviceReady);
        AudioSource a = null!, b = null!, effects = null!;
        AudioClip beep = null!, sting = null!;
        var rig = new AudioRig(backend, _assets.Loader, s =>
        {
            a = Layer(s, "Music/layer_a");
            b = Layer(s, "Music/layer_b");
            effects = s.CreateNode("Effects").Add(new AudioSource());
            beep = AudioClip.Load("Sounds/beep");
            sting = AudioClip.Load("Music/sting", streamed: true);
        });
        try
        {
            rig.Step();
            // The device may take a second or two to ask for its first buffer.
            Assert.True(RunRealtime(rig, 5.0, () => a.Time > 0.05f), "streamed music never started on the device");

            float t0 = a.Time;
            var wall = Stopwatch.StartNew();
            RunRealtime(rig, 1.0);
            double rate = ((a.Time - t0 + 3f) % 3f) / wall.Elapsed.TotalSeconds;
            Assert.InRange(rate, 0.85, 1.15);

            a.Time = 2.5f;
            b.Time = 2.5f;
            Assert.Equal(2.5f, a.Time, 3); // held at the target while the stream drains what it had
            // What the buffers held before the seek plays out first (one to two of them), then the new place.
            double buffered = 2.0 * RaylibAudioBackend.StreamBufferFrames / 48000;
            RunRealtime(rig, 0.25 + buffered);
            Assert.InRange(a.Time, 2.7f, 2.99f);
            Assert.InRange(Math.Abs(a.Time - b.Time), 0f, 0.05f);
            RunRealtime(rig, 0.9);
            Assert.InRange(a.Time, 0.2f, 1.0f); // looped
            Assert.True(a.IsPlaying);

            // Back to the start, as layered music does when it syncs: the stale buffers would otherwise read
            // as a position just before the end.
            a.Time = 0f;
            b.Time = 0f;
            for (int i = 0; i < 12; i++)
            {
                RunRealtime(rig, 0.02);
                Assert.InRange(a.Time, 0f, 0.5f);
                Assert.InRange(Math.Abs(a.Time - b.Time), 0f, 0.05f);
            }

            a.Pause();
            float held = a.Time;
            RunRealtime(rig, 0.3);
            Assert.Equal(held, a.Time, 2);
            a.UnPause();
            RunRealtime(rig, 0.3);
            Assert.InRange(a.Time - held, 0.15f, 0.45f);

            for (int i = 0; i < RaylibAudioBackend.MaxCopiesPerSound + 3; i++) effects.PlayOneShot(beep);
            Assert.Equal(1 + RaylibAudioBackend.MaxCopiesPerSound, backend.CopiesOf(beep));
            effects.Clip = sting;
            effects.Play();
            Assert.True(RunRealtime(rig, 3.0, () => !effects.IsPlaying), "a one-time streamed clip never ended");
            effects.Play(); // on the stream the first play left behind
            Assert.True(RunRealtime(rig, 1.0, () => effects.Time > 0.1f), "a reused stream did not play again");
            Assert.True(RunRealtime(rig, 3.0, () => !effects.IsPlaying), "a reused stream never ended");
            RunRealtime(rig, 0.5);
            Assert.Equal(2, backend.VoiceCount); // only the two layers are left

            // An effect cannot start mid-way on the device: it goes quiet until its source loops it, and says so.
            effects.Clip = beep;
            effects.Loop = true;
            effects.Play();
            effects.Time = 0.2f;
            RunRealtime(rig, 0.5);
            Assert.True(effects.IsPlaying);
            Assert.Equal(3, backend.VoiceCount);
            Assert.Contains(rig.Log, l => l.Line.Contains("can only restart"));
        }
        finally
        {
            rig.Dispose();
            backend.Close();
        }
        Assert.Equal(0, backend.VoiceCount);
        Assert.False(backend.DeviceReady);
    }

    /// <summary>Runs frames at wall-clock pace for up to <paramref name="seconds"/>; true as soon as the condition holds.</summary>
    private static bool RunRealtime(AudioRig rig, double seconds, Func<bool>? until = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (until?.Invoke() == true) return true;
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            rig.Step(1, (float)(now - last));
            last = now;
        }
        return until?.Invoke() ?? true;
    }
}
