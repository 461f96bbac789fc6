using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// One layered music set: looping tracks on one timeline, kept in lockstep, one of them audible at a time. At the
/// end of a phrase the set may switch to another layer, drawn at random, with a short cross-fade.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>The layers are audio sources that start playing (looping, at volume 0) when the set's node becomes
/// active; this class never starts one, it only fades and repositions them. The list must not be empty.</item>
/// <item>A layer is any whole number of phrases long. A phrase ends each time the audible layer's position crosses a
/// multiple of <see cref="TrimPoint"/>, and when it loops. Layers play through: at a switch the new layer takes over
/// where the old one is, so every layer stays in lockstep and the music carries on in time.</item>
/// <item>A track of one phrase (perhaps with a tail past the point) is the exception: a position past
/// <see cref="TrimPoint"/> counts as its phrase end and every layer is moved back by <see cref="TrimPoint"/>, which
/// keeps the phase and lets the phrase count once.</item>
/// <item>Layers started together stay together by themselves, so keeping them in step moves only a layer that has
/// drifted by more than <see cref="SyncToleranceSeconds"/>: moving one that is in step would only make it stutter.</item>
/// <item>Fades are counted in frames (<see cref="FadeFrames"/> frame ends), so neither the game speed nor a pause
/// changes them; the play positions run in real time too.</item>
/// </list>
/// </remarks>
public sealed class MusicClips : Component
{
    /// <summary>Frame ends each fade takes (1.5 s at 60 frames per second).</summary>
    public const int FadeFrames = 90;

    /// <summary>How far (seconds) a layer may be from the audible one before keeping in step moves it.</summary>
    public const float SyncToleranceSeconds = 0.03f;

    /// <summary>Seconds of one phrase (8 beats at 130 BPM).</summary>
    public float TrimPoint = 3.69231f;

    /// <summary>Index in <see cref="AudioSources"/> of the audible layer.</summary>
    public int TrackID;

    /// <summary>Volume of the audible layer, 0..1.</summary>
    public float MaxVolume = 0.6f;

    /// <summary>The layers, in a fixed order.</summary>
    public List<AudioSource> AudioSources = new();

    private float _time;
    private bool _enabledAudio;
    private int _switchOn = 2;
    private bool _firstFrameDone;

    /// <summary>The set is running. Writing a different value fades the audible layer in (true) or every layer out (false).</summary>
    public bool EnabledAudio
    {
        get => _enabledAudio;
        set
        {
            if (value != _enabledAudio)
            {
                if (value) FadeIn();
                else FadeOut(true);
            }
            _enabledAudio = value;
        }
    }

    /// <summary>Phrase ends still to come before the next switch; the one that takes it below 0 switches.</summary>
    public int PhraseEndsToSwitch => _switchOn;

    /// <summary>Sets <see cref="EnabledAudio"/> without the fade that writing the property starts.</summary>
    internal void SetEnabledAudioQuietly(bool value) => _enabledAudio = value;

    protected override void OnEnabled() => _time = 0f;   // the layers start again from the top with the node

    protected override void OnFirstFrame()
    {
        Sync();
        FadeIn();
        _firstFrameDone = true;
    }

    protected override void OnFrame()
    {
        if (!_enabledAudio || AudioSources.Count == 0) return;
        float position = Audible.Time;
        bool onePhrase = PhrasesIn(Audible) == 1;
        // A loop jumps back by most of the track; a reading a hair behind the last one is the device's jitter.
        float length = Audible.Clip?.Length ?? 0f;
        bool looped = _time > position && (length <= 0f || _time - position > length * 0.5f);
        bool pastTrim = onePhrase && position > TrimPoint;
        bool crossed = !onePhrase && !looped && PhraseIndex(position) > PhraseIndex(_time);
        if (looped || pastTrim || crossed)
        {
            if (pastTrim)
            {
                _time = position - TrimPoint;
                MoveAll(_time);
            }
            else
            {
                _time = position;
                Sync();        // a layer that has drifted comes back into step while it is silent
            }
            _switchOn--;
            if (_switchOn < 0)
            {
                FadeOut(false);
                TrackChange();
                FadeIn();
                // The new layer carries on from where the old one is; only a one-phrase track wraps.
                if (PhrasesIn(Audible) == 1 && _time > TrimPoint) _time -= TrimPoint;
                Sync();
            }
        }
        _time = Audible.Time;
    }

    private AudioSource Audible => AudioSources[Math.Clamp(TrackID, 0, AudioSources.Count - 1)];

    /// <summary>Whole phrases in a layer's track (at least 1; unknown lengths count as endless).</summary>
    private int PhrasesIn(AudioSource layer)
    {
        float length = layer.Clip?.Length ?? 0f;
        if (length <= 0f || TrimPoint <= 0f) return int.MaxValue;
        return Math.Max(1, (int)Math.Round(length / TrimPoint));
    }

    /// <summary>The phrase a position is in. The last phrase runs to the track's end, so a track a hair longer than
    /// its phrases does not count an extra phrase end just before it loops.</summary>
    private int PhraseIndex(float position)
    {
        if (TrimPoint <= 0f) return 0;
        int index = (int)Math.Floor(position / TrimPoint);
        int phrases = PhrasesIn(Audible);
        return phrases == int.MaxValue ? index : Math.Min(index, phrases - 1);
    }

    /// <summary>
    /// Puts every layer at the play position seen last, leaving alone those already there (within
    /// <see cref="SyncToleranceSeconds"/>, across the loop too): they are in step, and a move would only stutter.
    /// </summary>
    public void Sync()
    {
        for (int i = 0; i < AudioSources.Count; i++)
        {
            var layer = AudioSources[i];
            float position = layer.Time;
            if (InStep(position, _time, layer.Clip?.Length ?? 0f)) continue;
            // Rare enough to be worth a line: layers started together only drift when the device loses track.
            if (_firstFrameDone) Log.Info($"Music layer {layer.Node.Name} was at {position:F3} s, not {_time:F3} s; moved back into step");
            layer.Time = _time;
        }
    }

    /// <summary>Every layer to <paramref name="position"/>, in step or not (the wrap of a one-phrase track).</summary>
    private void MoveAll(float position)
    {
        for (int i = 0; i < AudioSources.Count; i++) AudioSources[i].Time = position;
    }

    private static bool InStep(float a, float b, float length)
    {
        float d = Math.Abs(a - b);
        if (length > 0f) d = Math.Min(d, length - d);
        return d <= SyncToleranceSeconds;
    }

    // Phrase ends follow the sound card's clock, not the game's, so these draws come from the presentation stream:
    // from the simulation's they would shift every later crate and ship by however the music happened to run.
    private void TrackChange()
    {
        _switchOn = SwitchCountdown(Rng.Cosmetic.Next(0, 100));
        TrackID = Rng.Cosmetic.Next(0, AudioSources.Count);
    }

    /// <summary>
    /// The countdown after a switch for a draw <paramref name="r"/> of 0..99: 6 (7 phrases) for 9 draws in 100,
    /// 4 (5 phrases) for 30, else 2 (3 phrases).
    /// </summary>
    internal static int SwitchCountdown(int r) => r >= 91 ? 6 : r >= 61 ? 4 : 2;

    /// <summary>Fades the audible layer from its volume to <see cref="MaxVolume"/>.</summary>
    public void FadeIn()
    {
        if (AudioSources.Count == 0 || !CanFade) return;
        int id = Math.Clamp(TrackID, 0, AudioSources.Count - 1);
        StartRoutine(FadeVolume(id, AudioSources[id].Volume, MaxVolume, FadeFrames));
    }

    /// <summary>Fades every layer (<paramref name="all"/>) or the audible one to silence.</summary>
    public void FadeOut(bool all)
    {
        if (AudioSources.Count == 0 || !CanFade) return;
        if (all)
        {
            for (int i = 0; i < AudioSources.Count; i++)
                StartRoutine(FadeVolume(i, AudioSources[i].Volume, 0f, FadeFrames));
        }
        else
        {
            int id = Math.Clamp(TrackID, 0, AudioSources.Count - 1);
            StartRoutine(FadeVolume(id, AudioSources[id].Volume, 0f, FadeFrames));
        }
    }

    // A stopped set (node inactive) has nothing to fade; its layers are silent anyway.
    private bool CanFade => IsActiveAndEnabled;

    /// <summary>
    /// One layer's fade over <paramref name="cycles"/> frame ends: the volume first changes at the second frame end
    /// and is <paramref name="to"/> at the last. Several fades of one layer may run at once; each writes in its turn,
    /// so the one started later has the last word in each frame.
    /// </summary>
    public IEnumerator<Wait> FadeVolume(int audioId, float from, float to, float cycles)
    {
        // Every layer switch fades two layers: the fades are kept for the next switch rather than made anew.
        var fade = _spareFades.Count > 0 ? _spareFades.Pop() : new Fade(_spareFades);
        fade.Begin(AudioSources[audioId], from, to, cycles);
        return fade;
    }

    private readonly Stack<Fade> _spareFades = new();

    /// <summary>One layer's fade as a routine body; back with its music set once its routine ends or is stopped.</summary>
    private sealed class Fade(Stack<Fade> spares) : IEnumerator<Wait>
    {
        private AudioSource? _source;
        private float _from, _to, _cycles;
        private int _step = -1;
        private bool _running;

        public Wait Current => Wait.EndOfFrame;
        object System.Collections.IEnumerator.Current => Current;

        public void Begin(AudioSource source, float from, float to, float cycles)
        {
            _source = source;
            (_from, _to, _cycles) = (from, to, cycles);
            _step = -1;
            _running = true;
        }

        public bool MoveNext()
        {
            if (!_running || _source is not { } source) return false;
            if (_step < 0) source.Volume = _from;
            else source.Volume = _from + _step / _cycles * (_to - _from);
            if (++_step < _cycles) return true;
            source.Volume = _to;
            _running = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_source is null) return;
            _source = null;
            _running = false;
            spares.Push(this);
        }
    }
}
