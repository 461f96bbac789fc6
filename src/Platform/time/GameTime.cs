namespace SunsideDock.Platform;

/// <summary>The frame's clocks. Game time is real time (clamped) times the global <see cref="Scale"/>.</summary>
public static class GameTime
{
    /// <summary>Game seconds of this frame (0 while the game speed is 0).</summary>
    public static float Delta => Engine.Current.Clock.Delta;

    /// <summary>Real seconds of this frame, clamped to 1/3 s.</summary>
    public static float UnscaledDelta => Engine.Current.Clock.UnscaledDelta;

    /// <summary>The global game speed: 1 normally. It survives scene loads. Negative values are taken as 0.</summary>
    public static float Scale
    {
        get => Engine.Current.Clock.Scale;
        set => Engine.Current.Clock.Scale = value;
    }

    /// <summary>Game seconds since the engine started.</summary>
    public static double Time => Engine.Current.Clock.Time;

    /// <summary>Real seconds since the engine started.</summary>
    public static double UnscaledTime => Engine.Current.Clock.UnscaledTime;

    /// <summary>Number of the current frame, counting from 1.</summary>
    public static long Frame => Engine.Current.Clock.Frame;

    /// <summary>The fixed physics step in game seconds.</summary>
    public const float FixedStep = 1f / 60f;
}

/// <summary>Engine-owned clock state behind <see cref="GameTime"/>.</summary>
public sealed class FrameClock
{
    public const float MaxRealDelta = 1f / 3f;
    private float _scale = 1f;

    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long Frame { get; private set; }

    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDelta = Math.Min(realDelta, MaxRealDelta);
        Delta = UnscaledDelta * _scale;
        Time += Delta;
        UnscaledTime += UnscaledDelta;
        Frame++;
    }
}
