using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>The engine's rigid-body world. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}

/// <summary>What a ray cast found: the collider's node, the point and the distance along the ray.</summary>
public readonly record struct RaycastHit(Node Node, Vector3 Point, Vector3 Normal, float Distance);
