using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// The window as the game sees it: whether it should be fullscreen, and where it was last as a window. The game sets
/// <see cref="Fullscreen"/>; the desktop host puts a change into effect before the next frame and, when the player
/// toggles it with F11, writes the new state back here. <see cref="WindowedBounds"/> is kept up to date by the host
/// while the window is not fullscreen, so the game can remember it for the next run. Without a window (the headless
/// host) the values are only stored.
/// </summary>
public static class GameWindow
{
    private sealed class State
    {
        public bool Fullscreen;
        public int Version;
        public WindowBounds? Windowed;
    }

    public static bool Fullscreen
    {
        get => EngineLocal<State>.Value.Fullscreen;
        set
        {
            var s = EngineLocal<State>.Value;
            if (s.Fullscreen == value) return;
            s.Fullscreen = value;
            s.Version++;
        }
    }

    /// <summary>Goes up with every change of <see cref="Fullscreen"/>.</summary>
    public static int Version => EngineLocal<State>.Value.Version;

    /// <summary>Position and size in screen pixels the last time the window was not fullscreen; null until known.</summary>
    public static WindowBounds? WindowedBounds
    {
        get => EngineLocal<State>.Value.Windowed;
        set => EngineLocal<State>.Value.Windowed = value;
    }
}

/// <summary>A window's top-left corner and size in screen pixels.</summary>
public readonly record struct WindowBounds(Vector2 Position, Vector2 Size);
