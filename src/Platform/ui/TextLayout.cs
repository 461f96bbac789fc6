namespace SunsideDock.Platform;

/// <summary>
/// Breaks marked-up text into lines: at '\n' (a '\r' is ignored, so "\r\n" is one break), and (with a finite wrap width) before a word that would run past the
/// width. A word wider than a whole line is broken between characters. Spaces at a wrap point are dropped; leading
/// spaces of a paragraph are kept. Units are whatever the sizes are in (reference pixels for widgets).
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Where the baseline sits in a line box, as a fraction of the font size from its top.</summary>
    public const float BaselineRatio = 0.8f;
    private const float Epsilon = 1e-3f;

    private struct Token
    {
        public int Run, Start, Length;
        public float Width, Size;
    }

    private readonly List<Token> _word = new();
    private readonly Markup.Parser _parser = new();

    // The runs' characters, one after another; pieces and draw commands are slices of it, so laying out a change
    // makes no strings. A run's characters start at _runStart[run].
    private char[] _chars = new char[32];
    private int _charCount;
    private readonly List<int> _runStart = new();
    private readonly List<Token> _spaces = new();
    private TextLayoutKey _key;
    private bool _valid;

    // Line-building state.
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private float _maxWidth, _lineSpacing, _x, _y, _lineRight, _lineSize, _lastSize;
    private bool _lineHasWord;
    private int _lineStart;

    public List<TextRun> Runs { get; } = new();
    public List<TextPiece> Pieces { get; } = new();
    public List<TextLine> Lines { get; } = new();

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>From the top of the first line to the bottom of the last line's largest size (no spacing after it).</summary>
    public float Height { get; private set; }

    /// <summary>The factor best fit shrank the sizes by (1 when it did not).</summary>
    public float FitScale { get; private set; } = 1f;

    /// <summary>The characters of a run, or of a piece of it.</summary>
    public ReadOnlySpan<char> RunChars(int run, int start, int length) => _chars.AsSpan(_runStart[run] + start, length);

    public ReadOnlyMemory<char> PieceChars(in TextPiece piece) =>
        new(_chars, _runStart[piece.Run] + piece.Start, piece.Length);

    public void Update(in TextLayoutKey key, ReadOnlySpan<char> content)
    {
        if (_valid && key.Equals(_key)) return;
        _key = key;
        _valid = true;

        Runs.Clear();
        _runStart.Clear();
        _charCount = 0;
        if (key.Rich && content.Contains('<')) _parser.Parse(content, Color.White, key.BaseSize, new RunSink(this));
        else if (content.Length > 0) AddRun(content, new TextRun("", Color.White, key.BaseSize));

        FitScale = 1f;
        Build(key, 1f);
        if (!key.BestFit || Fits(key) || key.BaseSize <= 0f) return;

        float lo = Math.Clamp(key.MinSize / key.BaseSize, 0f, 1f), hi = 1f;
        Build(key, lo);
        if (Fits(key))
        {
            for (int i = 0; i < 10; i++)
            {
                float mid = 0.5f * (lo + hi);
                Build(key, mid);
                if (Fits(key)) lo = mid;
                else hi = mid;
            }
            Build(key, lo);
        }
        FitScale = lo;
    }

    private void AddRun(ReadOnlySpan<char> text, in TextRun style)
    {
        _runStart.Add(_charCount);
        AppendChars(text);
        Runs.Add(style);
    }

    /// <summary>The parser's runs straight into the buffer; a run in the style of the one before it lengthens that one.</summary>
    private readonly struct RunSink(TextLayout layout) : Markup.IRunSink
    {
        public void Add(ReadOnlySpan<char> text, in TextRun style)
        {
            var runs = layout.Runs;
            if (runs.Count > 0 && runs[^1].SameStyle(style)) layout.AppendChars(text);
            else layout.AddRun(text, style);
        }
    }

    private void AppendChars(ReadOnlySpan<char> text)
    {
        if (_chars.Length < _charCount + text.Length) Array.Resize(ref _chars, Math.Max(_charCount + text.Length, 2 * _chars.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        _charCount += text.Length;
    }

    private int RunLength(int run) => (run + 1 < _runStart.Count ? _runStart[run + 1] : _charCount) - _runStart[run];

    private bool Fits(in TextLayoutKey key) => Height <= key.FitHeight + Epsilon && Width <= key.FitWidth + Epsilon;

    private void Build(in TextLayoutKey key, float fit)
    {
        Pieces.Clear();
        Lines.Clear();
        _word.Clear();
        _spaces.Clear();
        _measurer = key.Measurer;
        _maxWidth = key.WrapWidth > 0f ? key.WrapWidth : float.PositiveInfinity;
        _lineSpacing = key.LineSpacing;
        _x = _y = _lineRight = _lineSize = 0f;
        _lineHasWord = false;
        _lineStart = 0;
        Width = 0f;
        float scale = key.SizeScale * fit;
        _lastSize = key.BaseSize * scale;

        for (int r = 0; r < Runs.Count; r++)
        {
            var s = RunChars(r, 0, RunLength(r));
            float size = Runs[r].Size * scale;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                _lastSize = size;
                if (c == '\r')
                {
                    // Takes no room and draws nothing, so "\r\n" breaks a line once.
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    FlushWord();
                    _spaces.Clear();
                    EndLine();
                    i++;
                    continue;
                }
                bool space = IsSpace(c);
                int j = i + 1;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && IsSpace(s[j]) == space) j++;
                var token = new Token { Run = r, Start = i, Length = j - i, Size = size, Width = Measure(r, i, j - i, size) };
                if (space)
                {
                    FlushWord();
                    _spaces.Add(token);
                }
                else
                {
                    _word.Add(token);
                }
                i = j;
            }
        }
        FlushWord();
        EndLine();
        var last = Lines[^1];
        Height = last.Top + last.Size;
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    private float Measure(int run, int start, int length, float size) =>
        _measurer.Width(RunChars(run, start, length), size);

    private void FlushWord()
    {
        if (_word.Count == 0) return;
        float spaces = 0f, word = 0f;
        foreach (var t in _spaces) spaces += t.Width;
        foreach (var t in _word) word += t.Width;

        if (_lineHasWord && _x + spaces + word > _maxWidth + Epsilon)
            EndLine();
        else
            foreach (var t in _spaces) Place(t, isWord: false);
        _spaces.Clear();

        if (_x + word > _maxWidth + Epsilon) BreakWord();
        else foreach (var t in _word) Place(t, isWord: true);
        _word.Clear();
    }

    /// <summary>Places a word that does not fit on a line of its own, as many characters per line as fit.</summary>
    private void BreakWord()
    {
        foreach (var t in _word)
        {
            int start = t.Start, length = t.Length;
            while (length > 0)
            {
                int n = CharsThatFit(t.Run, start, length, t.Size, _maxWidth - _x);
                if (n == 0)
                {
                    if (_x > 0f)
                    {
                        EndLine();
                        continue;
                    }
                    n = char.IsHighSurrogate(RunChars(t.Run, start, 1)[0]) && length > 1 ? 2 : 1;
                }
                Place(new Token { Run = t.Run, Start = start, Length = n, Size = t.Size, Width = Measure(t.Run, start, n, t.Size) }, isWord: true);
                start += n;
                length -= n;
                if (length > 0) EndLine();
            }
        }
    }

    private int CharsThatFit(int run, int start, int length, float size, float available)
    {
        for (int k = 1; k <= length; k++)
            if (Measure(run, start, k, size) > available + Epsilon) return k - 1;
        return length;
    }

    private void Place(in Token t, bool isWord)
    {
        int count = Pieces.Count;
        if (count > _lineStart && Pieces[count - 1] is var last && last.Run == t.Run && last.Start + last.Length == t.Start)
        {
            last.Length += t.Length;
            last.Width += t.Width;
            Pieces[count - 1] = last;
        }
        else
        {
            Pieces.Add(new TextPiece { Run = t.Run, Start = t.Start, Length = t.Length, X = _x, Width = t.Width, Size = t.Size });
        }
        _x += t.Width;
        if (isWord)
        {
            _lineHasWord = true;
            _lineRight = _x;
        }
        if (t.Size > _lineSize) _lineSize = t.Size;
    }

    private void EndLine()
    {
        float lineSize = _lineSize > 0f ? _lineSize : _lastSize;
        for (int k = _lineStart; k < Pieces.Count; k++)
        {
            var p = Pieces[k];
            p.Y = _y + (lineSize - p.Size) * BaselineRatio;
            p.Blank = RunChars(p.Run, p.Start, p.Length).Trim(" \t").IsEmpty;
            Pieces[k] = p;
        }
        Lines.Add(new TextLine { FirstPiece = _lineStart, PieceCount = Pieces.Count - _lineStart, Width = _lineRight, Top = _y, Size = lineSize });
        if (_lineRight > Width) Width = _lineRight;
        _y += lineSize * _lineSpacing;
        _x = _lineRight = _lineSize = 0f;
        _lineHasWord = false;
        _lineStart = Pieces.Count;
    }
}
