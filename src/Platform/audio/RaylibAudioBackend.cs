using Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>
/// Plays through the sound device. Effects are decoded whole (<c>LoadSound</c>, one per clip, plus up to
/// <see cref="MaxCopiesPerSound"/> alias copies when the same effect overlaps itself); streamed clips play through
/// <c>LoadMusicStream</c>, one stream per voice, kept for reuse once the voice is done.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>When the device fails to open it behaves exactly like <see cref="SilentAudioBackend"/>: it loads nothing and
/// never makes the calls that crash without a device (seeking a stream, copying a sound).</item>
/// <item>The device is opened once per process and shared; it closes when the last backend closes.</item>
/// <item>A streamed voice's position comes from the device (<c>GetMusicTimePlayed</c>); the first sound may come a
/// second or two after the device opens. An effect has no device position: its source's clock rules it, and the
/// source restarts a looping effect by seeking it to the start.</item>
/// <item>An effect can only restart: seeking one to a point past <see cref="EffectRestartWindow"/> silences it
/// until its source loops it (a warning says to stream the clip).</item>
/// <item><see cref="Close"/> must run before the window closes; the desktop host calls it after disposing the engine.</item>
/// <item>Main thread only, like every backend; a thread of its own only tops up playing streams, under a lock (one for
/// all backends: the library decodes every stream through one buffer of its own) that every call here also takes.</item>
/// </list>
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many extra copies of one effect may sound at once before the oldest is taken over.</summary>
    public const int MaxCopiesPerSound = 4;

    /// <summary>
    /// Frames in each of a stream's two buffers: about 0.19 s at 44.1 kHz, so music plays on through a frame (or a
    /// hitch) of up to that long (the library's own choice, a thirtieth of a second, drops out under any slow frame).
    /// The price is that a seek is heard only once the buffers have played out what they held; music seeks rarely.
    /// </summary>
    public const int StreamBufferFrames = 8192;

    /// <summary>Seconds from the start within which seeking an effect restarts it.</summary>
    public const float EffectRestartWindow = 0.1f;

    // How far behind its target a stream's position may read just after a seek (the two stream buffers still
    // holding audio from before it: up to 0.37 s at 44.1 kHz, with room to spare), and how many frames to wait
    // at most for it to catch up.
    private const float SeekStaleSeconds = 0.75f;
    private const int SeekSettleMaxFrames = 300;

    private static readonly object DeviceLock = new();
    private static int _deviceUsers;
    private static bool _deviceReady;

    private sealed class SoundEntry
    {
        public readonly List<Sound> Copies = new(); // [0] is the loaded sound, the rest are aliases of it
        public readonly List<int> Owners = new();   // voice that holds each copy, 0 when free
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public bool IsStream;
        public SoundEntry? Sound;
        public int Copy;
        public Music Music;
        public bool Loop;
        public bool Paused;
        public bool SeekPending;
        public float SeekTarget;
        public int SeekFrames;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _spareVoices = new();
    private readonly Dictionary<AudioClip, SoundEntry> _sounds = new();
    private readonly Dictionary<AudioClip, List<Music>> _spareStreams = new();
    private readonly HashSet<AudioClip> _failed = new();
    private readonly List<Voice> _closing = new();
    private int _nextVoice = 1;
    private bool _closed;

    // Every call into the library's music and sound functions holds the gate: the refill thread decodes streams
    // into one buffer the library shares between them, and the voice table is read there too. That buffer is the
    // process's, not a backend's (the library reallocates it when a stream wants more), so backends sharing the
    // device share one gate: two refill threads each under a lock of its own would decode into it at once.
    private static readonly Lock Gate = new();
    private const int RefillMilliseconds = 20;
    private Thread? _refill;
    private volatile bool _stopRefill;

    /// <summary>Opens the sound device (the first backend in the process does); check <see cref="DeviceReady"/>.</summary>
    public RaylibAudioBackend()
    {
        lock (DeviceLock)
        {
            if (_deviceUsers++ == 0)
            {
                _deviceReady = QuietAudioDevice.Open();
                // Streams are refilled once a frame. Left to itself the library sizes their buffers to the device's
                // period (about 10 ms on a sound server), so any frame slower than that plays a gap of silence.
                if (_deviceReady)
                {
                    Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                    AttachLimiter();
                }
            }
            DeviceReady = _deviceReady;
        }
        if (!DeviceReady)
        {
            Log.Warning("No sound device: playing silently");
            return;
        }
        _refill = new Thread(RefillLoop) { IsBackground = true, Name = "Music refill" };
        _refill.Start();
    }

    /// <summary>
    /// Tops up every playing stream between frames, so a frame that outlasts the buffers (a scene being built, the
    /// collector) does not leave a gap. The frame's own <see cref="Update"/> refills too; both hold the gate.
    /// </summary>
    private void RefillLoop()
    {
        while (!_stopRefill)
        {
            lock (Gate)
            {
                foreach (var v in _voices.Values)
                    if (v.IsStream && !v.Paused) Raylib.UpdateMusicStream(v.Music);
            }
            Thread.Sleep(RefillMilliseconds);
        }
    }

    public bool DeviceReady { get; private set; }

    /// <summary>
    /// Opens the device on a worker thread, for <see cref="DesktopOptions.AudioOpening"/>: the sound library's start
    /// (tens of milliseconds, more with no sound card as it tries each device) then runs while the window opens.
    /// </summary>
    public static Task<IAudioBackend> OpenInBackground() => StartThread.Run<IAudioBackend>("Opening the sound device", () => new RaylibAudioBackend());

    /// <summary>Opens and closes the device to see whether one is there; while a backend is open, reports its state.</summary>
    internal static bool ProbeDevice()
    {
        lock (DeviceLock)
        {
            if (_deviceUsers > 0) return _deviceReady;
            bool ready = QuietAudioDevice.Open();
            Raylib.CloseAudioDevice();
            return ready;
        }
    }

    public int Play(AudioClip clip, float position, float volume, float pitch, bool loop)
    {
        lock (Gate)
        {
            if (!DeviceReady || clip.File is null || _failed.Contains(clip)) return 0;
            var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
            voice.Id = NextId();
            voice.Clip = clip;
            voice.Loop = loop;
            voice.Paused = false;
            voice.SeekPending = false;
            voice.Sound = null;
            voice.IsStream = clip.Streamed;

            if (voice.IsStream)
            {
                if (!TakeStream(clip, out var music))
                {
                    _spareVoices.Push(voice);
                    return 0;
                }
                music.Looping = loop;
                voice.Music = music;
                Raylib.SetMusicVolume(music, volume);
                Raylib.SetMusicPitch(music, pitch);
                Raylib.SetMusicPan(music, DevicePan(0f));
                Raylib.PlayMusicStream(music);
                if (position > 0f) SeekStream(voice, position);
            }
            else
            {
                var entry = SoundFor(clip);
                if (entry is null)
                {
                    _spareVoices.Push(voice);
                    return 0;
                }
                int copy = TakeCopy(entry, voice.Id);
                voice.Sound = entry;
                voice.Copy = copy;
                var sound = entry.Copies[copy];
                Raylib.SetSoundVolume(sound, volume);
                Raylib.SetSoundPitch(sound, pitch);
                Raylib.SetSoundPan(sound, DevicePan(0f));    // a reused copy keeps the pan of its last play otherwise
                if (position <= EffectRestartWindow) Raylib.PlaySound(sound);
                else WarnEffectSeek(clip);
            }
            _voices[voice.Id] = voice;
            return voice.Id;
        }
    }

    public bool Update(int voice)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v)) return false;
            if (v.IsStream)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (v.SeekPending && ++v.SeekFrames > SeekSettleMaxFrames) v.SeekPending = false;
                else if (v.SeekPending) StreamPosition(v);
                if (v.Paused || Raylib.IsMusicStreamPlaying(v.Music)) return true;
            }
            else
            {
                // A looping effect waits, silent, for its source to seek it back to the start.
                if (v.Paused || v.Loop || Raylib.IsSoundPlaying(v.Sound!.Copies[v.Copy])) return true;
            }
            Release(v);
            return false;
        }
    }

    public bool TryGetPosition(int voice, out float seconds)
    {
        lock (Gate)
        {
            seconds = 0f;
            if (!_voices.TryGetValue(voice, out var v) || !v.IsStream) return false;
            seconds = StreamPosition(v);
            return true;
        }
    }

    public void Seek(int voice, float position)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            if (v.IsStream)
            {
                SeekStream(v, position);
                return;
            }
            var sound = v.Sound!.Copies[v.Copy];
            Raylib.StopSound(sound);
            if (position <= EffectRestartWindow)
            {
                Raylib.PlaySound(sound);
                if (v.Paused) Raylib.PauseSound(sound);
            }
            else
            {
                WarnEffectSeek(v.Clip);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            if (v.IsStream) Raylib.SetMusicVolume(v.Music, volume);
            else Raylib.SetSoundVolume(v.Sound!.Copies[v.Copy], volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            if (v.IsStream) Raylib.SetMusicPitch(v.Music, pitch);
            else Raylib.SetSoundPitch(v.Sound!.Copies[v.Copy], pitch);
        }
    }

    public void SetPan(int voice, float pan)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            if (v.IsStream) Raylib.SetMusicPan(v.Music, DevicePan(pan));
            else Raylib.SetSoundPan(v.Sound!.Copies[v.Copy], DevicePan(pan));
        }
    }

    /// <summary>The device counts pan from 1 (left) through 0.5 (middle) to 0 (right).</summary>
    private static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void SetLoop(int voice, bool loop)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v)) return;
            v.Loop = loop;
            // UpdateMusicStream takes the struct by value and reads the flag from it, so keeping our copy is enough.
            if (v.IsStream) v.Music.Looping = loop;
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        lock (Gate)
        {
            if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
            v.Paused = paused;
            if (v.IsStream)
            {
                if (paused) Raylib.PauseMusicStream(v.Music);
                else Raylib.ResumeMusicStream(v.Music);
            }
            else
            {
                var sound = v.Sound!.Copies[v.Copy];
                if (paused) Raylib.PauseSound(sound);
                else Raylib.ResumeSound(sound);
            }
        }
    }

    public void Stop(int voice)
    {
        lock (Gate)
        {
            if (_voices.TryGetValue(voice, out var v)) Release(v);
        }
    }

    /// <summary>Stops every voice, unloads every sound and stream, and releases the device. Later calls do nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _stopRefill = true;
        _refill?.Join();
        if (DeviceReady)
        {
            lock (Gate)
            {
                _closing.AddRange(_voices.Values);
                foreach (var v in _closing) Release(v);
                _closing.Clear();
                foreach (var streams in _spareStreams.Values)
                    foreach (var music in streams) Raylib.UnloadMusicStream(music);
                foreach (var entry in _sounds.Values)
                {
                    for (int i = entry.Copies.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(entry.Copies[i]);
                    Raylib.UnloadSound(entry.Copies[0]);
                }
            }
        }
        _voices.Clear();
        _spareStreams.Clear();
        _sounds.Clear();
        DeviceReady = false;
        lock (DeviceLock)
        {
            if (--_deviceUsers == 0)
            {
                if (_deviceReady)
                {
                    DetachLimiter();
                    Raylib.CloseAudioDevice();
                }
                _deviceReady = false;
            }
        }
    }

    public void Dispose() => Close();

    // The library sums every playing sound into one float block per device period and clips whatever goes past
    // full scale on the way out: a dozen crates breaking at once did. The limiter sits on that sum, after the
    // mixing and before the device. One device per process, so one limiter; only the device's thread touches it.
    // Its rate only sets how fast the gain comes back after a peak (the device runs at 44.1 or 48 kHz).
    private static readonly MasterLimiter Limiter = new(48000);

    private static unsafe void AttachLimiter() => Raylib.AttachAudioMixedProcessor(&LimitMix);

    private static unsafe void DetachLimiter() => Raylib.DetachAudioMixedProcessor(&LimitMix);

    /// <summary>The library's mixed-block hook: <paramref name="frames"/> stereo frames of floats.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static unsafe void LimitMix(void* buffer, uint frames)
    {
        if (buffer is null || frames == 0) return;
        Limiter.Process(new Span<float>(buffer, checked((int)frames * DeviceChannels)), DeviceChannels);
    }

    /// <summary>Channels of the library's mix: it always opens the device in stereo.</summary>
    private const int DeviceChannels = 2;

    /// <summary>Voices now sounding; for the developer overlay and tests.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Copies (the sound and its aliases) loaded for a clip; 0 when it was never played as an effect.</summary>
    public int CopiesOf(AudioClip clip) => _sounds.TryGetValue(clip, out var e) ? e.Copies.Count : 0;

    private int NextId()
    {
        int id = _nextVoice;
        _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        return id;
    }

    private SoundEntry? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var entry)) return entry;
        var sound = Raylib.LoadSound(clip.File!);
        if (!Raylib.IsSoundValid(sound))
        {
            Fail(clip);
            return null;
        }
        if (sound.Stream.SampleRate > 0) clip.LearnLength(sound.FrameCount / (float)sound.Stream.SampleRate);
        entry = new SoundEntry();
        entry.Copies.Add(sound);
        entry.Owners.Add(0);
        _sounds[clip] = entry;
        return entry;
    }

    /// <summary>A free copy of the effect; a new alias while under the cap; else the one that started first.</summary>
    private int TakeCopy(SoundEntry entry, int voiceId)
    {
        int oldest = 0;
        for (int i = 0; i < entry.Copies.Count; i++)
        {
            int owner = entry.Owners[i];
            if (owner == 0)
            {
                entry.Owners[i] = voiceId;
                return i;
            }
            if (owner < entry.Owners[oldest]) oldest = i;
        }
        if (entry.Copies.Count <= MaxCopiesPerSound)
        {
            // Only reached with the device ready: an alias of a sound that failed to load would crash.
            entry.Copies.Add(Raylib.LoadSoundAlias(entry.Copies[0]));
            entry.Owners.Add(voiceId);
            return entry.Copies.Count - 1;
        }
        if (_voices.TryGetValue(entry.Owners[oldest], out var taken)) Release(taken);
        entry.Owners[oldest] = voiceId;
        return oldest;
    }

    private bool TakeStream(AudioClip clip, out Music music)
    {
        if (_spareStreams.TryGetValue(clip, out var spare) && spare.Count > 0)
        {
            music = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            return true;
        }
        music = Raylib.LoadMusicStream(clip.File!);
        // With the device ready a valid stream really has its buffers (without one, this check lies).
        if (!Raylib.IsMusicValid(music))
        {
            Fail(clip);
            return false;
        }
        if (music.Stream.SampleRate > 0) clip.LearnLength(music.FrameCount / (float)music.Stream.SampleRate);
        return true;
    }

    /// <summary>
    /// The device's position, except just after a seek: the stream still holds audio from before it, and while
    /// that plays the device reads up to <see cref="SeekStaleSeconds"/> behind the target (wrapped to near the
    /// end when the target is near the start). Until the reading leaves that stretch, the target is the answer.
    /// </summary>
    private static float StreamPosition(Voice v)
    {
        float raw = Raylib.GetMusicTimePlayed(v.Music);
        if (!v.SeekPending) return raw;
        float length = v.Clip.Length;
        float behind = v.SeekTarget - raw;
        float window = SeekStaleSeconds;
        if (length > 0f)
        {
            behind = ((behind % length) + length) % length;
            window = Math.Min(window, length * 0.5f);
        }
        if (behind > 0f && behind < window) return v.SeekTarget;
        v.SeekPending = false;
        return raw;
    }

    private void SeekStream(Voice v, float position)
    {
        if (!DeviceReady) return;
        Raylib.SeekMusicStream(v.Music, position);
        v.SeekPending = true;
        v.SeekTarget = position;
        v.SeekFrames = 0;
    }

    private void Release(Voice v)
    {
        _voices.Remove(v.Id);
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            if (!_spareStreams.TryGetValue(v.Clip, out var spare)) _spareStreams[v.Clip] = spare = new List<Music>();
            spare.Add(v.Music);
        }
        else
        {
            var entry = v.Sound!;
            if (entry.Owners[v.Copy] == v.Id)
            {
                Raylib.StopSound(entry.Copies[v.Copy]);
                entry.Owners[v.Copy] = 0;
            }
        }
        v.Sound = null;
        v.Clip = null!;
        v.Id = 0;
        _spareVoices.Push(v);
    }

    private void Fail(AudioClip clip)
    {
        _failed.Add(clip);
        Log.Warning($"Sound could not be loaded: {clip.Path} ({clip.File})");
    }

    private static void WarnEffectSeek(AudioClip clip)
    {
        if (clip.SeekWarned) return;
        clip.SeekWarned = true;
        Log.Warning($"Sound {clip.Path} is not streamed, so it can only restart; it stays silent until it loops. Load it streamed to seek it");
    }
}
