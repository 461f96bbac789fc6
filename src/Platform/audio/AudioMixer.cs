namespace SunsideDock.Platform;

// Volume groups, in short:
//   every AudioSource belongs to one AudioGroup (source.Group; Effects unless set, the music layers use Music);
//   AudioMixer.Current.MusicVolume / .EffectsVolume   0..1, default 1: what the settings sliders drive;
//   AudioMixer.Current[AudioGroup.Music]               the same through the group (get and set);
//   AudioMixer.Current.Duck(AudioGroup.Music, gain, seconds)   holds a group down for a while (jingles);
//   what a source sends to the device = its Volume × its group's volume × the group's duck at this moment.
// A change takes effect on every source of the group within the frame. The mixer belongs to the running engine,
// so it starts at full volume with each engine; whoever keeps the player's settings applies them after start.

/// <summary>The named groups sources are mixed in.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

/// <summary>
/// Per-group volume and ducking for the running engine. Sources read it every frame; nothing has to be told of a
/// change. Volumes are 0..1 (NaN is taken as 0); ducks count real time, so a paused or slowed game does not stretch them.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Seconds a duck takes to go down, and to come back up after it ends.</summary>
    public const float DuckAttackSeconds = 0.12f;
    public const float DuckReleaseSeconds = 0.6f;

    private readonly FrameClock _clock;
    private readonly float[] _volumes = new float[GroupCount];
    private readonly List<DuckSpan>[] _ducks = new List<DuckSpan>[GroupCount];

    private const int GroupCount = 2;

    private readonly record struct DuckSpan(double Start, double End, float Gain);

    internal AudioMixer(FrameClock clock, Rng presentationRandom)
    {
        _clock = clock;
        Array.Fill(_volumes, 1f);
        for (int i = 0; i < GroupCount; i++) _ducks[i] = new List<DuckSpan>();
        Voices = new VoiceLimiter(clock);
        // Sound variation draws from the engine's presentation stream, never the rules' one, so playing a sound
        // never shifts the numbers the game rules draw: a seeded run plays the same with sound on or off.
        Random = presentationRandom;
    }

    /// <summary>The mixer of the engine running on this thread.</summary>
    public static AudioMixer Current => Engine.Current.Mixer;

    public float MusicVolume
    {
        get => this[AudioGroup.Music];
        set => this[AudioGroup.Music] = value;
    }

    public float EffectsVolume
    {
        get => this[AudioGroup.Effects];
        set => this[AudioGroup.Effects] = value;
    }

    /// <summary>A group's volume, 0..1.</summary>
    public float this[AudioGroup group]
    {
        get => _volumes[Index(group)];
        set => _volumes[Index(group)] = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many copies of one clip may sound at once, and how close together two may start.</summary>
    public VoiceLimiter Voices { get; }

    /// <summary>Where pitch and level variation draw from: the engine's presentation stream (<see cref="Rng.Cosmetic"/>).</summary>
    public Rng Random { get; }

    /// <summary>
    /// Holds <paramref name="group"/> at <paramref name="gain"/> (0..1) of its volume for <paramref name="seconds"/>
    /// of real time from now, easing down over <see cref="DuckAttackSeconds"/> and back over
    /// <see cref="DuckReleaseSeconds"/> after it ends. Overlapping ducks: the deepest one at each moment wins.
    /// </summary>
    public void Duck(AudioGroup group, float gain, float seconds)
    {
        if (float.IsNaN(gain) || float.IsNaN(seconds) || seconds <= 0f) return;
        var list = _ducks[Index(group)];
        double now = _clock.UnscaledTime;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].End + DuckReleaseSeconds <= now) list.RemoveAt(i);
        list.Add(new DuckSpan(now, now + seconds, Math.Clamp(gain, 0f, 1f)));
    }

    /// <summary>The group's duck at this moment, 0..1 (1 when nothing ducks it).</summary>
    public float DuckGain(AudioGroup group)
    {
        var list = _ducks[Index(group)];
        if (list.Count == 0) return 1f;
        double now = _clock.UnscaledTime;
        float gain = 1f;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var d = list[i];
            double depth;     // 0 = untouched, 1 = fully down to d.Gain
            if (now >= d.End + DuckReleaseSeconds)
            {
                list.RemoveAt(i);
                continue;
            }
            if (now < d.End) depth = Ease((now - d.Start) / DuckAttackSeconds);
            else depth = Ease((now - d.Start) / DuckAttackSeconds) * (1 - Ease((now - d.End) / DuckReleaseSeconds));
            gain = Math.Min(gain, (float)(1 - depth * (1 - d.Gain)));
        }
        return gain;
    }

    /// <summary>What a source of <paramref name="group"/> is multiplied by now: the group's volume times its duck.</summary>
    public float Gain(AudioGroup group) => this[group] * DuckGain(group);

    private static double Ease(double u) => u <= 0 ? 0 : u >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * u);

    private static int Index(AudioGroup group) =>
        group is AudioGroup.Effects or AudioGroup.Music
            ? (int)group
            : throw new ArgumentOutOfRangeException(nameof(group), group, "no such audio group");
}
