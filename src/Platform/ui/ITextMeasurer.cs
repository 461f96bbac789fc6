namespace SunsideDock.Platform;

/// <summary>
/// Measures text for layout. The renderer installs one for its real font (<see cref="UiSystem.TextMeasurer"/>);
/// it must measure exactly what it draws, and widths must scale in proportion to the size, since layout is done in
/// reference pixels and drawn at the window's scale.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> (no line breaks) drawn at <paramref name="size"/>, in the same units as the size.</summary>
    float Width(ReadOnlySpan<char> text, float size);
}
