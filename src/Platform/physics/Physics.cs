using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>The physics world of the engine running on the calling thread.</summary>
public static class Physics
{
    /// <summary>World units per second²; (0, -9.81, 0) until a scene sets its own. Setting it wakes every dynamic body.</summary>
    public static Vector3 Gravity
    {
        get => Engine.Current.Physics.Gravity;
        set => Engine.Current.Physics.Gravity = value;
    }

    /// <summary>The nearest solid, enabled collider along the ray within <paramref name="maxDistance"/> world units (triggers are skipped).</summary>
    public static bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) =>
        Engine.Current.Physics.Raycast(ray, maxDistance, out hit);

    /// <summary>The nearest solid, enabled collider anywhere along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit) =>
        Engine.Current.Physics.Raycast(ray, float.PositiveInfinity, out hit);

    /// <summary>The nearest solid, enabled collider from <paramref name="origin"/> along <paramref name="direction"/> (need not be normalised).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Engine.Current.Physics.Raycast(new Ray(origin, direction), maxDistance, out hit);
}
