namespace SunsideDock.Platform;

public enum UiDrawKind
{
    /// <summary>A filled rectangle with rounded corners: <c>Rect</c>, <c>Color</c>, <c>CornerRadius</c>.</summary>
    Rect,
    /// <summary>A textured rectangle: the <c>Uv</c> part of <c>Texture</c> stretched over <c>Rect</c>, multiplied by <c>Color</c>.</summary>
    Image,
    /// <summary>A run of text on one line: <c>Text</c> at <c>FontSize</c>, its box's top-left corner at <c>Rect.Min</c>.</summary>
    Text,
}
