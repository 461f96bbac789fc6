namespace SunsideDock.Platform;

/// <summary>
/// The frame-rate policy the game asks for: vertical sync and a target rate. The desktop host applies a change
/// before the next frame; the headless host runs at its fixed frame time whatever is asked.
/// </summary>
public static class FrameRate
{
    private sealed class Policy
    {
        public int VSyncCount = 1;
        public int Target = 60;
        public int Version;
    }

    /// <summary>Screen refreshes per frame: 0 turns vertical sync off, 1 (or more) waits for every refresh.</summary>
    public static int VSyncCount
    {
        get => EngineLocal<Policy>.Value.VSyncCount;
        set
        {
            var p = EngineLocal<Policy>.Value;
            value = Math.Max(0, value);
            if (p.VSyncCount == value) return;
            p.VSyncCount = value;
            p.Version++;
        }
    }

    /// <summary>Frames per second the loop is held to; 0 or less leaves the pace to vertical sync alone.</summary>
    public static int Target
    {
        get => EngineLocal<Policy>.Value.Target;
        set
        {
            var p = EngineLocal<Policy>.Value;
            value = Math.Max(0, value);
            if (p.Target == value) return;
            p.Target = value;
            p.Version++;
        }
    }

    /// <summary>Goes up with every change, so a host can tell whether it has something to apply.</summary>
    public static int Version => EngineLocal<Policy>.Value.Version;
}
