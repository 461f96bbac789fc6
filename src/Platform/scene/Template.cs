using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>An object template: builds a fresh hierarchy with its design-time values each time it is spawned.</summary>
public sealed class Template
{
    private readonly Action<Node> _build;

    public Template(string name, Action<Node> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a detached copy; nothing on it runs until it joins a live scene.</summary>
    public Node Build()
    {
        var root = new Node(Name);
        _build(root);
        return root;
    }
}

/// <summary>Instantiation and destruction of nodes.</summary>
public static class Spawner
{
    /// <summary>Builds the template under <paramref name="parent"/> (the scene root when null); the whole copy is created, then enabled.</summary>
    public static Node Spawn(Template template, Node? parent = null)
    {
        var node = template.Build();
        (parent ?? Engine.Current.Scene.Root).AddChild(node);
        return node;
    }

    /// <summary>Builds the template at a world position and rotation.</summary>
    public static Node Spawn(Template template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var node = template.Build();
        var p = parent ?? Engine.Current.Scene.Root;
        node.LocalPosition = p.InverseTransformPoint(position);
        node.LocalRotation = Quaternion.Inverse(p.Rotation) * rotation;
        p.AddChild(node);
        return node;
    }

    /// <summary>
    /// Gives a copy taken from one of the scene's pools back to it after <paramref name="seconds"/> of game time, at
    /// the end of that frame; destroys anything else, as <see cref="Destroy"/> would.
    /// </summary>
    public static void Release(Node? node, float seconds = 0f)
    {
        if (node is null || node.IsDestroyed) return;
        if (Engine.Current.Scene.PoolOf(node) is { } pool) pool.GiveBack(node, seconds);
        else Engine.Current.ScheduleDestroy(node, seconds);
    }

    /// <summary>Destroys the node and its subtree after <paramref name="seconds"/> of game time, at the end of that frame.</summary>
    public static void Destroy(Node? node, float seconds = 0f)
    {
        if (node is null || node.IsDestroyed) return;
        Engine.Current.ScheduleDestroy(node, seconds);
    }
}
