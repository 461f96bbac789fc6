using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Makes a volume row's bar a slider: a press on it (or just above or below it) sets the volume to the pressed point,
/// dragging follows the pointer, and letting go saves the value.
/// </summary>
public sealed class VolumeSlider : Component
{
    /// <summary>Window pixels above and below the thin bar that still catch a press.</summary>
    public const float GrabMargin = 18f;

    public GUIManagerSettings? Settings;
    public GUIManagerSettings.Row Row;

    private RectNode? _rect;
    private bool _dragging;

    public bool IsDragging => _dragging;

    protected override void OnCreated() => _rect = GetComponent<RectNode>();

    protected override void OnDisabled() => _dragging = false;

    protected override void OnFrame()
    {
        if (Settings is null || _rect?.ScreenRect is not { } rect || rect.Width <= 0f) return;
        var p = Input.PointerPosition;
        if (Input.PointerPressed && p.X >= rect.X - GrabMargin && p.X <= rect.X + rect.Width + GrabMargin &&
            p.Y >= rect.Y - GrabMargin && p.Y <= rect.Y + rect.Height + GrabMargin)
            _dragging = true;
        if (!_dragging) return;

        float volume = Math.Clamp((p.X - rect.X) / rect.Width, 0f, 1f);
        bool letGo = !Input.PointerHeld;
        Settings.SetVolume(Row, volume, save: letGo);
        if (letGo) _dragging = false;
        else Cursor.RequestGrab();
    }
}
