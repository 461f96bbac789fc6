using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>Small builders for physics scenes driven through a real headless host.</summary>
internal static class PhysicsFixture
{
    /// <summary>A host whose scene 0 is built by <paramref name="build"/>; the first frame (one physics step) has run.</summary>
    public static HeadlessHost Host(Action<Scene> build, int seed = 1, Action<Scene>? scene1 = null)
    {
        var catalog = new SceneCatalog().Add(0, build);
        if (scene1 is not null) catalog.Add(1, scene1);
        var host = new HeadlessHost(catalog, seed: seed);
        host.Step();
        return host;
    }

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public static Node Floor(Node parent, float topY = 0f, float width = 40f, string name = "Floor")
    {
        var floor = parent.CreateChild(name);
        floor.Position = new Vector3(0f, topY - 0.5f, 0f);
        floor.Add(new BoxCollider { Size = new Vector3(width, 1f, width) });
        return floor;
    }

    /// <summary>A dynamic unit crate (mass 1, no damping) at <paramref name="position"/>.</summary>
    public static Node Crate(Node parent, Vector3 position, string name = "Crate", float size = 1f, string tag = "Box")
    {
        var crate = parent.CreateChild(name);
        crate.Tag = tag;
        crate.Position = position;
        crate.Add(new RigidBody { Damping = 0f, AngularDamping = 0f });
        crate.Add(new BoxCollider { Size = new Vector3(size) });
        return crate;
    }

    public static PhysicsWorld World(this HeadlessHost host) => host.Engine.Physics;

    public static Node Node(this HeadlessHost host, string name) =>
        host.Scene.Find(name) ?? throw new InvalidOperationException($"No node '{name}'.");
}

/// <summary>Records contact callbacks.</summary>
internal sealed class ContactLog : Component, IContactHandler
{
    public readonly List<Node> Others = new();
    public Action<Node>? Then;

    public void OnContact(Node other)
    {
        Others.Add(other);
        Then?.Invoke(other);
    }
}

/// <summary>Records trigger callbacks.</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    public readonly List<Node> Entered = new();
    public readonly List<Node> Exited = new();
    public Action<Node>? Then;

    public void OnTriggerEnter(Node other)
    {
        Entered.Add(other);
        Then?.Invoke(other);
    }

    public void OnTriggerExit(Node other) => Exited.Add(other);
}
