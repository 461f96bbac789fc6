/*
 * Finds by reflection which frame hooks a component type overrides and caches the flags per type,
 * so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SunsideDock.Platform;

/// <summary>Which frame hooks a component type overrides; a component with none of them never enters the frame lists.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    LateFrame = 4,
}

internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> Known = new();
    private static readonly Func<Type, FrameHooks> Inspect = InspectType;

    /// <summary>
    /// Threads racing on a new type may both inspect it, but they compute equal flags.
    /// </summary>
    public static FrameHooks For(Type type) => Known.GetOrAdd(type, Inspect);

    private static FrameHooks InspectType(Type type)
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, "OnFirstFrame")) hooks |= FrameHooks.FirstFrame;
        // Bits combine: overriding only OnFrame and OnLateFrame gives 2 | 4 = 6.
        if (Overrides(type, "OnFrame")) hooks |= FrameHooks.Frame;
        if (Overrides(type, "OnLateFrame")) hooks |= FrameHooks.LateFrame;
        return hooks;
    }

    /// <summary>
    /// The lookup returns the most derived parameterless method, so an override inherited from an
    /// intermediate base class counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
