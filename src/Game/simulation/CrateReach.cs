using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// Which crate a press at a screen point takes: the crate the pointer's ray meets, or, when the ray meets nothing
/// that takes presses, the nearest crate that can be dragged whose centre lies within <see cref="Reach"/> of the
/// point where the ray meets the play plane. Crates drift, and a press aimed at one a moment ago lands a little
/// behind it; the reach forgives that without ever taking a press meant for a dock.
/// </summary>
/// <remarks>
/// Allocation-free: the crates that can be dragged keep themselves in a list of the engine's own while their
/// <see cref="MouseCollect"/> is on.
/// </remarks>
public static class CrateReach
{
    /// <summary>World units on the play plane from a crate's centre within which a press still takes it (a crate is 1.5 wide).</summary>
    public const float Reach = 1.4f;

    private static readonly HitPlane PlayPlane = new(Vector3.UnitY, Vector3.Zero);

    private sealed class Live
    {
        public readonly List<MouseCollect> Parts = new(256);
        public readonly List<IPointerPress> Handlers = new(4);
    }

    internal static void Add(MouseCollect part) => EngineLocal<Live>.Value.Parts.Add(part);

    internal static void Remove(MouseCollect part) => EngineLocal<Live>.Value.Parts.Remove(part);

    /// <summary>The crate part a press at <paramref name="screenPoint"/> would take, or null.</summary>
    public static MouseCollect? At(Vector2 screenPoint)
    {
        if (Camera.Main is not { } camera) return null;
        var ray = camera.ScreenRay(screenPoint);
        var live = EngineLocal<Live>.Value;
        if (Physics.Raycast(ray, camera.Far, out var hit))
        {
            if (hit.Node.GetComponent<MouseCollect>() is { IsActiveAndEnabled: true } direct) return direct;
            if (TakesPresses(hit.Node, live.Handlers)) return null;
        }
        if (!PlayPlane.Raycast(ray, out float distance)) return null;
        var at = ray.GetPoint(distance);
        MouseCollect? nearest = null;
        float best = Reach * Reach;
        foreach (var part in live.Parts)
        {
            if (!part.IsActiveAndEnabled) continue;
            var p = part.Node.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z, d = dx * dx + dz * dz;
            if (d > best) continue;
            best = d;
            nearest = part;
        }
        return nearest;
    }

    /// <summary>True while some crate follows the pointer.</summary>
    public static bool AnyFollowing()
    {
        foreach (var part in EngineLocal<Live>.Value.Parts)
            if (part.Follow && part.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool TakesPresses(Node node, List<IPointerPress> handlers)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            handlers.Clear();
            n.GetComponents(handlers);
            if (handlers.Count > 0) return true;
        }
        return false;
    }
}
