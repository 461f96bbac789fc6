namespace SunsideDock.Platform;

/// <summary>Hands work from other threads (service callbacks) to the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly Engine _engine;

    public MainThreadQueue(Engine engine) => _engine = engine;

    /// <summary>Safe from any thread; the action runs at the input phase of the next frame.</summary>
    public void Post(Action action) => _engine.Post(action);

    /// <summary>The queue of the engine running on the calling thread.</summary>
    public static MainThreadQueue ForCurrent() => new(Engine.Current);
}
