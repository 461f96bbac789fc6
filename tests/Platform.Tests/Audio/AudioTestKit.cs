/*
 * Gives the audio tests their sound files, a temporary asset folder, an engine to step and a
 * backend that records. TestAssets writes tones through TestWav and hands out a loader for its
 * folder; AudioRig runs an Engine on that loader with a given backend. Sources then call
 * RecordingAudioBackend, and the tests read the values kept on its voices. Assets have to be
 * written before the engine loads them, and both the rig and the assets must be disposed to remove
 * their folders.
 */
using System.Buffers.Binary;
using System.Text;

namespace SunsideDock.Platform.Tests.Audio;

/// <summary>Writes small sound files for tests: PCM WAVs with a sine tone, and variations of their headers.</summary>
internal static class TestWav
{
    /// <summary>A PCM WAV of <paramref name="seconds"/> of a 440 Hz tone.</summary>
    public static void Write(string file, float seconds, int rate = 44100, int bits = 16, int channels = 1,
        bool extensible = false, byte[]? chunkBeforeData = null, bool unknownDataSize = false)
    {
        // Rounded to whole frames: 0.25 s at 44100 Hz gives 11025.
        int frames = (int)Math.Round(seconds * rate);
        int blockAlign = channels * bits / 8;
        var data = new byte[frames * blockAlign];
        for (int f = 0; f < frames; f++)
        {
            // An amplitude of 0.3 keeps the casts below well inside their ranges: at most about
            // 9830 in 16 bits, and about 90 to 166 in 8 bits.
            double s = 0.3 * Math.Sin(2 * Math.PI * 440 * f / rate);
            for (int c = 0; c < channels; c++)
            {
                int at = f * blockAlign + c * bits / 8;
                // 16-bit samples are signed and little-endian, while 8-bit WAV samples are
                // unsigned with silence at 128.
                if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(at), (short)(s * short.MaxValue));
                else data[at] = (byte)(128 + s * 127);
            }
        }

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // The extensible format block is 40 bytes: the basic 16, a 2-byte length field and the 22
        // bytes that it announces.
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : 1));
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, for example 44100 * 2 = 88200 for 16-bit mono.
        w.Write(rate * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            // The speaker mask has to fit the channel count: front centre for mono, front left and
            // right otherwise.
            w.Write(channels == 1 ? 4 : 3);
            w.Write(new byte[] { 1, 0, 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 }); // PCM sub-format
        }
        if (chunkBeforeData is not null)
        {
            w.Write("LIST"u8);
            w.Write(chunkBeforeData.Length);
            w.Write(chunkBeforeData);
            // RIFF chunks start on even offsets, so an odd chunk gets a padding byte that its
            // stated length does not count. Without it a reader would look for the data chunk one
            // byte too early.
            if ((chunkBeforeData.Length & 1) == 1) w.Write((byte)0);
        }
        w.Write("data"u8);
        // With unknownDataSize the header claims the largest possible length although the samples
        // follow as usual, so a reader has to go by the end of the file.
        w.Write(unknownDataSize ? uint.MaxValue : (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes. It is patched in the copied array because
        // the total is known only now.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
}

/// <summary>A temporary asset folder; deleted on dispose.</summary>
internal sealed class TestAssets : IDisposable
{
    /// <summary>
    /// Root's initializer runs before this body, so the path is already set here.
    /// </summary>
    public TestAssets() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "sunside-audio-" + Guid.NewGuid().ToString("N"));

    public FileResourceLoader Loader => new(Root);

    /// <summary>Adds a WAV tone at a resource path ("Music/loop") and returns its file.</summary>
    public string Wav(string path, float seconds, int rate = 44100)
    {
        // The path may hold folders, as in "Music/loop"; TestWav.Write creates them.
        var file = Path.Combine(Root, path + ".wav");
        TestWav.Write(file, seconds, rate);
        return file;
    }

    public void Dispose()
    {
        // A file still in use or a folder already gone must not fail the test. Other kinds of
        // exception still get through.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>An engine with a chosen audio backend, driven frame by frame like the headless host.</summary>
internal sealed class AudioRig : IDisposable
{
    /// <summary>
    /// A folder of its own for each rig, so saved data cannot pass between tests.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sunside-audio-data-" + Guid.NewGuid().ToString("N"));

    public AudioRig(IAudioBackend backend, IResourceLoader resources, Action<Scene> build, int seed = 1)
    {
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Scenes = new SceneCatalog().Add(0, build),
            Audio = backend,
            Resources = resources,
            DataDirectory = _data,
            LogToConsole = false,
        });
    }

    public Engine Engine { get; }

    public IEnumerable<(LogLevel Level, string Line)> Log => Engine.LogSink.Recent;

    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(frameTime, default);
            // The engine collects errors instead of throwing them, so they are raised here, with
            // the first as the inner exception, to fail the test at the frame where it went wrong.
            if (Engine.Errors.Count > 0) throw new InvalidOperationException("Frame failed", Engine.Errors[0]);
        }
    }

    public void Dispose()
    {
        // The engine goes first, so that it is done with the data folder before that is deleted.
        Engine.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// A backend that sounds nothing but hands out voices and remembers what was asked of them, so tests can see
/// what a source tells a device. It can pretend the device reports positions and that voices end.
/// </summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class FakeVoice
    {
        public required int Id;
        public required AudioClip Clip;
        public float StartedAt;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Paused;
        public bool Stopped;
        public bool Ended;
        public readonly List<float> Seeks = new();
        public float? DevicePosition;
    }

    /// <summary>
    /// Stopped and ended voices stay in the list, which keeps id = index + 1 true. Clearing the
    /// list makes the ids start at 1 again.
    /// </summary>
    public readonly List<FakeVoice> Voices = new();

    /// <summary>When set, new voices report this device position (the backend then rules their clock).</summary>
    public float? ReportPositions { get; set; }

    public bool DeviceReady => true;

    /// <summary>
    /// Takes a voice id, not an index, and throws for an id never handed out; the backend calls
    /// below go through Find and ignore such ids.
    /// </summary>
    public FakeVoice this[int id] => Voices[id - 1];

    public IEnumerable<FakeVoice> Live => Voices.Where(v => !v.Stopped && !v.Ended);

    public int Play(AudioClip clip, float position, float volume, float pitch, bool loop)
    {
        // DevicePosition is copied at the start, so a later change of ReportPositions touches only
        // new voices. Pan is no argument of Play and stays 0 until SetPan.
        var v = new FakeVoice { Id = Voices.Count + 1, Clip = clip, StartedAt = position, Volume = volume, Pitch = pitch, Loop = loop, DevicePosition = ReportPositions };
        Voices.Add(v);
        return v.Id;
    }

    private FakeVoice? Find(int id) => id >= 1 && id <= Voices.Count ? Voices[id - 1] : null;

    /// <summary>
    /// False means that the voice is over. Ended is set only by tests, so a voice sounds on until a
    /// test ends it or a source stops it.
    /// </summary>
    public bool Update(int voice) => Find(voice) is { Stopped: false, Ended: false };

    public bool TryGetPosition(int voice, out float seconds)
    {
        var v = Find(voice);
        seconds = v?.DevicePosition ?? 0f;
        // False says that the device reports no position, which leaves the source to count the
        // time itself.
        return v?.DevicePosition is not null;
    }

    /// <summary>
    /// Only notes the request; the reported DevicePosition does not move.
    /// </summary>
    public void Seek(int voice, float position) => Find(voice)?.Seeks.Add(position);
    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (Find(voice) is { } v) v.Loop = loop; }
    public void SetPaused(int voice, bool paused) { if (Find(voice) is { } v) v.Paused = paused; }
    public void SetPan(int voice, float pan) { if (Find(voice) is { } v) v.Pan = pan; }
    /// <summary>
    /// Marks the voice and keeps its last settings, so tests can still read them afterwards.
    /// </summary>
    public void Stop(int voice) { if (Find(voice) is { } v) v.Stopped = true; }
    public void Close() { }
}
