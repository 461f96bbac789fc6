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
/// </remarks>
public sealed class Box : Component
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
    public float Health = 3f;

    /// <summary>Dollars: the base value until the first frame, then the sale value.</summary>
    public int Value = 3;

    private Node? _refBox;
    private bool _beingDestroyed;
    private DelayedCall? _expiry;
    private List<RigidBody>? _pieces;

    /// <summary>The variant chosen at the first frame (the crate's physical part), or null before it.</summary>
    public Node? Part => _refBox;

    public bool IsMega => _refBox is not null && _refBox == MegaObject;

    /// <summary>The break sequence has started; the crate is no longer for sale.</summary>
    public bool IsBreaking => _beingDestroyed;

    /// <summary>Taken into a ship's hold: it leaves with the ship and no longer expires.</summary>
    public bool IsStowed { get; private set; }

    /// <summary>Breaks the crate at its next frame step.</summary>
    public void Destroy() => Health = 0f;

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
        _expiry = Invoke(Expire, LifetimeSeconds);
    }

    private void Expire() => Spawner.Destroy(Node);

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
        if (_beingDestroyed || Health > 0f) return;
        Break();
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

        if (Destruction is { } pieces)
        {
            var bodies = _pieces ??= new List<RigidBody>();
            bodies.Clear();
            pieces.GetComponentsInChildren(bodies, includeInactive: true);
            foreach (var body in bodies)
            {
                float a = Rng.Range(-1f, 1f), b = Rng.Range(-1f, 1f), c = Rng.Range(-1f, 1f);
                body.AddRelativeImpulse(new Vector3(PieceImpulse * a, PieceImpulse * b, PieceImpulse * c));
                Spawner.Destroy(body.Node, Rng.Range(1f, 2f));
            }
            bodies.Clear();
        }
        Spawner.Destroy(Node, BreakSeconds);
    }
}
