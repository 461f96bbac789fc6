namespace SunsideDock.Platform;

/// <summary>
/// What a layout depends on; a layout is redone only when this changes. The content is told by identity: a string
/// (compared by value), or a label's character buffer and the count of its writes.
/// </summary>
internal readonly record struct TextLayoutKey(
    object Content, int Version, bool Rich, float BaseSize, float SizeScale, float WrapWidth, bool BestFit, float FitWidth,
    float FitHeight, float MinSize, float LineSpacing, ITextMeasurer Measurer);
