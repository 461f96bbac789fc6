using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Colour feedback on a text label under the pointer: each operation tweens the label's colour from where it is
/// to its colour over 0.25 game seconds (ease-in-out-bounce). The operations are bound to pointer events in the
/// scene (<see cref="WidgetPointerEvents"/>); no game code calls them.
/// </summary>
public sealed class TextHighlight : Component, IColorable
{
    /// <summary>Game seconds of each colour change.</summary>
    public const float TweenSeconds = 0.25f;

    public Color HighlightColor = new(1f, 0.86f, 0.45f);
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.8f, 0.8f, 0.8f);

    /// <summary>The label's screen rectangle in window pixels at its first frame (none when it was not on screen).</summary>
    private UiRect? _textRect;

    private Text? _text;

    /// <summary>The label's screen rectangle as taken at its first frame.</summary>
    public UiRect? TextRect => _textRect;

    Color IColorable.Color
    {
        get => Label?.Color ?? NormalColor;
        set
        {
            if (Label is { } label) label.Color = value;
        }
    }

    private Text? Label => _text ??= HasNode ? Node.GetComponent<Text>() : null;

    protected override void OnFirstFrame()
    {
        _text = Node.GetComponent<Text>();
        _textRect = Node.GetComponent<RectNode>()?.ScreenRect;
    }

    public void HighlightText() => TweenTo(HighlightColor);

    public void UnhighlightText() => TweenTo(NormalColor);

    public void Click() => TweenTo(PressedColor);

    public void Release() => TweenTo(NormalColor);

    private void TweenTo(Color color)
    {
        if (Label is null || !HasNode) return;
        this.TweenColor(color, TweenSeconds).SetEase(Ease.InOutBounce);
    }
}
