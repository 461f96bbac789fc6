using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>The engine's input for the current frame, with the edges worked out.</summary>
public sealed class InputState
{
    private ulong _held, _down, _prevHeld;
    private bool _prevPointer;
    private bool _prevAway = true; // a window that never had the focus has not lost it

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Set by the widget pass: the pointer is over a widget that takes pointer input.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>The window has the keyboard focus and is not minimised.</summary>
    public bool WindowFocused { get; private set; } = true;
    public bool WindowMinimised { get; private set; }
    /// <summary>The window lost the focus or was minimised in this frame (once per going away, not while it stays away).</summary>
    public bool FocusLost { get; private set; }

    internal void Begin(in InputFrame frame)
    {
        PointerPosition = frame.PointerPosition;
        PointerPressed = frame.PointerPressed || (frame.PointerHeld && !_prevPointer);
        PointerReleased = _prevPointer && !frame.PointerHeld || (frame.PointerPressed && !frame.PointerHeld);
        PointerHeld = frame.PointerHeld;
        _prevPointer = frame.PointerHeld;

        _down = frame.KeysPressed | (frame.KeysHeld & ~_prevHeld);
        _held = frame.KeysHeld;
        _prevHeld = frame.KeysHeld;

        bool away = frame.WindowUnfocused || frame.WindowMinimised;
        FocusLost = away && !_prevAway;
        _prevAway = away;
        WindowFocused = !away;
        WindowMinimised = frame.WindowMinimised;
    }

    /// <summary>
    /// Whether the window counts as away before the next frame, so that the next frame's focus is no edge when it
    /// stays as it is.
    /// </summary>
    internal void SetPreviousAway(bool away) => _prevAway = away;

    internal bool PreviousPointerHeld => _prevPointer;

    internal bool PreviousAway => _prevAway;

    internal ulong PreviousKeysHeld => _prevHeld;

    /// <summary>What the next frame's edges are worked out against.</summary>
    internal void SetPrevious(bool pointerHeld, ulong keysHeld)
    {
        _prevPointer = pointerHeld;
        _prevHeld = keysHeld;
    }

    public bool KeyDown(Key key) => (_down & InputFrame.Bit(key)) != 0;

    public bool KeyHeld(Key key) => (_held & InputFrame.Bit(key)) != 0;
}
