namespace SunsideDock.Platform;

/// <summary>A running timed routine. Stopping one that has ended does nothing.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator<Wait>? body)
    {
        Owner = owner;
        Body = body;
        IsRunning = body is not null;
    }

    internal readonly Component? Owner;
    internal IEnumerator<Wait>? Body;
    internal Wait Current;
    internal long YieldFrame;
    internal double Due;

    public bool IsRunning { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Body?.Dispose();
        Body = null;
    }
}
