namespace SunsideDock.Platform;

/// <summary>
/// Makes a button press in while it is held and spring back when let go, with a slight swell under the pointer:
/// a damped spring drives the <see cref="RectNode.EffectScale"/> of the button's own widget.
/// </summary>
/// <remarks>
/// Needs a <see cref="Button"/> and a <see cref="RectNode"/> on the same node (it does nothing without them). It
/// runs on unscaled time, so buttons answer at once even while the game is slowed or paused, and it leaves the
/// node's own scale to the tweens that show and hide the button.
/// </remarks>
public sealed class ButtonSpring : Component
{
    /// <summary>Scale while held, and while the pointer is over it.</summary>
    public float PressedScale = 0.9f;
    public float HoverScale = 1.04f;

    /// <summary>Spring stiffness (per second²) and damping (per second): these give one small overshoot.</summary>
    public float Stiffness = 420f;
    public float Damping = 20f;

    private Button? _button;
    private RectNode? _rect;
    private float _scale = 1f;
    private float _speed;

    /// <summary>The scale the spring is at now.</summary>
    public float Scale => _scale;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        _rect = GetComponent<RectNode>();
    }

    protected override void OnDisabled()
    {
        _scale = 1f;
        _speed = 0f;
        if (_rect is not null) _rect.EffectScale = 1f;
    }

    protected override void OnLateFrame()
    {
        if (_button is null || _rect is null) return;
        float target = _button.State switch
        {
            ButtonState.Pressed => PressedScale,
            ButtonState.Hovered => HoverScale,
            _ => 1f,
        };
        float dt = MathF.Min(GameTime.UnscaledDelta, 1f / 30f);
        if (dt <= 0f || (_scale == target && _speed == 0f)) return;
        _speed += ((target - _scale) * Stiffness - _speed * Damping) * dt;
        _scale += _speed * dt;
        if (MathF.Abs(_scale - target) < 1e-4f && MathF.Abs(_speed) < 1e-3f)
        {
            _scale = target;
            _speed = 0f;
        }
        _rect.EffectScale = _scale;
    }
}
