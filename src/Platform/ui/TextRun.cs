namespace SunsideDock.Platform;

/// <summary>
/// A stretch of text in one style, as <see cref="Markup.Parse(string, Color, float)"/> splits it. Line breaks stay
/// in the text as '\n'.
/// </summary>
/// <param name="Size">Font size in the caller's units (reference pixels for widgets).</param>
public readonly record struct TextRun(string Text, Color Color, float Size)
{
    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>The colour came from a colour tag rather than the base colour.</summary>
    public bool ColorFromMarkup { get; init; }

    internal bool SameStyle(in TextRun other) =>
        Color == other.Color && Size == other.Size && Bold == other.Bold && Italic == other.Italic &&
        ColorFromMarkup == other.ColorFromMarkup;
}
