namespace SunsideDock.Platform;

/// <summary>
/// Keeps one effect from piling up on itself: at most <see cref="MaxPerClip"/> copies of a clip sound at once, and
/// two copies never start closer together than <see cref="MinGapSeconds"/>. A play over the limit is dropped, not
/// started by cutting an older one off, so a crowd of the same sound thins out instead of clicking.
/// </summary>
/// <remarks>
/// It counts by the clock (real time from the start, at the play's speed, until the clip's length has run), not by
/// asking the device, so it decides the same with a sound device and without one. A clip whose length is unknown
/// counts as <see cref="UnknownLengthSeconds"/> long. Effects only: the engine's sources do not pass music through it.
/// </remarks>
public sealed class VoiceLimiter
{
    public const float UnknownLengthSeconds = 1f;

    private readonly FrameClock _clock;
    private readonly Dictionary<AudioClip, List<Entry>> _sounding = new();
    private int _maxPerClip = 4;
    private float _minGap = 0.045f;

    private struct Entry
    {
        public object Owner;
        public bool Main;
        public double Start;
        public double End;
    }

    internal VoiceLimiter(FrameClock clock) => _clock = clock;

    /// <summary>Copies of one clip that may sound at once (at least 1).</summary>
    public int MaxPerClip
    {
        get => _maxPerClip;
        set => _maxPerClip = Math.Max(1, value);
    }

    /// <summary>Seconds (real time) that must pass between two starts of one clip; 0 allows starts in the same frame.</summary>
    public float MinGapSeconds
    {
        get => _minGap;
        set => _minGap = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Copies of <paramref name="clip"/> sounding now.</summary>
    public int Sounding(AudioClip clip)
    {
        if (!_sounding.TryGetValue(clip, out var list)) return 0;
        Prune(list, _clock.UnscaledTime);
        return list.Count;
    }

    /// <summary>
    /// Whether <paramref name="clip"/> may start now for <paramref name="owner"/>. A main clip that its owner
    /// restarts would take the place of the one before, so that one does not count against the cap, but its start
    /// does count against the gap: one source cannot machine-gun a sound either.
    /// </summary>
    internal bool CanStart(AudioClip clip, object owner, bool main)
    {
        if (!_sounding.TryGetValue(clip, out var list)) return true;
        double now = _clock.UnscaledTime;
        Prune(list, now);
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (now - list[i].Start < _minGap) return false;
            if (!(main && list[i].Main && ReferenceEquals(list[i].Owner, owner))) count++;
        }
        return count < _maxPerClip;
    }

    /// <summary>Counts a start that <see cref="CanStart"/> allowed, at speed <paramref name="pitch"/>, until it has played out or its owner lets it go.</summary>
    internal void Start(AudioClip clip, object owner, bool main, float pitch)
    {
        double now = _clock.UnscaledTime;
        if (!_sounding.TryGetValue(clip, out var list)) _sounding[clip] = list = new List<Entry>();
        if (main) RemoveMain(list, owner);
        double seconds = clip.Length > 0f ? clip.Length : UnknownLengthSeconds;
        list.Add(new Entry { Owner = owner, Main = main, Start = now, End = now + seconds / Math.Max(pitch, AudioSource.MinPitch) });
    }

    /// <summary>Everything <paramref name="owner"/> plays has stopped (or only its main clip, with <paramref name="mainOnly"/>).</summary>
    internal void Release(object owner, bool mainOnly)
    {
        foreach (var list in _sounding.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i].Owner, owner) && (list[i].Main || !mainOnly)) list.RemoveAt(i);
    }

    // Plain loops rather than RemoveAll with a lambda: these run for every play and stop, and must not allocate.
    private static void RemoveMain(List<Entry> list, object owner)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Main && ReferenceEquals(list[i].Owner, owner)) list.RemoveAt(i);
    }

    private static void Prune(List<Entry> list, double now)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].End <= now) list.RemoveAt(i);
    }
}
