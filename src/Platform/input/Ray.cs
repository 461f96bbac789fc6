using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>A half-line; <see cref="Direction"/> is normalised.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An infinite plane for pointer work (dragging on the play plane).</summary>
public readonly struct HitPlane
{
    public HitPlane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }
    public float Distance { get; }

    /// <summary>The distance along the ray to the plane; false when the ray is parallel or the plane is behind it.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        float denom = Vector3.Dot(Normal, ray.Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = -(Vector3.Dot(Normal, ray.Origin) + Distance) / denom;
        return distance >= 0f;
    }
}
