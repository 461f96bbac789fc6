namespace SunsideDock.Platform;

/// <summary>
/// What a label shows: a string, or characters written into the label's own buffer (numbers, counters) so that
/// text changing every frame makes no strings. Either way the layout reads it as a span.
/// </summary>
internal sealed class TextContent
{
    private string? _string = "";
    private char[] _chars = [];
    private int _length = -1;   // -1 while the text is the string
    private int _version;

    /// <summary>The text as a string; for buffered characters one is made when first asked for.</summary>
    public string String
    {
        get => _string ??= new string(_chars, 0, _length);
        set
        {
            _string = value ?? "";
            _length = -1;
        }
    }

    public ReadOnlySpan<char> Span => _length < 0 ? _string.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>What the layout compares to tell whether the text changed: the string itself, or the buffer and how often it was written.</summary>
    public object Identity => _length < 0 ? _string! : _chars;

    public int Version => _length < 0 ? 0 : _version;

    public void Set(ReadOnlySpan<char> chars)
    {
        if (_length >= 0 && chars.SequenceEqual(_chars.AsSpan(0, _length))) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _version++;
        _string = null;
    }

    public void SetNumber(string? prefix, long value, string? suffix)
    {
        Span<char> buffer = stackalloc char[96];
        int n = 0;
        if (!TryAppend(buffer, ref n, prefix) || !value.TryFormat(buffer[n..], out int digits) ||
            !TryAppend(buffer, ref n, null, digits) || !TryAppend(buffer, ref n, suffix))
        {
            // Longer than any counter: fall back to a string.
            Set(string.Concat(prefix, value.ToString(), suffix));
            return;
        }
        Set(buffer[..n]);
    }

    private static bool TryAppend(Span<char> buffer, ref int n, string? text, int advance = 0)
    {
        n += advance;
        if (string.IsNullOrEmpty(text)) return true;
        if (!text.AsSpan().TryCopyTo(buffer[n..])) return false;
        n += text.Length;
        return true;
    }
}
