namespace SunsideDock.Platform;

/// <summary>
/// Calls its <see cref="OnClick"/> listeners when the pointer goes down on it and comes up on it again.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>The button's rect takes the pointer while the component is enabled (with or without an image), so it
/// blocks presses on the scene under it even when not interactable. Pointer input on a child widget (an icon, a
/// label with <c>RaycastTarget</c>) counts as input on the nearest button above it.</item>
/// <item>No click when it is not interactable at the press or at the release, when the release is over another
/// widget or nothing, or when it was disabled or deactivated in between.</item>
/// <item>Its look is a tint multiplied into <see cref="TargetImage"/>'s colour: normal, hovered, pressed (while
/// held and still over it) or disabled (not interactable). The image's own <c>Color</c> is left alone, so colour
/// tweens on it keep working.</item>
/// </list>
/// </remarks>
public sealed class Button : Component
{
    private Image? _targetImage;

    private bool _interactable = true;

    /// <summary>Turning it off also cancels a press in progress: no click at that release, even if it is back on by then.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) Engine.CurrentOrNull?.Ui.CancelPress(this);
        }
    }

    /// <summary>Listeners called on each click, on the main thread, during the input phase of the frame.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The image tinted by the state; when not set, the <see cref="Image"/> on the button's own node.</summary>
    public Image? TargetImage
    {
        get => _targetImage ?? (HasNode ? Node.GetComponent<Image>() : null);
        set => _targetImage = value;
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ButtonState State
    {
        get
        {
            if (!Interactable) return ButtonState.Disabled;
            var ui = Engine.CurrentOrNull?.Ui;
            if (ui is null) return ButtonState.Normal;
            if (ui.PressedButton == this) return ui.HoveredButton == this ? ButtonState.Pressed : ButtonState.Normal;
            return ui.HoveredButton == this ? ButtonState.Hovered : ButtonState.Normal;
        }
    }

    internal Color CurrentTint => State switch
    {
        ButtonState.Hovered => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>The image this button tints as of the last layout pass.</summary>
    internal Image? ResolvedTarget { get; private set; }

    /// <summary>Links the target image to this button; called by each layout pass, so late-added images are picked up.</summary>
    internal void LinkTarget()
    {
        var target = TargetImage;
        ResolvedTarget = target;
        if (target is not null) target.TintedBy = this;
    }

    protected override void OnDisabled()
    {
        if (ResolvedTarget is { } image && image.TintedBy == this) image.TintedBy = null;
        ResolvedTarget = null;
    }
}
