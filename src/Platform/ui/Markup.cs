using System.Globalization;
using System.Text;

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

        var state = new ParseState(baseColor, baseSize, into);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('<', i);
            if (open < 0)
            {
                state.Literal(text.AsSpan(i));
                break;
            }
            state.Literal(text.AsSpan(i, open - i));
            int close = text.IndexOf('>', open + 1);
            int nextOpen = close < 0 ? -1 : text.IndexOf('<', open + 1, close - open - 1);
            if (close < 0 || nextOpen >= 0 || !state.Tag(text.AsSpan(open + 1, close - open - 1)))
            {
                // Not a tag we know: the '<' is text, and scanning goes on right after it.
                state.Literal("<");
                i = open + 1;
                continue;
            }
            i = close + 1;
        }
        state.Flush();
    }

    private sealed class ParseState
    {
        private readonly Color _baseColor;
        private readonly List<TextRun> _into;
        private readonly int _firstRun;
        private readonly List<Color> _colors = new();
        private readonly List<float> _sizes = new();
        private readonly StringBuilder _text = new();
        private int _bold, _italic;

        public ParseState(Color baseColor, float baseSize, List<TextRun> into)
        {
            _baseColor = baseColor;
            _into = into;
            _firstRun = into.Count;
            _sizes.Add(baseSize);
        }

        private float CurrentSize => _sizes[^1];

        public void Literal(ReadOnlySpan<char> s) => _text.Append(s);

        /// <summary>Applies a tag (the text between the brackets); false when it is not one this markup knows.</summary>
        public bool Tag(ReadOnlySpan<char> body)
        {
            if (Is(body, "b")) { Flush(); _bold++; return true; }
            if (Is(body, "i")) { Flush(); _italic++; return true; }
            if (Is(body, "/b")) { if (_bold == 0) return false; Flush(); _bold--; return true; }
            if (Is(body, "/i")) { if (_italic == 0) return false; Flush(); _italic--; return true; }
            if (Is(body, "/color"))
            {
                if (_colors.Count == 0) return false;
                Flush();
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            }
            if (Is(body, "/size"))
            {
                if (_sizes.Count == 1) return false;
                Flush();
                _sizes.RemoveAt(_sizes.Count - 1);
                return true;
            }

            int eq = body.IndexOf('=');
            if (eq <= 0) return false;
            var name = body[..eq];
            var value = Unquote(body[(eq + 1)..].Trim());
            if (Is(name, "color"))
            {
                if (value.IsEmpty || !Color.TryParse(value.ToString(), out var c)) return false;
                Flush();
                _colors.Add(c);
                return true;
            }
            if (Is(name, "size"))
            {
                if (!TryParseSize(value, CurrentSize, out float size)) return false;
                Flush();
                _sizes.Add(size);
                return true;
            }
            return false;
        }

        public void Flush()
        {
            if (_text.Length == 0) return;
            var color = _baseColor;
            bool fromMarkup = _colors.Count > 0;
            if (fromMarkup)
            {
                var tag = _colors[^1];
                color = tag with { A = tag.A * _baseColor.A };
            }
            var run = new TextRun(_text.ToString(), color, CurrentSize)
            {
                Bold = _bold > 0,
                Italic = _italic > 0,
                ColorFromMarkup = fromMarkup,
            };
            _text.Clear();
            if (_into.Count > _firstRun && _into[^1].SameStyle(run))
                _into[^1] = _into[^1] with { Text = _into[^1].Text + run.Text };
            else
                _into.Add(run);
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
