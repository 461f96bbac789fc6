using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>The pointer and keys of the current frame.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    public static bool PointerHeld => State.PointerHeld;

    /// <summary>Window pixels, origin top left.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>The primary button went down in this frame.</summary>
    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerReleased => State.PointerReleased;

    public static bool PointerOverUi => State.PointerOverUi;

    /// <summary>The key went down in this frame.</summary>
    public static bool KeyDown(Key key) => State.KeyDown(key);

    public static bool KeyHeld(Key key) => State.KeyHeld(key);

    /// <summary>The window has the keyboard focus and is not minimised (always true without a window).</summary>
    public static bool WindowFocused => State.WindowFocused;

    /// <summary>The window lost the focus or was minimised in this frame.</summary>
    public static bool FocusLost => State.FocusLost;

    /// <summary>Window size in pixels.</summary>
    public static Vector2 ScreenSize => Engine.Current.ScreenSize;
}
