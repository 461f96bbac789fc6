using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The pointer events of a button, for binding presentation to them in the scenes: the pointer entering and
/// leaving it, going down on it and coming up (or leaving while held). Watches the button's state after the
/// frame's pointer pass; listeners run in the frame step.
/// </summary>
public sealed class WidgetPointerEvents : Component
{
    /// <summary>The watched button; the one on this node or its nearest ancestor when not set.</summary>
    public Button? Target;

    public UiEvent OnPointerEnter { get; } = new();
    public UiEvent OnPointerExit { get; } = new();
    public UiEvent OnPointerDown { get; } = new();
    public UiEvent OnPointerUp { get; } = new();

    private bool _over;
    private bool _down;

    protected override void OnFirstFrame() => Target ??= GetComponentInParent<Button>();

    protected override void OnFrame()
    {
        if (Target is null) return;
        var state = Target.IsActiveAndEnabled ? Target.State : ButtonState.Normal;
        bool over = state is ButtonState.Hovered or ButtonState.Pressed;
        bool down = state == ButtonState.Pressed;

        if (over && !_over) OnPointerEnter.Invoke(this);
        if (down && !_down) OnPointerDown.Invoke(this);
        if (!down && _down) OnPointerUp.Invoke(this);
        if (!over && _over) OnPointerExit.Invoke(this);
        _over = over;
        _down = down;
    }

    // A button put away under the pointer ends its hover and press, so its look starts afresh next time.
    protected override void OnDisabled()
    {
        if (_down) OnPointerUp.Invoke(this);
        if (_over) OnPointerExit.Invoke(this);
        _over = false;
        _down = false;
    }
}
