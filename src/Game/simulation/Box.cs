using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// A crate: picks its look (one ordinary variant or the rare mega crate) and its sale value at its first frame,
/// and breaks into its pieces once its health is gone. Knocks (<see cref="MouseCollect"/>), the sun
/// (<see cref="BoxCrash"/>) and <see cref="Destroy"/> take the health away; a ship's hold stows it.
/// </summary>
/// <remarks>
/// Template contract: the root carries this component; <see cref="Normal"/> holds the variant nodes, all inactive;
/// each variant is the crate's physical part (tagged "Box", with its collider, rigid body and
/// <see cref="MouseCollect"/>); <see cref="Destruction"/> holds the pieces, each with its own rigid body.
/// A crate taken from a pool lives again: each life picks its look and value at its first frame,
/// as a new crate would, and going back puts every part and piece where the template built it.
/// </remarks>
public sealed class Box : Component, IPooled
{
    /// <summary>The tag of every crate's physical part.</summary>
    public const string PartTag = "Box";

    /// <summary>Game seconds a crate lies about before it is removed.</summary>
    public const float LifetimeSeconds = 120f;

    /// <summary>Game seconds from the start of a break to the removal of the whole crate.</summary>
    public const float BreakSeconds = 2f;

    /// <summary>Value of a mega crate, in dollars before the ship's size factor.</summary>
    public const int MegaValue = 100;

    /// <summary>Health of a crate stowed in a hold: knocks can no longer break it.</summary>
    public const float StowedHealth = 999f;

    /// <summary>Largest impulse per axis given to each piece of a broken crate, in mass × units / second.</summary>
    public const float PieceImpulse = 5f;

    public Node? MegaObject;
    public List<Node> NormalObjects = new();
    public Node? Normal;
    public Node? Destruction;
    public AudioSource? DestroySFX;

    /// <summary>The crate breaks at its next frame step once this is 0 or less.</summary>
    public float Health
    {
        get => _health;
        set
        {
            _health = value;
            // A whole crate's frame step sleeps (a field of them would each be called every frame for nothing);
            // the blow that ends it wakes it in its own place among the frame steps, so it breaks, and draws its
            // pieces' random pushes, at the very moment it always did.
            if (!(value > 0f)) WakeFrameStep();
        }
    }

    private float _health = 3f;

    /// <summary>Dollars: the base value until the first frame, then the sale value.</summary>
    public int Value = 3;

    private Node? _refBox;
    private bool _beingDestroyed;
    private DelayedCall? _expiry;
    private readonly Action _expire;

    // What the template built, to start every life from: health, value, and each part's and piece's local pose.
    // Sized for the crate template as the crate is built, so that a pooled crate's first life makes nothing.
    private float _builtHealth;
    private int _builtValue;
    private readonly List<Node> _parts = new(8);
    private readonly List<RigidBody> _pieces = new(8);
    private readonly List<(Vector3 Position, Quaternion Rotation)> _builtPoses = new(16);
    private double[] _pieceDue = new double[8];
    private readonly List<Collider> _shapes = new(4);

    /// <summary>The variant chosen at the first frame (the crate's physical part), or null before it.</summary>
    public Node? Part => _refBox;

    public bool IsMega => _refBox is not null && _refBox == MegaObject;

    /// <summary>The break sequence has started; the crate is no longer for sale.</summary>
    public bool IsBreaking => _beingDestroyed;

    /// <summary>Taken into a ship's hold: it leaves with the ship and no longer expires.</summary>
    public bool IsStowed { get; private set; }

    public Box() => _expire = Expire;

    /// <summary>Breaks the crate at its next frame step.</summary>
    public void Destroy() => Health = 0f;

    protected override void OnCreated()
    {
        _builtHealth = Health;
        _builtValue = Value;
        foreach (var part in NormalObjects)
            if (!_parts.Contains(part)) _parts.Add(part);
        if (MegaObject is { } mega && !_parts.Contains(mega)) _parts.Add(mega);
        Destruction?.GetComponentsInChildren(_pieces, includeInactive: true);
        if (_pieceDue.Length < _pieces.Count) _pieceDue = new double[_pieces.Count];
        foreach (var part in _parts) _builtPoses.Add((part.LocalPosition, part.LocalRotation));
        foreach (var piece in _pieces) _builtPoses.Add((piece.Node.LocalPosition, piece.Node.LocalRotation));
    }

    protected override void OnFirstFrame()
    {
        Destruction?.SetActive(false);
        Normal?.SetActive(true);

        int pick = Rng.Range(0, NormalObjects.Count + 1);
        if (pick != 0)
        {
            Value += Rng.Range(0, 2);
            int upgrade = DataLoader.Instance?.LevelScores.CashMultiplier ?? 0;
            Value = (int)((upgrade * 0.25f + 1f) * Value);
            _refBox = NormalObjects[pick - 1];
        }
        else
        {
            _refBox = MegaObject;
            Value = MegaValue;
        }
        _refBox?.SetActive(true);
        _expiry = Invoke(_expire, LifetimeSeconds);
    }

    private void Expire()
    {
        _expiry = null;
        Remove(0f);
    }

    /// <summary>Removes the crate after <paramref name="seconds"/>: back to its pool, or destroyed when it came from none.</summary>
    public void Remove(float seconds) => Spawner.Release(Node, seconds);

    /// <summary>Back in the pool, switched off: the next life starts from the crate the template built.</summary>
    public void OnReturned()
    {
        _expiry?.Cancel();
        _expiry = null;
        Health = _builtHealth;
        Value = _builtValue;
        _refBox = null;
        _beingDestroyed = false;
        IsStowed = false;
        Normal?.SetActive(true);
        Destruction?.SetActive(false);
        int pose = 0;
        foreach (var part in _parts)
        {
            part.SetActive(false);
            (part.LocalPosition, part.LocalRotation) = _builtPoses[pose++];
            if (part.GetComponent<RigidBody>() is { } body)
            {
                body.Enabled = true;   // a hold takes a stowed crate's body out of the world
                body.IsKinematic = true;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            SwitchShapesOn(part);
            if (part.GetComponent<MouseCollect>() is { } drag)
            {
                drag.Follow = false;
                drag.Enabled = true;
            }
        }
        foreach (var piece in _pieces)
        {
            var node = piece.Node;
            node.SetActive(true);
            (node.LocalPosition, node.LocalRotation) = _builtPoses[pose++];
            piece.Velocity = Vector3.Zero;
            piece.AngularVelocity = Vector3.Zero;
            SwitchShapesOn(node);
        }
    }

    // A hold switches the shapes of a crate it takes off, and its ship those of everything aboard as it shuts.
    private void SwitchShapesOn(Node node)
    {
        _shapes.Clear();
        node.GetComponents(_shapes);
        foreach (var shape in _shapes) shape.Enabled = true;
        _shapes.Clear();
    }

    /// <summary>
    /// Called by a hold that takes the crate in: no knock can break it now, and it no longer expires, since it
    /// is the ship's cargo and goes when the ship goes (a crate stowed late in its life is still paid for).
    /// </summary>
    public void Stow()
    {
        Health = StowedHealth;
        IsStowed = true;
        _expiry?.Cancel();
        _expiry = null;
    }

    protected override void OnFrame()
    {
        if (_beingDestroyed)
        {
            PutPiecesAway();
            return;
        }
        if (Health > 0f)
        {
            SleepFrameStep();
            return;
        }
        Break();
    }

    // Each piece goes at its own moment, as a destroy due then would take it at the end of that frame.
    private void PutPiecesAway()
    {
        double now = GameTime.Time + 1e-6;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var node = _pieces[i].Node;
            if (_pieceDue[i] <= now && node.Active) node.SetActive(false);
        }
    }

    private void Break()
    {
        Events.InvokeOnDestroyBox();
        _beingDestroyed = true;
        Normal?.SetActive(false);

        // The pieces appear where the crate was, turned as it was.
        if (_refBox is { } part)
        {
            Node.Position = part.Position;
            Node.Rotation = part.Rotation;
        }
        Destruction?.SetActive(true);
        DestroySFX?.Play();
        Cues.CrateBroken(Node.Position);

        double now = GameTime.Time;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var body = _pieces[i];
            float a = Rng.Range(-1f, 1f), b = Rng.Range(-1f, 1f), c = Rng.Range(-1f, 1f);
            body.AddRelativeImpulse(new Vector3(PieceImpulse * a, PieceImpulse * b, PieceImpulse * c));
            _pieceDue[i] = now + Rng.Range(1f, 2f);
        }
        Remove(BreakSeconds);
    }
}
