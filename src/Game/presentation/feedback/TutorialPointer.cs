using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// In the tutorial, a pulsing ring on whatever the current message talks about: the dock purchase button, the
/// first dock's door, the first ship. It moves to its target each frame (the camera turns and ships fly in) and
/// goes when a message names nothing it knows, or as soon as what the message asked for is done (the dock
/// bought, its door opened), so it never lingers on a thing the player has already dealt with.
/// </summary>
/// <remarks>
/// A target is chosen by the words of the message (<see cref="Targets"/>, first match wins), so the level script
/// needs no knowledge of it. The ring is a widget on the HUD canvas placed at the target's point in window pixels
/// divided by the canvas scale. Runs on unscaled time so it keeps pulsing while a message slows the game.
/// </remarks>
public sealed class TutorialPointer : Component
{
    /// <summary>
    /// Words of a message, the window point of what they talk about (null while it is not to be seen), and when
    /// what the message asks for is done (null: never; the ring then stays until the next message).
    /// </summary>
    public readonly List<(string Words, Func<Vector2?> Where, Func<bool>? Done)> Targets = new();

    /// <summary>Whether the running level is the tutorial; read when a message comes.</summary>
    public Func<bool> IsTutorial = static () => DataLoader.Instance?.CurrentLevel?.ActiveLevel.LevelID == 0;

    /// <summary>The ring widget (its node is shown and hidden).</summary>
    public RectNode? Ring;

    private Func<Vector2?>? _target;
    private Func<bool>? _done;
    private float _clock;

    /// <summary>Whether the ring is out, and where its centre is in window pixels.</summary>
    public bool Showing => Ring is { } r && r.Node.Active;

    public TutorialPointer()
    {
        WhileEnabled.On<Events.DialogShow>(h => Events.OnDialogShow += h, h => Events.OnDialogShow -= h, Heard);
    }

    // Toasts (every ship's payout) are no message to point at, and are not made into text here.
    private void Heard(in DialogMessage request, Events.DialogTypes kind)
    {
        if (kind != Events.DialogTypes.Dialog || !IsTutorial()) return;
        string message = request.ToString();
        _target = null;
        _done = null;
        foreach (var (words, where, done) in Targets)
        {
            if (!message.Contains(words, StringComparison.OrdinalIgnoreCase)) continue;
            // Already done when the message comes (a dock bought ahead of the words): nothing to point at.
            if (done?.Invoke() == true) break;
            (_target, _done) = (where, done);
            break;
        }
    }

    protected override void OnLateFrame()
    {
        if (Ring is null) return;
        if (_done?.Invoke() == true) (_target, _done) = (null, null);
        var at = _target?.Invoke();
        bool show = at is not null;
        if (Ring.Node.Active != show) Ring.Node.SetActive(show);
        if (!show) return;
        _clock += GameTime.UnscaledDelta;
        float scale = Canvas.ScaleFor(Input.ScreenSize);
        var p = scale > 0f ? at!.Value / scale : at!.Value;
        Ring.Node.LocalPosition = new Vector3(p.X, p.Y, 0f);
        float pulse = 1f + 0.18f * MathF.Sin(_clock * 6f);
        Ring.Node.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    /// <summary>The window point of a world position, or null when it is behind the camera.</summary>
    public static Vector2? OnScreen(Vector3 world)
    {
        if (Camera.Main is not { } camera) return null;
        var s = camera.WorldToScreen(world);
        return s.Z > 0f ? new Vector2(s.X, s.Y) : null;
    }

    /// <summary>The centre of a widget in window pixels, or null while it is hidden.</summary>
    public static Vector2? OnScreen(Node? widget)
    {
        if (widget is null || !widget.ActiveInScene || widget.GetComponent<RectNode>()?.ScreenRect is not { IsEmpty: false } rect) return null;
        return rect.Center;
    }
}
