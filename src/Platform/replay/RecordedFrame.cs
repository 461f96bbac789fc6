using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>One frame as the host ran it: the real seconds it handed the engine, the window size and the input.</summary>
public struct RecordedFrame
{
    /// <summary>Real seconds, exactly as the host passed them (before the engine's clamp).</summary>
    public float RealDelta;
    /// <summary>Window pixels; pointer positions and picking are relative to it.</summary>
    public Vector2 ScreenSize;
    public InputFrame Input;
}
