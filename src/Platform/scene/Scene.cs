namespace SunsideDock.Platform;

/// <summary>The nodes of one loaded scene, under an invisible root.</summary>
public sealed class Scene
{
    internal Scene(int number, Engine engine)
    {
        Number = number;
        Root = new Node($"Scene {number}");
        _engine = engine;
    }

    private readonly Engine _engine;
    private Dictionary<Template, NodePool>? _pools;

    internal Engine Engine => _engine;

    public int Number { get; }

    /// <summary>The scene's container; add a scene's top-level nodes here.</summary>
    public Node Root { get; }

    public Node Add(Node node)
    {
        Root.AddChild(node);
        return node;
    }

    public Node CreateNode(string name) => Root.CreateChild(name);

    /// <summary>This scene's pool of copies of <paramref name="template"/>, made on first use.</summary>
    public NodePool Pool(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _pools ??= new Dictionary<Template, NodePool>();
        if (!_pools.TryGetValue(template, out var pool)) _pools.Add(template, pool = new NodePool(template, this));
        return pool;
    }

    /// <summary>The pool <paramref name="node"/> was taken from, or null when it came from none of this scene's.</summary>
    public NodePool? PoolOf(Node node)
    {
        if (_pools is null) return null;
        foreach (var pool in _pools.Values)
            if (pool.Holds(node)) return pool;
        return null;
    }

    /// <summary>The first active component of type <typeparamref name="T"/> in this scene or among the nodes kept across scenes.</summary>
    public T? FindFirst<T>() where T : class =>
        Root.GetComponentInChildren<T>() ?? _engine.Persistent.GetComponentInChildren<T>();

    /// <summary>Every active component of type <typeparamref name="T"/> in the scene and the kept nodes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Root.GetComponentsInChildren(list);
        _engine.Persistent.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The first node with this name anywhere in the scene (depth first), or null.</summary>
    public Node? Find(string name) => Root.FindDeep(name) ?? _engine.Persistent.FindDeep(name);

    /// <summary>Every active node with this tag.</summary>
    public List<Node> FindWithTag(string tag)
    {
        var list = new List<Node>();
        Collect(Root, tag, list);
        Collect(_engine.Persistent, tag, list);
        return list;
    }

    private static void Collect(Node node, string tag, List<Node> into)
    {
        if (!node.ActiveInScene) return;
        if (node.CompareTag(tag)) into.Add(node);
        foreach (var c in node.Children) Collect(c, tag, into);
    }
}
