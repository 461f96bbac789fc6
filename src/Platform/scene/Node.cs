using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// A scene object: a name, a tag, activation, a place in the hierarchy, a transform and components.
/// </summary>
/// <remarks>
/// A node made with <c>new</c> is detached: nothing on it runs until it is added under a node of a live scene
/// (or spawned, or built into a scene). Transforms are y-up; rotations are quaternions, Euler helpers are in
/// degrees and apply Z, then X, then Y.
/// </remarks>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _active = true;
    private bool _activeInScene;
    private bool _isLiveRoot;
    private int _shapeVersion;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private Matrix4x4 _inverseWorld = Matrix4x4.Identity;
    private bool _inverseStale = true;   // _inverseWorld is only good while the world matrix is clean and this is false
    private bool _matrixToBuild;         // _world holds only the translation of a pose SetWorldPose set; WorldMatrix builds the rest

    // The local pose of a world pose SetWorldPose set is worked out only when something needs it: a read of it, or a
    // change to this node or the one above (made before that change, against the parent's pose as it was). A
    // frame's write-back of every moving body then never touches the nodes above them.
    private bool _localToBuild;

    // Set while bodies follow this node: its first move since the physics world last looked is reported, so the
    // world never compares every body's node before a step.
    internal PoseSync? PoseWatcher;
    internal int WatchedBodies;
    internal bool PoseMoveReported;

    // What a body's pose write needs from the nodes above (their scale, and whether one carries a body), kept from
    // the last write until something above moves, changes or starts or stops carrying a body.
    private Vector3 _scaleAbove;
    private bool _evenAbove, _bodyAbove, _aboveKnown;

    // Every child is dirty: marking this node dirty need not visit them (a child that is computed clears it).
    private bool _childrenDirty;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>A label for searches and contact checks ("Box" for crates). Empty when untagged.</summary>
    public string Tag { get; set; } = "";

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Gives the child list room for <paramref name="count"/> children, for a node that takes children in play
    /// (a hold, a rack) and should not grow its list then. More still fit; the list grows as before.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own activation switch.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            ShapeChanged();
            RefreshActivation();
        }
    }

    public void SetActive(bool value) => Active = value;

    /// <summary>Active itself, all its ancestors active, and part of a live scene.</summary>
    public bool ActiveInScene => _activeInScene;

    /// <summary>Set once destruction has been carried out.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Set when a destroy has been requested and is due at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True once destroyed or about to be: such a node gets no more frame calls.</summary>
    public bool IsGone => IsDestroyed || IsDestroyPending;

    internal bool IsLiveRoot
    {
        get => _isLiveRoot;
        set
        {
            _isLiveRoot = value;
            RefreshActivation();
        }
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Makes a new child with the given name.</summary>
    public Node CreateChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    public void AddChild(Node child) => child.SetParent(this);

    /// <summary>Moves this node under <paramref name="parent"/> (null: detach). Keeps the local transform unless asked to keep the world one.</summary>
    public void SetParent(Node? parent, bool keepWorldTransform = false)
    {
        if (parent == _parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot be its own ancestor.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldTransform)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        BuildLocal();
        _parent?.ShapeChanged();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        parent?.ShapeChanged();
        TreeShape.Changed();
        MarkDirty(force: true);

        if (keepWorldTransform)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        RefreshActivation();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>The first child with the given name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        // Walks the path's parts as spans: lookups run per frame in game code, so they make no strings.
        var node = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (var c in node._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            node = next;
            if (slash < 0) return node;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first node of this subtree (this one included) with the given name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindDeep(name) is { } found) return found;
        return null;
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = _parent; p is not null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component, configured beforehand (<c>node.Add(new Maker { Price = 4 })</c>). On a live active node it is created and enabled at once.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.HasNode) throw new InvalidOperationException($"{component.GetType().Name} is already on a node.");
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        ShapeChanged();
        if (_activeInScene)
        {
            CreateIfNeeded(component);
            RefreshComponent(component);
        }
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => Add(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>On this node, then up through its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
            if (n.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>On this node, then through its descendants depth first; inactive nodes only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_active) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_active) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) ShapeChanged();
    }

    /// <summary>
    /// Changes whenever a node or component is added to or removed from this subtree, or a node in it is switched
    /// on or off (its transforms aside): what a search of it found stays good while this reads the same.
    /// </summary>
    public int ShapeVersion => _shapeVersion;

    // Every node above sees the change too, so a search cached on any of them knows to look again.
    private void ShapeChanged()
    {
        for (var n = this; n is not null; n = n._parent) n._shapeVersion++;
    }

    // ---------------------------------------------------------------- activation

    private bool ComputeActiveInScene() => _active && (_parent is null ? _isLiveRoot : _parent._activeInScene);

    /// <summary>Recomputes activation for this subtree and makes the lifecycle calls in batches.</summary>
    internal void RefreshActivation()
    {
        if (IsDestroyed) return;
        bool now = ComputeActiveInScene();
        if (now == _activeInScene) return;

        var changed = RentList();
        try
        {
            RefreshActivation(now, changed);
        }
        finally
        {
            ReturnList(changed);
        }
    }

    private void RefreshActivation(bool now, List<Node> changed)
    {
        CollectActivationChange(now, changed);

        if (now)
        {
            // The whole batch is created before any of it is enabled.
            foreach (var n in changed)
                for (int i = 0; i < n._components.Count; i++)
                    if (n._activeInScene) n.CreateIfNeeded(n._components[i]);
            foreach (var n in changed)
                for (int i = 0; i < n._components.Count; i++)
                    n.RefreshComponent(n._components[i]);
        }
        else
        {
            foreach (var n in changed)
            {
                for (int i = 0; i < n._components.Count; i++)
                    n.RefreshComponent(n._components[i]);
                for (int i = 0; i < n._components.Count; i++)
                    Engine.CurrentOrNull?.Routines.StopAll(n._components[i]);
            }
        }
    }

    private void CollectActivationChange(bool now, List<Node> changed)
    {
        bool mine = _active && (_parent is null ? _isLiveRoot : now);
        if (mine == _activeInScene) return;
        _activeInScene = mine;
        changed.Add(this);
        foreach (var c in _children)
            if (c._active) c.CollectActivationChange(mine, changed);
    }

    private void CreateIfNeeded(Component c)
    {
        if (c.Created || c.Destroyed) return;
        c.Created = true;
        Engine.Current.SafeCall(c, static comp => comp.CallCreated());
    }

    /// <summary>Brings the component's live state in line with its node and its own switch.</summary>
    internal void RefreshComponent(Component c)
    {
        if (_activeInScene && !c.Created && !c.Destroyed) CreateIfNeeded(c);
        bool shouldLive = _activeInScene && c.Enabled && c.Created && !c.Destroyed && c.HasNode && c.Node == this;
        if (shouldLive == c.Live) return;
        var engine = Engine.Current;
        c.Live = shouldLive;
        if (shouldLive)
        {
            engine.Frames.Add(c);
            engine.SafeCall(c, static comp => comp.CallEnabled());
        }
        else
        {
            engine.Frames.Remove(c);
            engine.SafeCall(c, static comp => comp.CallDisabled());
        }
    }

    /// <summary>Carries out destruction of this subtree now: OnDisabled for the live, OnDestroyed for the created, then detach.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var all = RentList();
        try
        {
            DestroyNow(all);
        }
        finally
        {
            ReturnList(all);
        }
    }

    private void DestroyNow(List<Node> all)
    {
        CollectSubtree(all);
        var engine = Engine.Current;
        foreach (var n in all)
        {
            n.IsDestroyPending = true;
            foreach (var c in n._components)
            {
                engine.Routines.StopAll(c);
                engine.DelayedCalls.CancelAll(c);
                if (c.Live)
                {
                    c.Live = false;
                    engine.Frames.Remove(c);
                    engine.SafeCall(c, static comp => comp.CallDisabled());
                }
            }
        }
        foreach (var n in all)
            foreach (var c in n._components)
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                if (c.Created) engine.SafeCall(c, static comp => comp.CallDestroyed());
            }
        ShapeChanged();
        _parent?._children.Remove(this);
        _parent = null;
        foreach (var n in all)
        {
            n.IsDestroyed = true;
            n._activeInScene = false;
        }
    }

    // Activation and destruction make lifecycle calls that may activate or destroy other nodes in turn, so each
    // level of that takes its own list; the lists are kept for the next time, so a switch or a destroy allocates nothing.
    [ThreadStatic] private static Stack<List<Node>>? _spareLists;

    private static List<Node> RentList() =>
        _spareLists is { Count: > 0 } spare ? spare.Pop() : new List<Node>();

    private static void ReturnList(List<Node> list)
    {
        list.Clear();
        (_spareLists ??= new Stack<List<Node>>()).Push(list);
    }

    internal void CollectSubtree(List<Node> into)
    {
        into.Add(this);
        foreach (var c in _children) c.CollectSubtree(into);
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get
        {
            BuildLocal();
            return _localPosition;
        }
        set
        {
            BuildLocal();
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            BuildLocal();
            return _localRotation;
        }
        set
        {
            BuildLocal();
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            // Children still owing their local pose work it out against this node's matrix as it is now.
            if (_matrixToBuild) BuildPosedMatrix();
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { UpdateWorld(); return _world.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateWorld();
            if (_matrixToBuild) BuildPosedMatrix();
            return _world;
        }
    }

    // Scale, then rotation, then translation, without the two matrix products: the matrix of a pose set by
    // SetWorldPose (the scales above are the ones it saw: a change to any of them makes the node dirty).
    private void BuildPosedMatrix()
    {
        var scale = _localScale * _scaleAbove;
        var m = Matrix4x4.CreateFromQuaternion(_worldRotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.Translation = _world.Translation;
        _world = m;
        _matrixToBuild = false;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, InverseWorldMatrix);

    /// <summary>World-to-local matrix, kept until the node or an ancestor moves (a parent that stands still is inverted once).</summary>
    private Matrix4x4 InverseWorldMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseStale)
            {
                if (_matrixToBuild) BuildPosedMatrix();
                Matrix4x4.Invert(_world, out _inverseWorld);
                _inverseStale = false;
            }
            return _inverseWorld;
        }
    }

    /// <summary>
    /// Puts the node at a world position and rotation in one go, as the physics step does for every moving body: the
    /// local pose is worked out once from the parent's cached inverse, and the node's own world matrix is built
    /// straight from the pose (exactly what <see cref="Position"/> and <see cref="Rotation"/> then read back) unless
    /// an ancestor's scale is uneven, which would skew it. True when a node above carries a body of the same world
    /// (its own write may still move this one).
    /// </summary>
    internal bool SetWorldPose(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        // A clean node has a clean parent whose flag says not every child is dirty (a moving body's node is
        // written clean every step): then the node above need not even be looked at.
        bool wasClean = !_worldDirty;
        // First, while this node's pose is still the old one: children owing their local pose need it.
        MarkChildrenDirty();

        if (!_aboveKnown)
        {
            var above = Vector3.One;
            bool evenAbove = true, bodyAbove = false;
            for (var p = _parent; p is not null; p = p._parent)
            {
                var s = p._localScale;
                evenAbove &= s.X == s.Y && s.Y == s.Z;
                above *= s;
                bodyAbove |= p.PoseWatcher is not null && p.PoseWatcher == PoseWatcher;
            }
            _scaleAbove = above;
            _evenAbove = evenAbove;
            _bodyAbove = bodyAbove;
            _aboveKnown = true;
        }

        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
            _localToBuild = false;
        }
        else if (_evenAbove && (wasClean || !_parent._worldDirty))
        {
            _localToBuild = true;
        }
        else
        {
            _localToBuild = false;
            _localPosition = Vector3.Transform(position, _parent.InverseWorldMatrix);
            _localRotation = Quaternion.Normalize(Quaternion.Conjugate(_parent.Rotation) * rotation);
        }

        if (_evenAbove)
        {
            // The pose is all that Position and Rotation read; the rest of the matrix is built when asked for.
            _world.Translation = position;
            _worldRotation = rotation;
            _matrixToBuild = true;
            _worldDirty = false;
            _inverseStale = true;
            if (_parent is not null && !wasClean) _parent._childrenDirty = false;
        }
        else
        {
            MarkDirty(force: true);
        }
        return _bodyAbove;
    }

    /// <summary>The local pose of the world pose last set by <see cref="SetWorldPose"/>, if it is still owed.</summary>
    private void BuildLocal()
    {
        if (!_localToBuild) return;
        _localToBuild = false;
        // Exactly what the write would have worked out at once: the parent's pose has not changed since (a change
        // to it comes here first), and a clean parent's matrix and inverse are what its getters would give.
        var parent = _parent!;
        _localPosition = Vector3.Transform(_world.Translation, parent.StoredInverse());
        _localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent._worldRotation) * _worldRotation);
    }

    // The inverse of the world matrix as it stands, without bringing it up to date first: a change under way has
    // not reached it yet (UpdateWorld marks the inverse stale again when it does).
    private Matrix4x4 StoredInverse()
    {
        if (_inverseStale)
        {
            if (_matrixToBuild) BuildPosedMatrix();
            Matrix4x4.Invert(_world, out _inverseWorld);
            _inverseStale = false;
        }
        return _inverseWorld;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the node so that its forward (+z) axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    private void MarkDirty(bool force = false)
    {
        // A dirty node always has dirty descendants (a child is only ever computed after its parent),
        // so the walk can stop at the first node that is already dirty.
        if (_worldDirty && !force) return;
        BuildLocal();
        _worldDirty = true;
        _aboveKnown = false;
        if (PoseWatcher is { } watcher && !PoseMoveReported)
        {
            PoseMoveReported = true;
            watcher.NodeMoved(this);
        }
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        if (_childrenDirty) return;
        foreach (var c in _children) c.MarkDirty();
        _childrenDirty = true;
    }

    /// <summary>A node above this one started or stopped carrying a body: what its writes know of the nodes above is stale.</summary>
    internal void ForgetWhatIsAbove()
    {
        _aboveKnown = false;
        foreach (var c in _children) c.ForgetWhatIsAbove();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        _matrixToBuild = false;
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _parent._childrenDirty = false;
        }
        _worldDirty = false;
        _inverseStale = true;
    }

    public override string ToString() => Name;
}
