namespace SunsideDock.Platform;

/// <summary>
/// A label at its node's position in the world (score pop-ups over ships and crates), always facing the camera.
/// </summary>
/// <remarks>
/// Drawn as screen-space text at the point where the main camera sees the node, beneath every canvas, farther
/// labels first. Its on-screen size follows perspective: <see cref="Size"/> world units at the node's distance,
/// so it shrinks as it moves away like the objects around it. Hidden when the node is behind the camera's near
/// plane. Absolute markup sizes (<c>&lt;size=0.5&gt;</c>) are in world units too; percentages work as on widgets.
/// </remarks>
public sealed class WorldText : Component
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

    /// <summary>World units: the height of a line of text at the base size.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A rim round every glyph, so the label reads over bright and busy scenery alike (none while transparent, the
    /// default). It fades with the text's own alpha.
    /// </summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>How far the rim reaches past the glyphs, as a share of the line height (at least one pixel).</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    /// <summary>Which point of the text block sits on the node's projected position (its centre by default).</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1.1f;

    internal long Sequence;

    internal TextLayout Layout { get; } = new();

    /// <summary>Layout units per world unit: layout runs at a nominal 100 units per base size, whatever the world size.</summary>
    internal float LayoutUnitsPerWorldUnit => Size > 0f ? NominalSize / Size : 0f;

    internal const float NominalSize = 100f;

    internal TextLayout LayoutNow(ITextMeasurer measurer)
    {
        Layout.Update(new TextLayoutKey(_content.Identity, _content.Version, RichText, Size, LayoutUnitsPerWorldUnit, 0f, false,
            0f, 0f, 0f, LineSpacing, measurer), _content.Span);
        return Layout;
    }

    protected override void OnEnabled() => Engine.Current.Ui.Register(this);

    protected override void OnDisabled() => Engine.Current.Ui.Unregister(this);
}
