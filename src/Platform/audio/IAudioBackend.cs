namespace SunsideDock.Platform;

/// <summary>
/// Where audio sources play. The desktop uses the sound device; headless runs and machines without one stay silent.
/// </summary>
/// <remarks>
/// Rules every backend keeps:
/// <list type="bullet">
/// <item>A voice is one playing instance of a clip, named by a handle above 0. <see cref="Play"/> returns 0 when
/// nothing will sound (no device, a missing or unreadable file); sources then keep time by their own clock and
/// never pass 0 to the other calls. Every call must accept a handle that has ended or was never issued, and do nothing.</item>
/// <item>Positions are seconds of the clip at its own speed; volume is 0..1 and pitch a speed factor, both already
/// made safe by the caller.</item>
/// <item>Main thread only. The owning <see cref="AudioSource"/> calls <see cref="Update"/> for each of its voices
/// once per frame, which is when streamed clips get refilled: a backend needs no other per-frame call.</item>
/// <item>After <see cref="Close"/> nothing sounds again: <see cref="Play"/> returns 0 and every other call does nothing.</item>
/// </list>
/// </remarks>
public interface IAudioBackend
{
    /// <summary>True when voices really sound.</summary>
    bool DeviceReady { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="position"/> seconds; returns its voice, or 0 when nothing will sound.</summary>
    int Play(AudioClip clip, float position, float volume, float pitch, bool loop);

    /// <summary>
    /// Keeps the voice going for this frame. False once it has ended by itself (a clip that does not loop has
    /// played out) or is unknown; its handle is then spent. A paused voice is still going.
    /// </summary>
    bool Update(int voice);

    /// <summary>
    /// Where the device says the voice is, in seconds within the clip. False when the backend cannot tell for
    /// this voice; the source then trusts its own clock and restarts looping voices itself by seeking to the start.
    /// </summary>
    bool TryGetPosition(int voice, out float seconds);

    void Seek(int voice, float position);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    void SetPaused(int voice, bool paused);

    /// <summary>Left (−1) to right (+1), 0 in the middle. A backend with no stereo may ignore it.</summary>
    void SetPan(int voice, float pan) { }

    /// <summary>Cuts the voice off now; its handle is spent.</summary>
    void Stop(int voice);

    /// <summary>Stops and unloads everything and releases the device. The desktop calls it once, before closing the window.</summary>
    void Close();
}

/// <summary>
/// No sound device: nothing sounds, and sources keep their play positions on their own clocks. It counts what was
/// started, so tests can tell which sounds a game played.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, int> _plays = new();

    public bool DeviceReady => false;

    /// <summary>Clips started (one-shots included) since the engine began.</summary>
    public int TotalPlays { get; private set; }

    /// <summary>How many times the clip at a resource path was started.</summary>
    public int PlaysOf(string clipPath) => _plays.TryGetValue(clipPath, out int n) ? n : 0;

    public int Play(AudioClip clip, float position, float volume, float pitch, bool loop)
    {
        TotalPlays++;
        _plays[clip.Path] = PlaysOf(clip.Path) + 1;
        return 0;
    }

    public bool Update(int voice) => false;

    public bool TryGetPosition(int voice, out float seconds)
    {
        seconds = 0f;
        return false;
    }

    public void Seek(int voice, float position) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { }
    public void Close() { }
}
