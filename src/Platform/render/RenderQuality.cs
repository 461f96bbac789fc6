namespace SunsideDock.Platform;

/// <summary>
/// The picture-quality choices game code may change while the game runs. The desktop host hands a change to its
/// renderer before the next frame (<see cref="RaylibRenderer.AntiAliasing"/>); without a window the value is only
/// stored. Multisampling is the window's own and cannot be switched to or from here: asking for it, or away from
/// it, waits for the next start.
/// </summary>
public static class RenderQuality
{
    private sealed class State
    {
        public AntiAliasing AntiAliasing = AntiAliasing.Auto;
        public int Version;
    }

    public static AntiAliasing AntiAliasing
    {
        get => EngineLocal<State>.Value.AntiAliasing;
        set
        {
            var s = EngineLocal<State>.Value;
            if (s.AntiAliasing == value) return;
            s.AntiAliasing = value;
            s.Version++;
        }
    }

    /// <summary>Goes up with every change.</summary>
    public static int Version => EngineLocal<State>.Value.Version;
}
