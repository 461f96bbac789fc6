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
/// <item>A phrase ends when the audible layer has looped since the last frame step, or when its position has
/// passed <see cref="TrimPoint"/>. In the second case every layer is moved back by <see cref="TrimPoint"/> at once,
/// which keeps the phase and lets each phrase count once however long the tracks are (a track with a tail past the
/// phrase, or several phrases long, would otherwise count a phrase end in every frame past the point).</item>
/// <item>Fades are counted in frames (<see cref="FadeFrames"/> frame ends), so neither the game speed nor a pause
/// changes them; the play positions run in real time too.</item>
/// </list>
/// </remarks>
public sealed class MusicClips : Component
{
    /// <summary>Frame ends each fade takes (1.5 s at 60 frames per second).</summary>
    public const int FadeFrames = 90;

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
    }

    protected override void OnFrame()
    {
        if (!_enabledAudio || AudioSources.Count == 0) return;
        float position = Audible.Time;
        bool looped = _time > position;
        bool pastTrim = position > TrimPoint;
        if (looped || pastTrim)
        {
            if (pastTrim)
            {
                _time = position - TrimPoint;
                Sync();
            }
            _switchOn--;
            if (_switchOn < 0)
            {
                FadeOut(false);
                TrackChange();
                FadeIn();
                float now = Audible.Time;
                if (now > TrimPoint) Audible.Time = now - TrimPoint;
                _time = Audible.Time;
                Sync();
            }
        }
        _time = Audible.Time;
    }

    private AudioSource Audible => AudioSources[Math.Clamp(TrackID, 0, AudioSources.Count - 1)];

    /// <summary>Puts every layer at the play position seen last.</summary>
    public void Sync()
    {
        for (int i = 0; i < AudioSources.Count; i++) AudioSources[i].Time = _time;
    }

    // Phrase ends follow the sound card's clock, not the game's, so these draws come from the presentation stream:
    // from the simulation's they would shift every later crate and ship by however the music happened to run.
    private void TrackChange()
    {
        int r = Rng.Cosmetic.Next(0, 100);
        _switchOn = r >= 91 ? 6 : r >= 61 ? 4 : 2;
        TrackID = Rng.Cosmetic.Next(0, AudioSources.Count);
    }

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
        var source = AudioSources[audioId];
        float diff = to - from;
        source.Volume = from;
        for (int i = 0; i < cycles; i++)
        {
            yield return Wait.EndOfFrame;
            source.Volume = from + i / cycles * diff;
        }
        source.Volume = to;
    }
}
