namespace SunsideDock.Platform;

/// <summary>
/// State that behaves like a static for the running game but belongs to one engine, so that several engines
/// (parallel tests, a bot beside a test) never see each other's subscribers or singletons.
/// </summary>
public static class EngineLocal<T> where T : class, new()
{
    private static readonly int Slot = EngineLocals.NextSlot();

    /// <summary>The engine's instance, made on first use.</summary>
    public static T Value => Engine.Current.Locals.Get<T>(Slot);

    /// <summary>The engine's instance, or null when no engine is running on this thread.</summary>
    public static T? ValueOrNull => Engine.CurrentOrNull?.Locals.Get<T>(Slot);
}

internal sealed class EngineLocals
{
    private static int _slots;
    private object?[] _values = new object?[16];

    internal static int NextSlot() => Interlocked.Increment(ref _slots) - 1;

    internal T Get<T>(int slot) where T : class, new()
    {
        if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        return (T)(_values[slot] ??= new T());
    }
}
