using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace SunsideDock.Platform;

/// <summary>
/// Reads a settings file that is one flat JSON object of numbers, flags and nulls, as the game writes it, straight
/// into the model. The settings are read before the window can open, and the JSON library's first use there costs
/// tens of milliseconds (the serializer's metadata for the model, and the reader's vector search helpers, which are
/// compiled on the spot); a file of a dozen plain keys needs none of it.
/// </summary>
/// <remarks>
/// It reads only what it is sure of: the object and its keys in plain JSON (no comments, no trailing comma, no
/// escapes in a key), every key one it was told about and at most once, each value of its field's kind and in that
/// kind's range. Anything else makes it decline, and <see cref="SettingsStore{T}"/> reads the file the full way,
/// with its value-by-value repair and its messages; so a file it accepts gives exactly the values the full reading
/// gives. Numbers are read by the runtime's own invariant parsing after the JSON number grammar is checked, which is
/// what the JSON library does too.
/// </remarks>
public sealed class FlatSettingsReader<T> where T : class, new()
{
    private sealed class Field(string name)
    {
        public readonly byte[] Name = Encoding.UTF8.GetBytes(name);
        public Action<T, float>? Number;
        public Action<T, int>? Whole;
        public Action<T, int?>? WholeOrNull;
        public Action<T, bool>? Flag;
    }

    private readonly List<Field> _fields = [];

    /// <summary>A single-precision number.</summary>
    public FlatSettingsReader<T> Number(string name, Action<T, float> set) => Add(new Field(name) { Number = set });

    /// <summary>A 32-bit whole number.</summary>
    public FlatSettingsReader<T> Whole(string name, Action<T, int> set) => Add(new Field(name) { Whole = set });

    /// <summary>A 32-bit whole number or null.</summary>
    public FlatSettingsReader<T> WholeOrNull(string name, Action<T, int?> set) => Add(new Field(name) { WholeOrNull = set });

    /// <summary>true or false.</summary>
    public FlatSettingsReader<T> Flag(string name, Action<T, bool> set) => Add(new Field(name) { Flag = set });

    /// <summary>The model read from <paramref name="json"/>, starting from its defaults, or false when the file is not one this reader is sure of.</summary>
    public bool TryRead(ReadOnlySpan<byte> json, [NotNullWhen(true)] out T? settings)
    {
        settings = null;
        Span<bool> seen = stackalloc bool[_fields.Count];
        var model = new T();
        int at = 0;
        if (!Expect(json, ref at, (byte)'{')) return false;
        SkipSpace(json, ref at);
        if (at < json.Length && json[at] == '}')
        {
            at++;
        }
        else
        {
            while (true)
            {
                SkipSpace(json, ref at);
                int i = Key(json, ref at);
                if (i < 0 || seen[i]) return false;
                seen[i] = true;
                if (!Expect(json, ref at, (byte)':')) return false;
                SkipSpace(json, ref at);
                if (!Value(_fields[i], json, ref at, model)) return false;
                SkipSpace(json, ref at);
                if (at >= json.Length) return false;
                byte next = json[at++];
                if (next == '}') break;
                if (next != ',') return false;
            }
        }
        SkipSpace(json, ref at);
        if (at != json.Length) return false;
        settings = model;
        return true;
    }

    private FlatSettingsReader<T> Add(Field field)
    {
        foreach (byte b in field.Name)
            if (!char.IsAsciiLetterOrDigit((char)b) && b != '_') throw new ArgumentException("A field's name is plain letters, digits and underscores.");
        foreach (var f in _fields)
            if (f.Name.AsSpan().SequenceEqual(field.Name)) throw new ArgumentException($"'{Encoding.UTF8.GetString(field.Name)}' is already a field.");
        _fields.Add(field);
        return this;
    }

    private static void SkipSpace(ReadOnlySpan<byte> json, ref int at)
    {
        while (at < json.Length && json[at] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') at++;
    }

    private static bool Expect(ReadOnlySpan<byte> json, ref int at, byte what)
    {
        SkipSpace(json, ref at);
        if (at >= json.Length || json[at] != what) return false;
        at++;
        return true;
    }

    /// <summary>The index of the quoted key at <paramref name="at"/>, or -1 when it is not one of the fields, plainly spelled.</summary>
    private int Key(ReadOnlySpan<byte> json, ref int at)
    {
        if (at >= json.Length || json[at] != '"') return -1;
        int start = ++at;
        while (at < json.Length && json[at] != '"')
        {
            if (!char.IsAsciiLetterOrDigit((char)json[at]) && json[at] != '_') return -1;
            at++;
        }
        if (at >= json.Length) return -1;
        var name = json[start..at++];
        for (int i = 0; i < _fields.Count; i++)
            if (name.SequenceEqual(_fields[i].Name)) return i;
        return -1;
    }

    private static bool Value(Field field, ReadOnlySpan<byte> json, ref int at, T model)
    {
        if (Word(json, ref at, "true"u8)) return Set(field.Flag, model, true);
        if (Word(json, ref at, "false"u8)) return Set(field.Flag, model, false);
        if (Word(json, ref at, "null"u8))
        {
            if (field.WholeOrNull is not { } none) return false;
            none(model, null);
            return true;
        }
        int start = at;
        if (!NumberText(json, ref at, out bool whole)) return false;
        var text = json[start..at];
        if (field.Number is { } number)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return false;
            number(model, f);
            return true;
        }
        if (!whole || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return false;
        if (field.Whole is { } set) set(model, n);
        else if (field.WholeOrNull is { } setOrNull) setOrNull(model, n);
        else return false;
        return true;
    }

    private static bool Set(Action<T, bool>? flag, T model, bool value)
    {
        if (flag is null) return false;
        flag(model, value);
        return true;
    }

    private static bool Word(ReadOnlySpan<byte> json, ref int at, ReadOnlySpan<byte> word)
    {
        if (!json[at..].StartsWith(word)) return false;
        int end = at + word.Length;
        if (end < json.Length && char.IsAsciiLetterOrDigit((char)json[end])) return false;
        at = end;
        return true;
    }

    /// <summary>A JSON number: -?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?; <paramref name="whole"/> when it has neither fraction nor exponent.</summary>
    private static bool NumberText(ReadOnlySpan<byte> json, ref int at, out bool whole)
    {
        whole = true;
        if (at < json.Length && json[at] == '-') at++;
        if (at >= json.Length || !char.IsAsciiDigit((char)json[at])) return false;
        if (json[at] == '0') at++;
        else Digits(json, ref at);
        if (at < json.Length && json[at] == '.')
        {
            whole = false;
            at++;
            if (Digits(json, ref at) == 0) return false;
        }
        if (at < json.Length && json[at] is (byte)'e' or (byte)'E')
        {
            whole = false;
            at++;
            if (at < json.Length && json[at] is (byte)'+' or (byte)'-') at++;
            if (Digits(json, ref at) == 0) return false;
        }
        return true;
    }

    private static int Digits(ReadOnlySpan<byte> json, ref int at)
    {
        int start = at;
        while (at < json.Length && char.IsAsciiDigit((char)json[at])) at++;
        return at - start;
    }
}
