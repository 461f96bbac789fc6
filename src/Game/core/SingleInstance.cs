using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// The "one live instance" rule of the game's singletons, kept per running engine. An instance whose node has
/// been destroyed (its scene is gone) no longer counts as live.
/// </summary>
public static class SingleInstance<T> where T : Component
{
    private sealed class Slot { public T? Instance; }

    public static T? Live
    {
        get
        {
            var slot = EngineLocal<Slot>.Value;
            if (slot.Instance is { } i && (!i.HasNode || i.Node.IsGone)) slot.Instance = null;
            return slot.Instance;
        }
    }

    /// <summary>Makes <paramref name="candidate"/> the instance unless another live one exists; false means the caller should stand down.</summary>
    public static bool Claim(T candidate)
    {
        var live = Live;
        if (live is not null && live != candidate) return false;
        EngineLocal<Slot>.Value.Instance = candidate;
        return true;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the one held.</summary>
    public static void Release(T instance)
    {
        var slot = EngineLocal<Slot>.Value;
        if (slot.Instance == instance) slot.Instance = null;
    }
}
