using System.Runtime.CompilerServices;

namespace SunsideDock.Platform;

/// <summary>
/// A sound asset by resource path ("Sounds/door_open", "Music/menu_bass"): a .wav, .ogg, .qoa or .mp3 file under the
/// asset folder. Loading one reads only its headers; the backend decodes it the first time it plays.
/// </summary>
/// <remarks>
/// Ship WAV (or Ogg Vorbis, or QOA): their lengths are read from the headers, so a run without a sound device keeps
/// exact play positions. An MP3's length is unknown until a sound device has decoded it; until then a source
/// playing it runs on without wrapping or ending.
/// </remarks>
public sealed class AudioClip
{
    /// <summary>Clips at least this long (seconds) are streamed unless the loader says otherwise.</summary>
    public const float StreamFromSeconds = 10f;

    private static readonly ConditionalWeakTable<Engine, Dictionary<string, AudioClip>> Caches = new();

    private AudioClip(string path, string? file, AudioFileInfo info, bool? streamed)
    {
        Path = path;
        File = file;
        Length = info.Length;
        SampleRate = info.SampleRate;
        Channels = info.Channels;
        Streamed = streamed ?? Length >= StreamFromSeconds;
    }

    /// <summary>The resource path it was asked for.</summary>
    public string Path { get; }

    /// <summary>The file found for it, or null when there is none (the clip then never sounds).</summary>
    public string? File { get; }

    public bool Exists => File is not null;

    /// <summary>Seconds at the clip's own speed; 0 when unknown (missing file, or a format whose headers do not say).</summary>
    public float Length { get; private set; }

    /// <summary>Frames per second as the headers say; 0 when unknown.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// Played from disk in small chunks (music) rather than decoded whole (effects). On a sound device only
    /// streamed clips can start anywhere but the beginning, so a clip whose play position is ever set should be streamed.
    /// </summary>
    public bool Streamed { get; }

    internal bool LengthWarned;
    internal bool SeekWarned;

    /// <summary>
    /// The clip at <paramref name="path"/>, one object per path (and streaming choice) for the running engine.
    /// <paramref name="streamed"/> null streams clips of <see cref="StreamFromSeconds"/> or more.
    /// A path with no file logs one warning and gives a clip that stays silent.
    /// </summary>
    public static AudioClip Load(string path, bool? streamed = null)
    {
        var engine = Engine.Current;
        var cache = Caches.GetValue(engine, static _ => new Dictionary<string, AudioClip>());
        string key = streamed switch { null => path, true => path + "\n+", false => path + "\n-" };
        if (cache.TryGetValue(key, out var clip)) return clip;

        var file = engine.Resources.Locate(path, ".wav", ".ogg", ".qoa", ".mp3");
        if (file is null) Log.Warning($"Sound not found: {path}");
        var info = file is null ? default : AudioFileInfo.Read(file);
        clip = new AudioClip(path, file, info, streamed);
        cache[key] = clip;
        return clip;
    }

    /// <summary>A clip straight from a file, outside the asset folder and the cache (tools and tests).</summary>
    public static AudioClip FromFile(string file, bool? streamed = null)
    {
        bool exists = System.IO.File.Exists(file);
        if (!exists) Log.Warning($"Sound not found: {file}");
        return new AudioClip(file, exists ? file : null, exists ? AudioFileInfo.Read(file) : default, streamed);
    }

    /// <summary>A backend that has decoded the file reports its length when the headers could not.</summary>
    internal void LearnLength(float seconds)
    {
        if (Length <= 0f && float.IsFinite(seconds) && seconds > 0f) Length = seconds;
    }

    public override string ToString() => Path;
}
