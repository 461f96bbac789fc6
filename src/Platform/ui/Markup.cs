using System.Globalization;

namespace SunsideDock.Platform;

/// <summary>
/// The text markup of labels: colour and size tags, nestable, case-insensitive.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item><c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c> or <c>&lt;color=name&gt;</c> … <c>&lt;/color&gt;</c>.
/// The tag's red, green and blue replace the base colour; its alpha is multiplied by the base alpha, so fading a
/// label's colour fades its coloured words too.</item>
/// <item><c>&lt;size=N&gt;</c> … <c>&lt;/size&gt;</c>: N in the base size's units (reference pixels on widgets);
/// <c>N%</c> is a percentage of the enclosing size, <c>+N</c>/<c>-N</c> adds to it. Sizes below 0 are malformed.</item>
/// <item><c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and their closers mark runs bold or italic (the renderer may draw them plain).</item>
/// <item>A closer ends the innermost open tag of its own kind, so differently-kinded tags may close in any order.
/// Tags left open run to the end of the text.</item>
/// <item>Anything else in angle brackets — unknown tags, malformed values, closers with nothing open, a '&lt;'
/// without its '&gt;' — is shown as it is written.</item>
/// </list>
/// Runs of the same style are merged and empty runs are dropped; '\n' stays in the runs' text.
/// </remarks>
public static class Markup
{
    public static List<TextRun> Parse(string text, Color baseColor, float baseSize)
    {
        var runs = new List<TextRun>();
        Parse(text, baseColor, baseSize, runs);
        return runs;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, List<TextRun> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (string.IsNullOrEmpty(text)) return;
        new Parser().Parse(text, baseColor, baseSize, new ListSink(into));
    }

    /// <summary>Receives a parse's runs: the characters of each, with its style (whose text is left empty).</summary>
    internal interface IRunSink
    {
        /// <summary>A run in a style; one in the same style as the run before it continues that run.</summary>
        void Add(ReadOnlySpan<char> text, in TextRun style);
    }

    private readonly struct ListSink(List<TextRun> into) : IRunSink
    {
        private readonly int _first = into.Count;

        public void Add(ReadOnlySpan<char> text, in TextRun style)
        {
            if (into.Count > _first && into[^1].SameStyle(style))
                into[^1] = into[^1] with { Text = into[^1].Text + text.ToString() };
            else
                into.Add(style with { Text = text.ToString() });
        }
    }

    /// <summary>A parser to keep and use again: once its lists have grown, parsing into a sink allocates nothing.</summary>
    internal sealed class Parser
    {
        private readonly ParseState _state = new();

        public void Parse<TSink>(ReadOnlySpan<char> text, Color baseColor, float baseSize, TSink sink) where TSink : IRunSink
        {
            var state = _state;
            state.Reset(baseColor, baseSize);
            int i = 0;
            while (i < text.Length)
            {
                int open = text[i..].IndexOf('<');
                if (open < 0)
                {
                    state.Literal(text[i..]);
                    break;
                }
                open += i;
                state.Literal(text[i..open]);
                int close = text[(open + 1)..].IndexOf('>');
                if (close >= 0) close += open + 1;
                int nextOpen = close < 0 ? -1 : text[(open + 1)..close].IndexOf('<');
                if (close < 0 || nextOpen >= 0 || !state.Tag(text[(open + 1)..close], sink))
                {
                    // Not a tag we know: the '<' is text, and scanning goes on right after it.
                    state.Literal("<");
                    i = open + 1;
                    continue;
                }
                i = close + 1;
            }
            state.Flush(sink);
        }
    }

    private sealed class ParseState
    {
        private Color _baseColor;
        private readonly List<Color> _colors = new();
        private readonly List<float> _sizes = new();
        private char[] _text = new char[64];
        private int _length;
        private int _bold, _italic;

        public void Reset(Color baseColor, float baseSize)
        {
            _baseColor = baseColor;
            _colors.Clear();
            _sizes.Clear();
            _sizes.Add(baseSize);
            _length = 0;
            _bold = _italic = 0;
        }

        private float CurrentSize => _sizes[^1];

        public void Literal(ReadOnlySpan<char> s)
        {
            if (_text.Length < _length + s.Length) Array.Resize(ref _text, Math.Max(_length + s.Length, 2 * _text.Length));
            s.CopyTo(_text.AsSpan(_length));
            _length += s.Length;
        }

        /// <summary>Applies a tag (the text between the brackets); false when it is not one this markup knows.</summary>
        public bool Tag<TSink>(ReadOnlySpan<char> body, TSink sink) where TSink : IRunSink
        {
            if (Is(body, "b")) { Flush(sink); _bold++; return true; }
            if (Is(body, "i")) { Flush(sink); _italic++; return true; }
            if (Is(body, "/b")) { if (_bold == 0) return false; Flush(sink); _bold--; return true; }
            if (Is(body, "/i")) { if (_italic == 0) return false; Flush(sink); _italic--; return true; }
            if (Is(body, "/color"))
            {
                if (_colors.Count == 0) return false;
                Flush(sink);
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            }
            if (Is(body, "/size"))
            {
                if (_sizes.Count == 1) return false;
                Flush(sink);
                _sizes.RemoveAt(_sizes.Count - 1);
                return true;
            }

            int eq = body.IndexOf('=');
            if (eq <= 0) return false;
            var name = body[..eq];
            var value = Unquote(body[(eq + 1)..].Trim());
            if (Is(name, "color"))
            {
                if (value.IsEmpty || !Color.TryParse(value, out var c)) return false;
                Flush(sink);
                _colors.Add(c);
                return true;
            }
            if (Is(name, "size"))
            {
                if (!TryParseSize(value, CurrentSize, out float size)) return false;
                Flush(sink);
                _sizes.Add(size);
                return true;
            }
            return false;
        }

        public void Flush<TSink>(TSink sink) where TSink : IRunSink
        {
            if (_length == 0) return;
            var color = _baseColor;
            bool fromMarkup = _colors.Count > 0;
            if (fromMarkup)
            {
                var tag = _colors[^1];
                color = tag with { A = tag.A * _baseColor.A };
            }
            var style = new TextRun("", color, CurrentSize)
            {
                Bold = _bold > 0,
                Italic = _italic > 0,
                ColorFromMarkup = fromMarkup,
            };
            int n = _length;
            _length = 0;
            sink.Add(_text.AsSpan(0, n), style);
        }

        private static bool Is(ReadOnlySpan<char> s, string word) => s.Equals(word, StringComparison.OrdinalIgnoreCase);

        private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        {
            if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
            return s;
        }

        private static bool TryParseSize(ReadOnlySpan<char> value, float current, out float size)
        {
            size = 0f;
            if (value.IsEmpty) return false;
            const NumberStyles style = NumberStyles.AllowDecimalPoint;
            var inv = CultureInfo.InvariantCulture;
            if (value[^1] == '%')
            {
                if (!float.TryParse(value[..^1], style, inv, out float pct)) return false;
                size = current * pct / 100f;
            }
            else if (value[0] == '+' || value[0] == '-')
            {
                if (!float.TryParse(value[1..], style, inv, out float delta)) return false;
                size = value[0] == '+' ? current + delta : current - delta;
            }
            else if (!float.TryParse(value, style, inv, out size))
            {
                return false;
            }
            return float.IsFinite(size) && size >= 0f;
        }
    }
}
