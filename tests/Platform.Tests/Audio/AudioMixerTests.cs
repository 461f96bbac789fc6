/*
 * Checks the levels, pitches and pans that sources and the mixer send to a backend. Each test
 * builds a scene through Rig, steps it once, then plays sounds and reads what the recording
 * backend stored for each voice. Voice ids follow the order of starts, so _backend[1] is the first
 * sound begun in a test and the order of plays decides every index used. xUnit makes a new
 * instance for each test, which gives each its own backend and asset folder.
 */
namespace SunsideDock.Platform.Tests.Audio;

/// <summary>Volume groups, ducking, the voice limit and per-play variation, as a device would be told them.</summary>
public sealed class AudioMixerTests : IDisposable
{
    private readonly TestAssets _assets = new();
    private readonly RecordingAudioBackend _backend = new();

    public AudioMixerTests()
    {
        // The lengths matter to the frame counts below: at 60 frames a second a knock lasts 15
        // frames and a jingle 60.
        _assets.Wav("Music/loop", 2f);
        _assets.Wav("Sounds/knock", 0.25f);
        _assets.Wav("Sounds/jingle", 1f);
    }

    public void Dispose() => _assets.Dispose();

    private AudioRig Rig(Action<Scene> build, int seed = 1) => new(_backend, _assets.Loader, build, seed);

    /// <summary>
    /// Takes the newest voice of the clip, ended or stopped ones included, and throws if the clip
    /// was never started.
    /// </summary>
    private RecordingAudioBackend.FakeVoice VoiceOf(string clip) => _backend.Voices.Last(v => v.Clip.Path == clip);

    [Fact]
    public void QuietSources_TakeNoFrameSteps_YetPlayAtTheGroupsLevelOfNow_AndFollowItWhilePlaying()
    {
        // Every crate carries a source that is silent nearly all the time: those must cost no frame step.
        var sources = new List<AudioSource>();
        // PlayOnEnable is left off, so none of the forty sources has a voice and the engine's
        // frame list must stay empty.
        using var rig = Rig(s =>
        {
            for (int i = 0; i < 40; i++)
                sources.Add(s.CreateNode("Crate " + i).Add(new AudioSource { Clip = AudioClip.Load("Sounds/jingle"), Volume = 0.8f }));
        });
        rig.Step(2);
        Assert.Equal(0, rig.Engine.Frames.Count);

        var mixer = rig.Engine.Mixer;
        mixer.EffectsVolume = 0.25f;   // changed while they are quiet
        rig.Step();
        sources[7].Play();
        // Read straight after Play with no step between, so the group level has to be applied at
        // the start itself: 0.8 * 0.25 = 0.2.
        Assert.Equal(0.2f, VoiceOf("Sounds/jingle").Volume, 5);
        rig.Step();
        Assert.Equal(1, rig.Engine.Frames.Count);
        mixer.EffectsVolume = 0.5f;
        rig.Step();
        Assert.Equal(0.4f, VoiceOf("Sounds/jingle").Volume, 5);

        // 70 frames are about 1.17 s, enough to end the clip by the source's own clock while the
        // fake voice still answers Update with true.
        rig.Step(70);   // the one-second jingle is over, but the device still sounds its tail
        Assert.False(sources[7].IsPlaying);
        Assert.Equal(1, rig.Engine.Frames.Count);
        // Once Update answers false the source has nothing left to watch, and the next step must
        // take it off the frame list.
        VoiceOf("Sounds/jingle").Ended = true;
        rig.Step();
        Assert.Equal(0, rig.Engine.Frames.Count);
        // Switching the source off and on starts no sound, so it must not bring the frame step
        // back either.
        sources[7].Enabled = false;
        sources[7].Enabled = true;
        rig.Step();
        Assert.Equal(0, rig.Engine.Frames.Count);
        // A one-shot alone, without the main clip playing, is enough to need the frame step again.
        sources[7].PlayOneShot(AudioClip.Load("Sounds/knock"));
        rig.Step();
        Assert.Equal(1, rig.Engine.Frames.Count);
    }

    [Fact]
    public void GroupVolumes_ScaleTheirOwnSources_AndReachPlayingVoicesWithinTheFrame()
    {
        AudioSource music = null!, effect = null!;
        using var rig = Rig(s =>
        {
            music = s.CreateNode("Music").Add(new AudioSource
            {
                Clip = AudioClip.Load("Music/loop"), Loop = true, Volume = 0.6f, Group = AudioGroup.Music, PlayOnEnable = true,
            });
            // No Group is given here, yet EffectsVolume governs this source below, so effects is
            // the group a source has by default.
            effect = s.CreateNode("Effect").Add(new AudioSource { Clip = AudioClip.Load("Sounds/jingle"), Volume = 0.8f });
        });
        rig.Step();
        // The music took voice 1 when it was enabled, so this play is voice 2 and the one-shot
        // after it voice 3.
        effect.Play();
        effect.PlayOneShot(AudioClip.Load("Sounds/knock"), 0.5f);
        var mixer = rig.Engine.Mixer;
        Assert.Equal(0.6f, _backend[1].Volume, 5);
        Assert.Equal(0.8f, _backend[2].Volume, 5);

        mixer.MusicVolume = 0.5f;
        mixer.EffectsVolume = 0.25f;
        rig.Step();
        // Each level is the source volume times the group volume: 0.6 * 0.5 = 0.3 for music and
        // 0.8 * 0.25 = 0.2 for the effect. The one-shot multiplies in its scale as well: 0.8 * 0.5
        // * 0.25 = 0.1.
        Assert.Equal(0.3f, _backend[1].Volume, 5);
        Assert.Equal(0.2f, _backend[2].Volume, 5);
        Assert.Equal(0.1f, _backend[3].Volume, 5);        // the one-shot keeps its own scale

        music.Volume = 1f;                                  // a source's own changes go through the group too
        // No step comes before this check: a change on the source reaches its voice at once,
        // whereas the group changes above were given a frame.
        Assert.Equal(0.5f, _backend[1].Volume, 5);
        effect.PlayOneShot(AudioClip.Load("Sounds/knock"));
        Assert.Equal(0.2f, _backend[4].Volume, 5);          // and new plays start at the group's level

        // Group volumes are held to 0..1: NaN becomes 0 and silences the music, 7 becomes 1 and
        // leaves the effect at its own 0.8.
        mixer[AudioGroup.Music] = float.NaN;
        mixer[AudioGroup.Effects] = 7f;
        rig.Step();
        Assert.Equal(0f, _backend[1].Volume);
        Assert.Equal(0.8f, _backend[2].Volume, 5);
        Assert.Equal(1f, mixer.EffectsVolume);
    }

    [Fact]
    public void Duck_LowersOnlyItsGroup_EasesDownHoldsAndComesBack_InRealTime()
    {
        using var rig = Rig(s =>
        {
            s.CreateNode("Music").Add(new AudioSource
            {
                Clip = AudioClip.Load("Music/loop"), Loop = true, Volume = 0.8f, Group = AudioGroup.Music, PlayOnEnable = true,
            });
            // Plays the same clip at the same volume but in the default group, so any difference
            // between voices 1 and 2 comes from the duck.
            s.CreateNode("Effect").Add(new AudioSource { Clip = AudioClip.Load("Music/loop"), Loop = true, Volume = 0.8f, PlayOnEnable = true });
        });
        rig.Step();
        GameTime.Scale = 0f;                                // a paused game does not hold a duck
        // Asks for a quarter of the level for one second, so the music should settle at 0.8 * 0.25
        // = 0.2.
        rig.Engine.Mixer.Duck(AudioGroup.Music, 0.25f, 1f);
        var samples = new List<float>();
        for (int frame = 0; frame < 120; frame++)           // 2 s: down, held, back up
        {
            rig.Step();
            // Sample i is taken after i + 1 frames, so index 30 is about 0.52 s into the duck, 55
            // about 0.93 s and 75 about 1.27 s.
            samples.Add(_backend[1].Volume);
            Assert.Equal(0.8f, _backend[2].Volume, 5);
        }
        Assert.InRange(samples[2], 0.25f, 0.8f);             // on its way down, not a jump
        Assert.Equal(0.2f, samples[30], 4);                   // held at a quarter
        Assert.Equal(0.2f, samples[55], 4);
        Assert.InRange(samples[75], 0.2f, 0.8f);              // released after the second
        Assert.Equal(0.8f, samples[^1], 4);
        // The whole drop is 0.6, so a limit of 0.15 a frame forces the change to spread over at
        // least five frames in each direction.
        for (int i = 1; i < samples.Count; i++) Assert.True(Math.Abs(samples[i] - samples[i - 1]) < 0.15f, $"jump at frame {i}");
    }

    [Fact]
    public void VoiceLimit_DropsPlaysOverTheCap_AndStartsTooCloseTogether_ThenFreesSlotsAsCopiesEnd()
    {
        var sources = new List<AudioSource>();
        using var rig = Rig(s =>
        {
            // Thirty separate sources share one clip, which shows that the limit counts copies of
            // the clip and not plays of a source.
            for (int i = 0; i < 30; i++)
                sources.Add(s.CreateNode("Crate " + i).Add(new AudioSource { Clip = AudioClip.Load("Sounds/knock"), LimitVoices = true }));
            // One source of the same clip that does not take part is never held back.
            sources.Add(s.CreateNode("Free").Add(new AudioSource { Clip = AudioClip.Load("Sounds/knock") }));
        });
        var limiter = rig.Engine.Mixer.Voices;
        var knock = AudioClip.Load("Sounds/knock");
        rig.Step();

        // Thirty crates knock in one frame: one is heard (the rest start too close to it).
        foreach (var s in sources.Take(30)) s.Play();
        Assert.Single(_backend.Voices);
        // A refused play must leave its source stopped, or game code would believe that it is
        // sounding.
        Assert.Equal(1, sources.Take(30).Count(s => s.IsPlaying));
        sources[30].Play();
        Assert.Equal(2, _backend.Voices.Count);

        // Knocking on every frame for 0.2 s: a new copy at most every gap, never more than the cap at once.
        int maxSounding = 0;
        // 12 frames are 0.2 s, shorter than the 0.25 s knock, so no copy ends inside the loop and
        // the count can only climb until it meets the cap.
        for (int frame = 0; frame < 12; frame++)
        {
            rig.Step();
            foreach (var s in sources.Take(30)) s.PlayOneShot(knock);
            maxSounding = Math.Max(maxSounding, limiter.Sounding(knock));
        }
        Assert.Equal(limiter.MaxPerClip, maxSounding);
        // As nothing has ended yet, the voices ever created equal the copies still sounding, plus
        // one. A refused play must therefore not reach the backend at all.
        Assert.Equal(limiter.MaxPerClip + 1, _backend.Voices.Count);   // + the free source's

        // 18 frames are 0.3 s. No fake voice is marked Ended, so the slots have to come free by
        // the length of the clip and not by word from the device.
        rig.Step(18);                                       // the 0.25 s copies have played out
        Assert.Equal(0, limiter.Sounding(knock));
        sources[5].PlayOneShot(knock);
        Assert.Equal(1, limiter.Sounding(knock));

        // A source that stops gives its slots back at once.
        sources[5].Stop();
        Assert.Equal(0, limiter.Sounding(knock));
    }

    [Fact]
    public void PitchAndLevelVariation_StayWithinTheirRange_RepeatForASeed_AndLeaveTheGameNumbersAlone()
    {
        (List<float> Pitches, List<float> Levels, int GameDraw) Run(int seed)
        {
            // The backend is shared by all runs in this test, so its list is emptied to keep one
            // run's voices out of the next run's results.
            _backend.Voices.Clear();
            AudioSource source = null!;
            using var rig = Rig(s => source = s.CreateNode("Crate").Add(new AudioSource
            {
                Clip = AudioClip.Load("Sounds/knock"), Volume = 0.5f, Pitch = 1.2f, PitchVariation = 0.05f, VolumeVariation = 0.05f,
            }), seed);
            rig.Step();
            // LimitVoices is off, so all 200 plays get a voice although they fall in one frame.
            for (int i = 0; i < 200; i++) source.PlayOneShot(AudioClip.Load("Sounds/knock"));
            // The lists are copied because the next run clears Voices. The game draw comes after
            // all the plays, so any number taken from the game's generator by a sound would shift
            // it.
            return (_backend.Voices.Select(v => v.Pitch).ToList(), _backend.Voices.Select(v => v.Volume).ToList(),
                rig.Engine.Random.Next(0, 1_000_000));
        }

        var a = Run(4);
        // A variation of 0.05 means five percent either way: pitch 1.14 to 1.26 and level 0.475 to
        // 0.525.
        Assert.All(a.Pitches, p => Assert.InRange(p, 1.2f * 0.95f, 1.2f * 1.05f));
        Assert.All(a.Levels, l => Assert.InRange(l, 0.5f * 0.95f, 0.5f * 1.05f));
        // Some draws must pass three of the five percent on both sides, which a variation stuck
        // near the middle or leaning one way would fail.
        Assert.True(a.Pitches.Min() < 1.2f * 0.97f && a.Pitches.Max() > 1.2f * 1.03f, "the draws should cover the range");
        Assert.True(a.Pitches.Distinct().Count() > 150);

        var again = Run(4);
        // Compared exactly, without tolerance: the same seed must give the same draws in the same
        // order.
        Assert.Equal(a.Pitches, again.Pitches);
        Assert.Equal(a.Levels, again.Levels);
        var other = Run(5);
        Assert.NotEqual(a.Pitches, other.Pitches);

        // The game's own numbers come out the same as with no sound played at all.
        using var quiet = Rig(_ => { }, 4);
        Assert.Equal(quiet.Engine.Random.Next(0, 1_000_000), a.GameDraw);
    }

    [Fact]
    public void Pan_ReachesTheVoices_AndNewPlaysStartPanned()
    {
        AudioSource source = null!;
        using var rig = Rig(s => source = s.CreateNode("Dock").Add(new AudioSource { Clip = AudioClip.Load("Music/loop"), Loop = true, PlayOnEnable = true }));
        rig.Step();
        // Both the playing voice and one started later must carry the pan. The backend's Play
        // takes no pan, so a new voice has to be told it separately.
        source.Pan = -0.7f;
        Assert.Equal(-0.7f, _backend[1].Pan);
        source.PlayOneShot(AudioClip.Load("Sounds/knock"));
        Assert.Equal(-0.7f, VoiceOf("Sounds/knock").Pan);
        // Pan is clamped to -1..1, so 3 arrives as 1, on the main voice and on the plain one-shot
        // alike.
        source.Pan = 3f;
        Assert.Equal(1f, _backend[1].Pan);
        Assert.Equal(1f, VoiceOf("Sounds/knock").Pan);
    }

    [Fact]
    public void PlacedSounds_PanByWhereTheyAreOnScreen_KeepingTheirOwnPlace()
    {
        AudioSource source = null!, left = null!;
        using var rig = Rig(s =>
        {
            var cam = s.CreateNode("Camera");
            cam.Tag = Camera.MainTag;
            // The camera stands at z = 10 and looks at the origin, so positive x is to the right
            // on screen and a point at z = 20 lies behind it.
            cam.Position = new System.Numerics.Vector3(0, 0, 10);
            cam.LookAt(System.Numerics.Vector3.Zero);
            cam.Add(new Camera());
            source = s.CreateNode("Floor").Add(new AudioSource { Clip = AudioClip.Load("Sounds/knock") });
            var node = s.CreateNode("Left dock");
            node.Position = new System.Numerics.Vector3(-3, 0, 0);
            left = node.Add(new AudioSource { Clip = AudioClip.Load("Sounds/knock"), ScreenPan = 0.6f });
        });
        rig.Step();
        source.PlayOneShotAt(AudioClip.Load("Sounds/knock"), new System.Numerics.Vector3(4, 0, 0));
        source.PlayOneShotAt(AudioClip.Load("Sounds/knock"), new System.Numerics.Vector3(-4, 0, 0));
        source.PlayOneShotAt(AudioClip.Load("Sounds/knock"), new System.Numerics.Vector3(0, 0, 20));   // behind the camera
        // Right of centre gives a positive pan and left a negative one, never beyond
        // DefaultScreenPan. A point behind the camera has no usable screen place and stays in the
        // middle.
        Assert.InRange(_backend[1].Pan, 0.1f, AudioSource.DefaultScreenPan);
        Assert.InRange(_backend[2].Pan, -AudioSource.DefaultScreenPan, -0.1f);
        Assert.Equal(0f, _backend[3].Pan);
        source.Pan = -0.2f;                                   // the placed ones keep their place
        Assert.InRange(_backend[1].Pan, 0.1f, AudioSource.DefaultScreenPan);

        // ScreenPan is set on this source, so Play works out the pan from its node at x = -3 and
        // stores it in the source's own Pan, within 0.6 of the middle.
        left.Play();
        Assert.InRange(left.Pan, -0.6f, -0.1f);
        Assert.Equal(left.Pan, _backend[4].Pan);
    }

    [Fact]
    public void OneShotsWithTheirOwnPitchAndPan_KeepThemWhileOthersStartOnTheSameSource()
    {
        AudioSource source = null!;
        using var rig = Rig(s =>
        {
            var cam = s.CreateNode("Camera");
            cam.Tag = Camera.MainTag;
            cam.Position = new System.Numerics.Vector3(0, 0, 10);
            cam.LookAt(System.Numerics.Vector3.Zero);
            cam.Add(new Camera());
            source = s.CreateNode("Floor").Add(new AudioSource { Clip = AudioClip.Load("Sounds/knock"), Pitch = 1.1f });
        });
        rig.Step();
        var knock = AudioClip.Load("Sounds/knock");
        source.PlayOneShotAt(knock, new System.Numerics.Vector3(-4, 0, 0), pitch: 0.8f);
        source.PlayOneShotPanned(knock, 0.3f, pitch: 1.25f);
        // An unusable pan falls back to 0 and a negative pitch counts as 1, so this voice plays at
        // the source's 1.1.
        source.PlayOneShotPanned(knock, float.NaN, pitch: -2f);     // no pitch of its own, the middle
        // A one-shot's pitch multiplies the source's pitch: 1.1 * 0.8 = 0.88.
        Assert.Equal(1.1f * 0.8f, _backend[1].Pitch, 4);
        Assert.InRange(_backend[1].Pan, -AudioSource.DefaultScreenPan, -0.1f);
        Assert.Equal((1.1f * 1.25f, 0.3f), (_backend[2].Pitch, _backend[2].Pan));
        Assert.Equal((1.1f, 0f), (_backend[3].Pitch, _backend[3].Pan));

        // Changing the source must recompute each voice from its own factor, 1 * 0.8 and 1 * 1.25,
        // and not overwrite them all with one pitch.
        source.Pitch = 1f;                                            // the source's own pitch still carries through
        Assert.Equal((0.8f, 1.25f), (_backend[1].Pitch, _backend[2].Pitch));
    }
}
