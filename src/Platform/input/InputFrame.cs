using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>What a host read from its devices (or a test injected) for one frame.</summary>
public struct InputFrame
{
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition;
    public bool PointerHeld;
    /// <summary>The primary button went down during the frame, even if it is already up again.</summary>
    public bool PointerPressed;
    /// <summary>Keys held at the end of the frame, one bit per <see cref="Key"/>.</summary>
    public ulong KeysHeld;
    /// <summary>Keys that went down during the frame, even if released again.</summary>
    public ulong KeysPressed;
    /// <summary>The window does not have the keyboard focus (false by default, so a frame built by hand is focused).</summary>
    public bool WindowUnfocused;
    /// <summary>The window is minimised (iconified).</summary>
    public bool WindowMinimised;

    public static ulong Bit(Key key) => 1UL << (int)key;
}
