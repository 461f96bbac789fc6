using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// Plays a clip from a node: one main clip with a play position, plus any number of overlapping one-shots.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Play positions advance in real time (the engine's unscaled clock) times <see cref="Pitch"/>: music and
/// effects are not slowed or stopped by the game speed.</item>
/// <item>With no sound device (headless, or a machine without one) the source makes no sound but behaves the
/// same: <see cref="Time"/> advances, wraps when looping and stops at the end when not. Layers that keep in
/// lockstep by reading and setting <see cref="Time"/> therefore work headless too.</item>
/// <item>On a sound device, a streamed clip's position is what the device has played (it may start late while
/// the device warms up); other clips keep the source's own clock.</item>
/// <item>Disabling the source or deactivating or destroying its node stops everything it plays; enabling it
/// again plays from the start when <see cref="PlayOnEnable"/> is set.</item>
/// <item>A clip with no file stays silent: <see cref="Play"/> leaves <see cref="IsPlaying"/> false. The clip's
/// load logged the one warning.</item>
/// <item>Each source feeds its own voices once per frame from <see cref="OnFrame"/>; nothing else has to call the backend per frame.</item>
/// <item>What reaches the device is <see cref="Volume"/> × the volume and duck of the source's <see cref="Group"/>
/// (<see cref="AudioMixer"/>), followed within the frame whenever the group changes.</item>
/// <item>With <see cref="LimitVoices"/> set, plays go through the engine's <see cref="VoiceLimiter"/>: a play it turns
/// down is not heard and leaves <see cref="IsPlaying"/> false. <see cref="PitchVariation"/> and
/// <see cref="VolumeVariation"/> vary each play around the set values, drawn from the mixer's seeded random numbers.
/// Music takes neither.</item>
/// </list>
/// </remarks>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>Largest <see cref="PitchVariation"/> and <see cref="VolumeVariation"/>.</summary>
    public const float MaxVariation = 0.5f;

    private struct OneShot
    {
        public int Voice;
        public float Scale;
        public float PitchFactor;
        public float? Pan;     // its own place on screen; null follows the source's pan
    }

    private readonly List<OneShot> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private Engine? _engine;
    private IAudioBackend? _backend;
    private AudioGroup _group;
    private float _groupGain = 1f;   // the group's gain last sent with the volumes
    private float _pan;
    private float _pitchVariation;
    private float _volumeVariation;
    private float _screenPan;
    private float _ducksMusic = 1f;
    private float _playPitch = 1f;   // this play's variation of the main clip's speed
    private float _playLevel = 1f;   // and of its level

    // The main clip. Its position is kept as an anchor (clip seconds at an instant of the engine's real clock)
    // and worked out when read, so every reader in a frame sees the same value whatever the component order.
    private bool _playing;      // started and not yet stopped or ended; paused counts as playing here
    private bool _paused;
    private double _anchorPosition;
    private double _anchorTime;
    private long _loopsSeen;
    private float _startPosition; // where the next Play starts when stopped
    private int _voice;
    private bool _deviceClock;    // the backend reports this voice's position

    /// <summary>The main clip. Changing it stops the main clip (one-shots play on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1; NaN is taken as 0. One-shots play at this times their own scale.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = Clamp01(value);
            if (v == _volume) return;
            _volume = v;
            SendVolumes();
        }
    }

    /// <summary>The mix group: <see cref="AudioGroup.Effects"/> unless set. Music is neither limited nor varied.</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group = value;
            if (_engine is not null) _groupGain = _engine.Mixer.Gain(value);
            SendVolumes();
        }
    }

    /// <summary>Left (−1) to right (+1), 0 in the middle; NaN is taken as 0. Applies to what plays now and later.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            float p = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            if (p == _pan) return;
            _pan = p;
            if (_backend is null) return;
            if (_voice != 0) _backend.SetPan(_voice, p);
            foreach (var shot in _oneShots)
                if (shot.Pan is null) _backend.SetPan(shot.Voice, p);
        }
    }

    /// <summary>
    /// 0..1: when above 0, each play of the main clip pans by where the source's node is on screen through the main
    /// camera, left edge to right edge spanning −this..+this (so 0.6 keeps the edges off the very sides). The pan
    /// found stays in <see cref="Pan"/>. Nothing changes without a main camera or with the node behind it.
    /// </summary>
    public float ScreenPan
    {
        get => _screenPan;
        set => _screenPan = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pan (−<paramref name="width"/>..+<paramref name="width"/>) of a world point by its place across the main camera's view; null when there is no camera or the point is behind it.</summary>
    public static float? PanOnScreen(Vector3 world, float width)
    {
        if (Camera.Main is not { } camera) return null;
        var screen = Engine.Current.ScreenSize;
        var p = camera.WorldToScreen(world, screen);
        if (p.Z <= 0f || screen.X <= 0f) return null;
        return Math.Clamp(p.X / screen.X * 2f - 1f, -1f, 1f) * Math.Clamp(width, 0f, 1f);
    }

    /// <summary>
    /// Each play's speed is <see cref="Pitch"/> times a factor drawn from 1 ± this (0..<see cref="MaxVariation"/>;
    /// 0.05 is ±5 %). Ignored for music.
    /// </summary>
    public float PitchVariation
    {
        get => _pitchVariation;
        set => _pitchVariation = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxVariation);
    }

    /// <summary>Each play's level is <see cref="Volume"/> times a factor drawn from 1 ± this (kept within 0..1 in the end). Ignored for music.</summary>
    public float VolumeVariation
    {
        get => _volumeVariation;
        set => _volumeVariation = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxVariation);
    }

    /// <summary>
    /// Plays of this source count against the engine's <see cref="VoiceLimiter"/> (per clip, shared by every source
    /// that sets this): for effects that many objects play at once. Ignored for music.
    /// </summary>
    public bool LimitVoices { get; set; }

    /// <summary>The speed factor the current main play was given by <see cref="PitchVariation"/> (1 without it).</summary>
    public float PlayPitch => _playPitch;

    /// <summary>Speed factor of playback (and of <see cref="Time"/>), <see cref="MinPitch"/>..<see cref="MaxPitch"/>; NaN is taken as 1.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            if (p == _pitch) return;
            Reanchor();
            _pitch = p;
            if (_backend is null) return;
            if (_voice != 0) _backend.SetPitch(_voice, MainPitch);
            foreach (var shot in _oneShots) _backend.SetPitch(shot.Voice, ShotPitch(shot.PitchFactor));
        }
    }

    /// <summary>Whether the main clip starts over at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            Reanchor();
            _loop = value;
            if (_voice != 0) _backend!.SetLoop(_voice, value);
        }
    }

    /// <summary>Play the main clip from the start each time the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The main clip is playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            Refresh();
            return _playing && !_paused;
        }
    }

    public bool IsPaused => _playing && _paused;

    /// <summary>
    /// Play position of the main clip in seconds, within 0..<see cref="AudioClip.Length"/>. 0 when stopped, unless
    /// set since: then <see cref="Play"/> starts there. Setting it while playing seeks; a position past the end wraps
    /// when looping and ends the clip when not. Negative and NaN positions are taken as 0.
    /// </summary>
    public float Time
    {
        get
        {
            Refresh();
            if (!_playing) return _startPosition;
            if (_deviceClock && _voice != 0 && _backend!.TryGetPosition(_voice, out float device)) return device;
            return (float)ClockPosition();
        }
        set
        {
            double t = float.IsNaN(value) || value < 0f ? 0.0 : value;
            float length = _clip?.Length ?? 0f;
            if (length > 0f && t >= length)
            {
                if (!_loop)
                {
                    StopMain();
                    return;
                }
                t = double.IsInfinity(t) ? 0.0 : t % length;
            }
            else if (double.IsInfinity(t))
            {
                t = 0.0;
            }
            if (!_playing)
            {
                _startPosition = (float)t;
                return;
            }
            Anchor(t);
            if (_voice != 0) _backend!.Seek(_voice, (float)t);
        }
    }

    /// <summary>
    /// Plays the main clip: from <see cref="Time"/> when stopped, from the start when already playing or paused.
    /// On a source that is not active and enabled it logs a warning and does nothing.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || _backend is null)
        {
            Log.Warning($"{this}: cannot play while inactive");
            return;
        }
        float start = _playing ? 0f : _startPosition;
        if (_clip is null || !_clip.Exists)
        {
            StopMain();
            return;
        }
        var (pitch, level) = DrawVariation();
        // Turned down by the limit: whatever this source plays goes on, as if this play had not been asked for.
        if (Limited && !_engine!.Mixer.Voices.CanStart(_clip, this, main: true)) return;
        StopMain();
        (_playPitch, _playLevel) = (pitch, level);
        if (Limited) _engine!.Mixer.Voices.Start(_clip, this, main: true, MainPitch);
        if (_screenPan > 0f && PanOnScreen(Node.Position, _screenPan) is { } place) Pan = place;

        TakeFrameSteps();
        _playing = true;
        Anchor(start);
        Duck(_clip, MainPitch);
        _voice = _backend.Play(_clip, start, Send(_volume * _playLevel), MainPitch, _loop);
        if (_voice != 0 && _pan != 0f) _backend.SetPan(_voice, _pan);
        _deviceClock = _voice != 0 && _backend.TryGetPosition(_voice, out _);
        if (_clip.Length <= 0f && !_clip.LengthWarned)
        {
            _clip.LengthWarned = true;
            Log.Warning($"Sound length unknown: {_clip.Path}; it will not end or loop by itself");
        }
    }

    /// <summary>Stops the main clip and every one-shot; <see cref="Time"/> goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        if (_backend is not null)
            foreach (var shot in _oneShots) _backend.Stop(shot.Voice);
        _oneShots.Clear();
        _engine?.Mixer.Voices.Release(this, mainOnly: false);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!_playing || _paused) return;
        Reanchor();
        _paused = true;
        SetPausedAll(true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _anchorTime = Now;
        SetPausedAll(false);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever else plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>
    /// (0..1). It has no position and does not count for <see cref="IsPlaying"/>; <see cref="Stop"/> cuts it off.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayShot(clip, volumeScale, null, 1f);

    /// <summary>
    /// <see cref="PlayOneShot"/> for a sound that happens at <paramref name="worldPosition"/>: it pans by that place on
    /// screen (over <see cref="ScreenPan"/>, or 0.6 when that is 0), whatever the source's own pan. <paramref name="pitch"/>
    /// is this shot's own speed factor on top of <see cref="Pitch"/> and the variation (shots that overlap on one source
    /// keep theirs, where setting <see cref="Pitch"/> would retune every shot still sounding).
    /// </summary>
    public void PlayOneShotAt(AudioClip? clip, Vector3 worldPosition, float volumeScale = 1f, float pitch = 1f) =>
        PlayShot(clip, volumeScale, PanOnScreen(worldPosition, _screenPan > 0f ? _screenPan : DefaultScreenPan), pitch);

    /// <summary>
    /// <see cref="PlayOneShot"/> at a pan of its own (−1 left .. +1 right; NaN is the middle) and a speed factor of its
    /// own, as <see cref="PlayOneShotAt"/>: for a sound that belongs to a place on screen that is not in the world.
    /// </summary>
    public void PlayOneShotPanned(AudioClip? clip, float pan, float volumeScale = 1f, float pitch = 1f) =>
        PlayShot(clip, volumeScale, float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f), pitch);

    /// <summary>
    /// Below 1, each play holds the music group at this share of its volume (0..1) for as long as the clip lasts
    /// (<see cref="AudioMixer.Duck"/>): for jingles that should be heard over the music rather than fight it.
    /// </summary>
    public float DucksMusic
    {
        get => _ducksMusic;
        set => _ducksMusic = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How wide a sound placed in the world pans when its source has no <see cref="ScreenPan"/> of its own.</summary>
    public const float DefaultScreenPan = 0.6f;

    private void PlayShot(AudioClip? clip, float volumeScale, float? pan, float pitch)
    {
        if (!IsActiveAndEnabled || _backend is null)
        {
            Log.Warning($"{this}: cannot play while inactive");
            return;
        }
        if (clip is null || !clip.Exists) return;
        var (pitchFactor, level) = DrawVariation();
        if (float.IsFinite(pitch) && pitch > 0f) pitchFactor *= pitch;
        if (Limited)
        {
            if (!_engine!.Mixer.Voices.CanStart(clip, this, main: false)) return;
            _engine.Mixer.Voices.Start(clip, this, main: false, ShotPitch(pitchFactor));
        }
        TakeFrameSteps();
        Duck(clip, ShotPitch(pitchFactor));
        float scale = Clamp01(volumeScale) * level;
        int voice = _backend.Play(clip, 0f, Send(_volume * scale), ShotPitch(pitchFactor), loop: false);
        if (voice == 0) return;
        float shotPan = pan ?? _pan;
        if (shotPan != 0f) _backend.SetPan(voice, shotPan);
        _oneShots.Add(new OneShot { Voice = voice, Scale = scale, PitchFactor = pitchFactor, Pan = pan });
    }

    protected override void OnCreated()
    {
        _engine = Engine.Current;
        _backend = _engine.Audio;
        _groupGain = _engine.Mixer.Gain(_group);
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnFrame()
    {
        var backend = _backend!;
        float gain = _engine!.Mixer.Gain(_group);
        if (gain != _groupGain)
        {
            _groupGain = gain;
            SendVolumes();
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (backend.Update(_oneShots[i].Voice)) continue;
            _oneShots[i] = _oneShots[^1];
            _oneShots.RemoveAt(_oneShots.Count - 1);
        }

        if (!_playing)
        {
            // Nothing left to feed: no frame steps until the next play (crates each carry a source that is mostly quiet).
            if (_oneShots.Count == 0) HoldFrameStep();
            return;
        }
        if (_voice != 0 && !backend.Update(_voice))
        {
            _voice = 0;
            if (_deviceClock)
            {
                // The device has played it out; its clock was the one in charge.
                _deviceClock = false;
                EndMain();
                return;
            }
        }
        if (_paused || _deviceClock) return;

        float length = _clip!.Length;
        if (length <= 0f) return;
        double p = ClockPosition(unwrapped: true);
        if (_loop)
        {
            long loops = (long)Math.Floor(p / length);
            if (loops != _loopsSeen)
            {
                _loopsSeen = loops;
                if (_voice != 0) backend.Seek(_voice, (float)(p - loops * (double)length));
            }
        }
        else if (p >= length)
        {
            EndByClock();
        }
    }

    private double Now => _engine!.Clock.UnscaledTime;

    /// <summary>Before a play on an idle source: its group's gain as it is now, and its frame steps back.</summary>
    private void TakeFrameSteps()
    {
        if (!FrameStepHeld) return;
        _groupGain = _engine!.Mixer.Gain(_group);
        ResumeFrameStep();
    }

    private void Anchor(double position)
    {
        _anchorPosition = position;
        _anchorTime = Now;
        _loopsSeen = 0;
    }

    /// <summary>Folds the time run so far into the anchor, before the speed, looping or pausing changes.</summary>
    private void Reanchor()
    {
        if (!_playing || _paused) return;
        if (_deviceClock && _voice != 0 && _backend!.TryGetPosition(_voice, out float device)) Anchor(device);
        else Anchor(ClockPosition());
    }

    private double ClockPosition(bool unwrapped = false)
    {
        double p = _paused ? _anchorPosition : _anchorPosition + (Now - _anchorTime) * MainPitch;
        float length = _clip?.Length ?? 0f;
        if (unwrapped || length <= 0f) return p;
        if (_loop) return p - Math.Floor(p / length) * length;
        return Math.Min(p, length);
    }

    /// <summary>Ends a clip that does not loop once its own clock has run out, whichever reader notices first.</summary>
    private void Refresh()
    {
        if (!_playing || _paused || _loop || _deviceClock) return;
        float length = _clip!.Length;
        if (length > 0f && ClockPosition(unwrapped: true) >= length) EndByClock();
    }

    private void EndByClock()
    {
        // The device may still be sounding the tail; let it finish as a one-shot.
        if (_voice != 0) _oneShots.Add(new OneShot { Voice = _voice, Scale = _playLevel, PitchFactor = _playPitch });
        _voice = 0;
        EndMain();
    }

    private void EndMain()
    {
        if (_playing) _engine?.Mixer.Voices.Release(this, mainOnly: true);
        _playing = false;
        _paused = false;
        _startPosition = 0f;
    }

    private void StopMain()
    {
        if (_voice != 0) _backend!.Stop(_voice);
        _voice = 0;
        _deviceClock = false;
        EndMain();
    }

    private void SetPausedAll(bool paused)
    {
        if (_backend is null) return;
        if (_voice != 0) _backend.SetPaused(_voice, paused);
        foreach (var shot in _oneShots) _backend.SetPaused(shot.Voice, paused);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private bool Limited => LimitVoices && _group != AudioGroup.Music;

    private void Duck(AudioClip clip, float pitch)
    {
        if (_ducksMusic >= 1f || _group == AudioGroup.Music) return;
        float seconds = clip.Length > 0f ? clip.Length / pitch : VoiceLimiter.UnknownLengthSeconds;
        _engine!.Mixer.Duck(AudioGroup.Music, _ducksMusic, seconds);
    }

    private float MainPitch => Math.Clamp(_pitch * _playPitch, MinPitch, MaxPitch);

    private float ShotPitch(float factor) => Math.Clamp(_pitch * factor, MinPitch, MaxPitch);

    /// <summary>The device level for a source-side level: times the group's gain, kept within 0..1.</summary>
    private float Send(float level) => Clamp01(level * _groupGain);

    private void SendVolumes()
    {
        if (_backend is null) return;
        if (_voice != 0) _backend.SetVolume(_voice, Send(_volume * _playLevel));
        foreach (var shot in _oneShots) _backend.SetVolume(shot.Voice, Send(_volume * shot.Scale));
    }

    /// <summary>This play's speed and level factors; music and sources without variation draw nothing.</summary>
    private (float Pitch, float Level) DrawVariation()
    {
        if (_group == AudioGroup.Music || (_pitchVariation == 0f && _volumeVariation == 0f)) return (1f, 1f);
        var random = _engine!.Mixer.Random;
        float pitch = 1f + random.NextFloat(-_pitchVariation, _pitchVariation);
        float level = 1f + random.NextFloat(-_volumeVariation, _volumeVariation);
        return (pitch, level);
    }
}
