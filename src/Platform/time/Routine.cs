namespace SunsideDock.Platform;

/// <summary>
/// A handle to a running timed routine. Routines are recycled once they end, so the handle is a small value tied
/// to its own routine: once that one has ended it reads as not running, and stopping through it reaches nothing
/// else. Stopping one that has ended does nothing; <c>default</c> is a routine that has already ended.
/// </summary>
public readonly struct Routine
{
    private readonly RoutineCore? _core;
    private readonly int _generation;

    internal Routine(RoutineCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    public bool IsRunning => _core is { } c && c.Generation == _generation && c.IsRunning;

    public void Stop()
    {
        if (_core is { } c && c.Generation == _generation) c.Stop();
    }
}

/// <summary>One routine's state; <see cref="Generation"/> tells its lives apart.</summary>
internal sealed class RoutineCore
{
    internal int Generation;
    internal Component? Owner;
    internal IEnumerator<Wait>? Body;
    internal Wait Current;
    internal long YieldFrame;
    internal double Due;
    internal bool IsRunning;

    /// <summary>In the runner's end-of-frame list, which may still name it after it has ended.</summary>
    internal bool AwaitsEnd;

    /// <summary>Ended and out of the runner's main list while still named in the end-of-frame list.</summary>
    internal bool Orphaned;

    internal void Begin(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        IsRunning = true;
        Current = default;
        YieldFrame = 0;
        Due = 0;
    }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Body?.Dispose();
        Body = null;
    }

    /// <summary>Lets go of what the ended routine referred to.</summary>
    internal void Clear()
    {
        Owner = null;
        Body = null;
        Current = default;
    }
}
