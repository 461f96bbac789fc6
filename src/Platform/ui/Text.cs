namespace SunsideDock.Platform;

/// <summary>
/// A text label laid out in its node's rect: markup for colour and size (see <see cref="Markup"/>), line breaks at
/// '\n', word wrap at the rect's width, alignment of the whole block in the rect. Text that does not fit
/// overflows the rect (it is not clipped) unless <see cref="BestFit"/> shrinks it.
/// </summary>
public sealed class Text : Component
{
    private readonly TextContent _content = new();

    public string Content
    {
        get => _content.String;
        set => _content.String = value;
    }

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the label's own buffer: no string is made, and a change is laid
    /// out again without allocating as long as the text has no markup tags. <see cref="Content"/> still reads it.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars) => _content.Set(chars);

    /// <summary>Shows <paramref name="prefix"/>, the number and <paramref name="suffix"/> (<c>SetNumber("$", cash)</c>) without making a string.</summary>
    public void SetNumber(string? prefix, long value, string? suffix = null) => _content.SetNumber(prefix, value, suffix);

    /// <summary>Reference pixels: the height of a line of text at the base size.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>The base colour; colour tags replace its red, green and blue and take its alpha into theirs.</summary>
    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Break lines before words that would run past the rect's right edge. Off, or in a rect of no width, lines break only at '\n'.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Read colour and size tags; off, the content is shown exactly as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Distance from one line's top to the next one's, as a multiple of the line's largest size.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Shrink every size in proportion (down to <see cref="MinFontSize"/> for the base size) until the text fits the rect.</summary>
    public bool BestFit { get; set; }

    /// <summary>Reference pixels: the smallest base size best fit goes down to.</summary>
    public float MinFontSize { get; set; } = 12f;

    /// <summary>Whether the label takes the pointer. Off by default, so labels never block presses on the scene.</summary>
    public bool RaycastTarget { get; set; }

    internal TextLayout Layout { get; } = new();

    /// <summary>Lays the text out for a rect of the given size (reference pixels); cheap when nothing changed.</summary>
    internal TextLayout LayoutFor(UiRect rect, ITextMeasurer measurer)
    {
        Layout.Update(new TextLayoutKey(
            _content.Identity, _content.Version, RichText, FontSize, 1f, WordWrap ? rect.Width : 0f, BestFit,
            BestFit ? rect.Width : 0f, BestFit ? rect.Height : 0f, BestFit ? MinFontSize : 0f, LineSpacing, measurer),
            _content.Span);
        return Layout;
    }
}
