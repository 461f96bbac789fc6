namespace SunsideDock.Platform;

/// <summary>
/// Counts, per engine, the changes that can alter what a pass over the whole tree would find or the order it would
/// find it in: a drawable component going live or not (it says so itself) and a node moving to another parent. A pass
/// that keeps what it found can then look again only when the count has moved.
/// </summary>
internal sealed class TreeShape
{
    public int Version;

    /// <summary>Notes a change in the calling thread's engine (none running: nothing to note).</summary>
    public static void Changed()
    {
        if (EngineLocal<TreeShape>.ValueOrNull is { } shape) shape.Version++;
    }
}
