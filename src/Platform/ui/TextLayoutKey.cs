namespace SunsideDock.Platform;

/// <summary>What a layout depends on; a layout is redone only when this changes.</summary>
internal readonly record struct TextLayoutKey(
    string Content, bool Rich, float BaseSize, float SizeScale, float WrapWidth, bool BestFit, float FitWidth,
    float FitHeight, float MinSize, float LineSpacing, ITextMeasurer Measurer);
