using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Dims a menu screen behind its dialogs, as the pause menu and the "Quit?" question dim theirs: a message on a menu
/// waits for the player, so the screen under it goes dark and takes no presses until it is confirmed. The level's own
/// dialogs have none: the floor goes on behind them.
/// </summary>
/// <remarks>
/// Fades in real time (a message may come while the game is slowed). Only dialogs still waiting count; one that has
/// been confirmed lets the screen go while it scales out.
/// </remarks>
public sealed class ModalDim : Component
{
    /// <summary>The dialog stack whose waiting dialogs raise the dim.</summary>
    public Node? Dialogs;

    /// <summary>The full-screen shade; its colour's alpha is driven from 0 to <see cref="Alpha"/>.</summary>
    public Image? Shade;

    public float Alpha = 0.62f;

    /// <summary>How fast the shade follows, per real second (exponential approach).</summary>
    public float FadeRate = 12f;

    private float _level;

    protected override void OnCreated() => Apply();

    protected override void OnLateFrame()
    {
        float target = DialogCanvas.AnyWaiting(Dialogs) ? 1f : 0f;
        if (_level == target) return;
        _level += (target - _level) * (1f - MathF.Exp(-FadeRate * GameTime.UnscaledDelta));
        if (MathF.Abs(_level - target) < 0.01f) _level = target;
        Apply();
    }

    private void Apply()
    {
        if (Shade is null) return;
        Shade.Color = Shade.Color.WithAlpha(_level * Alpha);
        Shade.RaycastTarget = _level > 0f;
        Shade.Enabled = _level > 0f;
    }
}
