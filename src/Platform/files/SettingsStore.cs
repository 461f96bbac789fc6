using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace SunsideDock.Platform;

/// <summary>
/// Keeps one settings model of the game's choosing in a JSON file: read once at start, written whole and atomically
/// (<see cref="AtomicFile"/>) on every change, so a crash mid-write leaves the old file or the new one.
/// </summary>
/// <remarks>
/// Reading never fails and never loses a good value: a missing file gives the model's defaults; a file that is not
/// JSON gives defaults throughout; a property whose value does not fit its type gets its default while the other
/// properties keep theirs; values out of range are put right by <see cref="ISettingsModel.Repair"/>. Whenever
/// anything was wrong, the file as it was is kept beside it as "&lt;name&gt;.bad" (the previous one replaced) and the
/// repaired settings are written back, so the same complaint is not made at every start. Unknown properties are
/// ignored: a newer version's file still loads. The store does not log: the caller reports
/// <see cref="SettingsLoad{T}.Problems"/> where its log is.
/// </remarks>
public sealed class SettingsStore<T> where T : class, ISettingsModel, new()
{
    public const string BadSuffix = ".bad";

    private readonly Func<JsonTypeInfo<T>> _typeSource;
    private readonly FlatSettingsReader<T>? _quick;
    private JsonTypeInfo<T>? _type;

    public SettingsStore(string path, JsonTypeInfo<T> type)
        : this(path, () => type, null)
    {
    }

    /// <summary>
    /// A store that reads a file it can with <paramref name="quick"/> and asks for the serializer's metadata only
    /// when it is needed: a file the quick reader declines, or the first save.
    /// </summary>
    public SettingsStore(string path, Func<JsonTypeInfo<T>> type, FlatSettingsReader<T>? quick)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _typeSource = type;
        _quick = quick;
    }

    private JsonTypeInfo<T> Type => _type ??= _typeSource();

    public string Path { get; }

    public string BadPath => Path + BadSuffix;

    public SettingsLoad<T> Load()
    {
        var problems = new List<string>();
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return new SettingsLoad<T>(new T(), problems, null);
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"could not be read ({e.Message}); using the defaults");
            return new SettingsLoad<T>(new T(), problems, null);
        }

        var settings = _quick is not null && _quick.TryRead(bytes, out var quick) ? quick : Parse(bytes, problems);
        settings.Repair(problems);
        if (problems.Count == 0) return new SettingsLoad<T>(settings, problems, null);

        string? kept = null;
        try
        {
            AtomicFile.WriteAllBytes(BadPath, bytes);
            kept = BadPath;
            Save(settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"the repaired settings could not be written ({e.Message})");
        }
        return new SettingsLoad<T>(settings, problems, kept);
    }

    /// <summary>Writes the whole model; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure, the old file untouched.</summary>
    public void Save(T settings) =>
        AtomicFile.WriteAllBytes(Path, JsonSerializer.SerializeToUtf8Bytes(settings, Type));

    private T Parse(byte[] bytes, List<string> problems)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            }) as JsonObject;
        }
        catch (JsonException e)
        {
            problems.Add($"is not valid JSON ({e.Message}); using the defaults");
            return new T();
        }
        if (root is null)
        {
            problems.Add("does not hold a JSON object; using the defaults");
            return new T();
        }

        if (TryDeserialize(root, out var whole)) return whole;

        // One bad value must not cost the player the others: keep every property that reads on its own.
        var good = new JsonObject();
        foreach (var (name, value) in root)
        {
            var single = new JsonObject { [name] = value?.DeepClone() };
            if (TryDeserialize(single, out _)) good[name] = value?.DeepClone();
            else problems.Add($"'{name}' has a value that cannot be read ({Describe(value)}); using its default");
        }
        return TryDeserialize(good, out var partial) ? partial : new T();
    }

    private bool TryDeserialize(JsonObject json, out T settings)
    {
        try
        {
            settings = json.Deserialize(Type) ?? new T();
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            settings = new T();
            return false;
        }
    }

    private static string Describe(JsonNode? value)
    {
        var text = value?.ToJsonString() ?? "null";
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
