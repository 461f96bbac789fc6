using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// One thing for the renderer to draw, in window pixels (origin top left, y down) after canvas scaling and every
/// node's scale. <see cref="UiSystem.BuildDrawList"/> gives them back to front.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>
    /// Rect and Image: the part to draw, already cut down to the fill amount. Text: the run's box, its top-left at
    /// the pen position, its height the font size and its width as the text measurer measured it.
    /// </summary>
    public UiRect Rect { get; init; }

    /// <summary>Multiplied into the texture, or the fill colour; alpha included. Never fully transparent.</summary>
    public Color Color { get; init; }

    /// <summary>Rect and Image: corner radius in window pixels, at most half the shorter side of <see cref="Rect"/>.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Image: the texture (its <c>Native</c> handle is the renderer's business).</summary>
    public Texture? Texture { get; init; }

    /// <summary>Image: the part of the texture shown in <see cref="Rect"/>, in 0..1 texture coordinates from its top left.</summary>
    public UiRect Uv { get; init; }

    /// <summary>Rect and Image: the image's fill amount (already applied to <see cref="Rect"/> and <see cref="Uv"/>).</summary>
    public float FillAmount { get; init; }

    private readonly string? _text;

    /// <summary>Text: the characters of the run, with no line breaks; a slice of the label's layout, valid for this frame.</summary>
    public ReadOnlyMemory<char> Chars { get; init; }

    /// <summary>Text: the characters as a string (made when read: painters draw <see cref="Chars"/>).</summary>
    public string? Text
    {
        get => _text ?? (Kind == UiDrawKind.Text ? Chars.ToString() : null);
        init => _text = value;
    }

    /// <summary>Text: font size in window pixels (the height of the run's box).</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    /// <summary>Text: the pen position, the top-left of the run's box.</summary>
    public Vector2 Position => Rect.Min;

    /// <summary>The node the command came from, for debugging and tests.</summary>
    public Node? Source { get; init; }

    public override string ToString() => Kind == UiDrawKind.Text
        ? $"Text \"{Text}\" {FontSize:0.##}px at {Rect}"
        : $"{Kind} {Rect} {Color}";
}
