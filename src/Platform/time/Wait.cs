namespace SunsideDock.Platform;

/// <summary>What a routine waits for before it goes on. Immutable; yield one from an <c>IEnumerator&lt;Wait&gt;</c>.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, Routine }

    internal readonly Kind What;
    internal readonly double Amount;
    internal readonly Func<bool>? Condition;
    internal readonly Routine Other;

    private Wait(Kind kind, double amount = 0, Func<bool>? condition = null, Routine other = default)
    {
        What = kind;
        Amount = amount;
        Condition = condition;
        Other = other;
    }

    /// <summary>Goes on in the next frame, after the frame steps.</summary>
    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Goes on in the first later frame by which this much game time has passed; never while the game speed is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, Math.Max(0f, seconds));

    /// <summary>Like <see cref="Seconds"/> but in real time, unaffected by the game speed.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, Math.Max(0f, seconds));

    /// <summary>Goes on at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Checked once a frame from the next frame on; goes on when it is true.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Goes on once the other routine has ended (checked each frame).</summary>
    public static Wait For(Routine routine) => new(Kind.Routine, other: routine);
}
