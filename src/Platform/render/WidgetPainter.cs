namespace SunsideDock.Platform;

/// <summary>Draws the widget system's draw list with the renderer's primitives, and measures text with its font.</summary>
internal sealed class WidgetPainter : ITextMeasurer
{
    private readonly Engine _engine;
    private readonly RaylibRenderer _renderer;
    private readonly List<UiDrawCommand> _commands = new();

    public WidgetPainter(Engine engine, RaylibRenderer renderer)
    {
        _engine = engine;
        _renderer = renderer;
        Paint = PaintAll;
    }

    /// <summary>Cached so installing it as the renderer's hook allocates nothing per frame.</summary>
    public Action Paint { get; }

    private void PaintAll()
    {
        _engine.Ui.BuildDrawList(_commands);
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            var rect = Screen(c.Rect);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    // A panel's fill straight over its rim: the rim's band and the fill over it, one blend a pixel.
                    if (i + 1 < _commands.Count && _commands[i + 1] is { Kind: UiDrawKind.Rect } next &&
                        _renderer.DrawRimAndFill(rect, c.CornerRadius, c.Color, Screen(next.Rect), next.CornerRadius, next.Color))
                    {
                        i++;
                        break;
                    }
                    _renderer.DrawRoundedRect(rect, c.CornerRadius, c.Color);
                    break;
                case UiDrawKind.Image:
                    if (c.Texture is null && c.CornerRadius > 0f) _renderer.DrawRoundedRect(rect, c.CornerRadius, c.Color);
                    else _renderer.DrawImageRegion(c.Texture, rect, c.Uv, c.Color);
                    break;
                case UiDrawKind.Text:
                    if (!c.Chars.IsEmpty) _renderer.DrawText(c.Chars.Span, c.Position, c.FontSize, c.Color);
                    break;
            }
        }
    }

    private static ScreenRect Screen(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    public float Width(ReadOnlySpan<char> text, float size) =>
        text.IsEmpty ? 0f : _renderer.MeasureText(text, size).X;
}
