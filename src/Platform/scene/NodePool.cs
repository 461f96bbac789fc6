using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// Copies of one template that are given back instead of destroyed, for things spawned often and briefly, so a
/// steady stream of them builds nothing once the pool has grown to the most that are out at once.
/// </summary>
/// <remarks>
/// A copy given back goes back at the end of the frame it is due, when a destroy would have happened, and waits in
/// the scene switched off. Taking it switches it on again: its components see OnDisabled as it goes back and
/// OnEnabled as it comes out, while OnCreated and OnFirstFrame run once, after the first build (components that are
/// <see cref="IPooled"/> get their first frame again with every life, and put themselves back as they go). On the way back
/// the pool stops every tween on the copy and its descendants and puts it back under the scene root; on the way
/// out it sets the root's position and rotation and the scale the template built. Anything else a caller changes
/// on a copy (texts, colours, children switched off, component fields) is the caller's to set again after every
/// take, so only templates whose components keep no state of their own across a life belong in a pool. A pool
/// belongs to its scene and ends with it.
/// </remarks>
public sealed class NodePool
{
    private readonly Template _template;
    private readonly Scene _scene;
    private readonly Stack<Node> _idle = new();

    // Per copy, odd while out and even while back; a return carries the number it was given with, so a return
    // scheduled in an earlier life of the copy cannot take back its next life.
    private readonly Dictionary<Node, int> _lives = new();
    private Vector3 _builtScale = Vector3.One;
    private Vector3 _builtPosition;
    private Quaternion _builtRotation = Quaternion.Identity;
    private readonly List<IPooled> _pooled = new();
    private readonly List<IBuiltAhead> _ahead = new();

    internal NodePool(Template template, Scene scene)
    {
        _template = template;
        _scene = scene;
    }

    /// <summary>Copies waiting to be taken.</summary>
    public int Idle => _idle.Count;

    /// <summary>Copies this pool holds, out or waiting.</summary>
    public int Count => _lives.Count;

    /// <summary>Whether <paramref name="node"/> is one of this pool's copies, out or waiting.</summary>
    public bool Holds(Node node) => _lives.ContainsKey(node);

    /// <summary>A waiting copy switched on at this world pose, or a new one when none waits.</summary>
    public Node Take(Vector3 position, Quaternion rotation)
    {
        if (TryReuse(out var node))
        {
            node.LocalScale = _builtScale;
            node.Position = position;
            node.Rotation = rotation;
            node.SetActive(true);
            return node;
        }
        var fresh = Build();
        _lives.Add(fresh, 1);
        var root = _scene.Root;
        fresh.LocalPosition = root.InverseTransformPoint(position);
        fresh.LocalRotation = Quaternion.Inverse(root.Rotation) * rotation;
        root.AddChild(fresh);
        return fresh;
    }

    /// <summary>
    /// A waiting copy, or a new one, switched on under <paramref name="parent"/> with the local position, rotation
    /// and scale the template built (for widgets, whose place is their parent's layout).
    /// </summary>
    public Node Take(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (TryReuse(out var node))
        {
            node.SetParent(parent);
            node.LocalPosition = _builtPosition;
            node.LocalRotation = _builtRotation;
            node.LocalScale = _builtScale;
            node.SetActive(true);
            return node;
        }
        var fresh = Build();
        _lives.Add(fresh, 1);
        parent.AddChild(fresh);
        return fresh;
    }

    /// <summary>The next waiting copy, its new life begun (still switched off); copies destroyed while waiting are dropped.</summary>
    private bool TryReuse(out Node node)
    {
        while (_idle.TryPop(out node!))
        {
            if (node.IsGone)
            {
                _lives.Remove(node);
                continue;
            }
            _lives[node]++;
            RestartLives(node);
            return true;
        }
        node = null!;
        return false;
    }

    private Node Build()
    {
        var fresh = _template.Build();
        _builtScale = fresh.LocalScale;
        _builtPosition = fresh.LocalPosition;
        _builtRotation = fresh.LocalRotation;
        return fresh;
    }

    /// <summary>Takes the copy back after <paramref name="seconds"/> of game time, at the end of that frame.</summary>
    public void GiveBack(Node node, float seconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!_lives.TryGetValue(node, out int life)) throw new ArgumentException($"'{node.Name}' did not come from this pool", nameof(node));
        if (life % 2 == 0) throw new InvalidOperationException($"'{node.Name}' is already back in its pool");
        if (node.IsGone) return;
        _scene.Engine.ScheduleReturn(node, seconds, this, life);
    }

    internal void TakeBack(Node node, int life)
    {
        if (node.IsGone || !_lives.TryGetValue(node, out int now) || now != life) return;
        _lives[node] = life + 1;
        StopTweens(_scene.Engine.Tweens, node);
        if (node.Parent != _scene.Root) node.SetParent(_scene.Root);
        node.SetActive(false);
        _pooled.Clear();
        node.GetComponentsInChildren(_pooled, includeInactive: true);
        for (int i = 0; i < _pooled.Count; i++) _pooled[i].OnReturned();
        _pooled.Clear();
        _idle.Push(node);
    }

    /// <summary>
    /// Builds copies until <paramref name="count"/> are held, waiting switched off under the scene root; none of
    /// their components runs until a take, but their physics bodies and shapes are built ahead (parked, out of
    /// the simulation), and so are the buffers of components that are <see cref="IBuiltAhead"/>. For a level that knows how many it will have out at once, so that play never builds one.
    /// </summary>
    public void Prewarm(int count)
    {
        while (_lives.Count < count)
        {
            var fresh = Build();
            fresh.Active = false;
            _scene.Root.AddChild(fresh);
            _scene.Engine.Physics.Prime(fresh);
            fresh.GetComponentsInChildren(_ahead, includeInactive: true);
            foreach (var c in _ahead) c.BuildAhead();
            _ahead.Clear();
            // Even: waiting in the pool; the first take makes it odd, as for a copy that has been back.
            _lives.Add(fresh, 0);
            _idle.Push(fresh);
        }
    }

    private void RestartLives(Node node)
    {
        _pooled.Clear();
        node.GetComponentsInChildren(_pooled, includeInactive: true);
        for (int i = 0; i < _pooled.Count; i++)
            if (_pooled[i] is Component c) c.Started = false;
        _pooled.Clear();
    }

    private static void StopTweens(TweenRunner tweens, Node node)
    {
        tweens.KillAll(node);
        for (int i = 0; i < node.ChildCount; i++) StopTweens(tweens, node.GetChild(i));
    }
}
