namespace SunsideDock.Platform;

/// <summary>
/// A filled rectangle, plain or textured, with rounded corners, covering its node's rect. Drawn while the component
/// is enabled and its node is active in the scene.
/// </summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    /// <summary>The tint; a texture's pixels are multiplied by it. Alpha 0 draws nothing but still blocks the pointer.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Stretched over the rect when set; otherwise the rect is filled with <see cref="Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The shown part, 0..1 of the rect from <see cref="FillOrigin"/>; the rest is not drawn (it still takes the pointer).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Corner radius in reference pixels; clamped to half the shorter side when drawn.</summary>
    public float Rounded { get; set; }

    /// <summary>Whether the image takes the pointer (and so blocks presses on whatever is under it). Off for decorations.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button that tints this image by its state; set each layout pass by the button.</summary>
    internal Button? TintedBy;

    /// <summary>The colour to draw with: <see cref="Color"/> times the state tint of the button that targets this image.</summary>
    internal Color DrawColor =>
        TintedBy is { IsActiveAndEnabled: true } button && button.ResolvedTarget == this ? Color * button.CurrentTint : Color;
}
