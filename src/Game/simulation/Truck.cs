using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// A transport ship: flies into its bay, opens its lid and takes crates into its hold; sent away by the bay,
/// it closes up, pays for its load (each crate's value times <see cref="TruckSize"/>) and flies off.
/// </summary>
/// <remarks>
/// Template contract: every collider under the ship starts switched off, so nothing enters during the approach;
/// <see cref="BoxHolder"/> refers to the node with the hold (or one of its ancestors). A ship from a pool flies
/// in again with every take, and goes back to the pool shut, with its colliders off and nothing aboard.
/// </remarks>
public sealed class Truck : Component, IPooled
{
    public const float ApproachSeconds = 2f;
    public const float LidSeconds = 1f;
    public const float DepartSeconds = 2f;

    /// <summary>Price multiplier for every crate in this ship.</summary>
    public int TruckSize = 1;

    /// <summary>The hold node; the crates taken in end up below it.</summary>
    public Node? BoxHolder;
    public Node? Lid;

    /// <summary>Local positions of the lid when shut and open.</summary>
    public Vector3 Closed;
    public Vector3 Open;

    public AudioSource? OpenSFX;
    public AudioSource? CloseSFX;
    public AudioSource? Leaving;

    /// <summary>Played when the ship pays for its load.</summary>
    public AudioSource? PaidSFX;

    /// <summary>True from the opening of the lid until the closing tween has finished.</summary>
    public bool Ready;

    /// <summary>Where a ship is placed when created and where it leaves toward, relative to its bay.</summary>
    public static readonly Vector3 ApproachOffset = new(20f, 5f, 0f);

    private Vector3 _loadingOffset = ApproachOffset;
    private bool _leaving;
    private readonly List<Collider> _colliders = new(8);
    /// <summary>Crates a hold has room for without growing its lists (more still fit).</summary>
    internal const int FullHold = 32;

    private readonly List<Box> _cargo = new(FullHold);   // a full hold, so that a record load grows nothing in play
    // Made with the ship (a pooled one is built ahead), not in its first life.
    private readonly Action _arrived;
    private readonly Action _shutDown;

    public Truck()
    {
        _arrived = Arrived;
        _shutDown = ShutDown;
    }

    /// <summary>Sent away by its bay: paid, and no longer taking crates in.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>Where the ship is placed when created and where it leaves toward, relative to its bay.</summary>
    public Vector3 LoadingOffset => _loadingOffset;

    // Placed off the bay already as it is made, so that it is never seen parked before its approach begins.
    protected override void OnCreated()
    {
        // The ship's own shapes, found before any crate is aboard: the cargo's are the hold's business.
        Node.GetComponentsInChildren(_colliders, includeInactive: true);
        PlaceForApproach();
    }

    protected override void OnFirstFrame()
    {
        PlaceForApproach();
        Node.TweenPosition(BayPosition, ApproachSeconds).SetEase(Ease.OutExpo).OnComplete(_arrived);
    }

    /// <summary>Off its bay, where its approach begins.</summary>
    public void PlaceForApproach()
    {
        Node.LocalRotation = Quaternion.Identity;
        Node.Position = BayPosition + _loadingOffset;
    }

    private Vector3 BayPosition => Node.Parent?.Position ?? Vector3.Zero;

    private void Arrived()
    {
        Events.InvokeShipArrived();
        OpenLid();
    }

    public void OpenLid()
    {
        Lid?.TweenLocalPosition(Open, LidSeconds).SetEase(Ease.InBounce);
        SwitchColliders(true);
        Ready = true;
        OpenSFX?.Play();
    }

    public void CloseLid()
    {
        var tween = Lid?.TweenLocalPosition(Closed, LidSeconds).SetEase(Ease.InBounce);
        if (tween is { } closing) closing.OnComplete(_shutDown);
        else ShutDown();
        CloseSFX?.Play();
    }

    private void ShutDown()
    {
        if (Node.IsGone) return;
        SwitchColliders(false);
        Ready = false;
    }

    /// <summary>Every collision shape of the ship itself, the hold's included.</summary>
    private void SwitchColliders(bool on)
    {
        foreach (var c in _colliders) c.Enabled = on;
    }

    /// <summary>The load's worth: each crate's value times the size factor; crates breaking in the hold are not sold.</summary>
    public int CargoValue() => CountCargo(out _, out _);

    /// <summary>The load's worth, with the crates sold and what they are worth before the size factor.</summary>
    private int CountCargo(out int crates, out int worth)
    {
        crates = worth = 0;
        if (BoxHolder is null) return 0;
        _cargo.Clear();
        BoxHolder.GetComponentsInChildren(_cargo, includeInactive: true);
        int total = 0;
        foreach (var box in _cargo)
        {
            if (box.IsBreaking) continue;
            total += box.Value * TruckSize;
            crates++;
            worth += box.Value;
        }
        _cargo.Clear();
        return total;
    }

    // The payment toast's second line, written here at each departure; made with the ship, not per payment.
    private readonly char[] _note = new char[ShipmentNote.MaxLength];

    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        CloseLid();
        // The load is counted now; a crate that met the hold during the lid's last second would go unpaid.
        if (BoxHolder?.GetComponentInChildren<Simulation.BoxHolder>(includeInactive: true) is { } hold) hold.StopTaking();

        int total = CountCargo(out int crates, out int worth);
        int noted = ShipmentNote.Write(_note, crates, worth, TruckSize);
        Events.InvokeOnDialogRequest("Received $", total, " for shipment", Events.DialogTypes.Toast, _note.AsMemory(0, noted));
        if (DataLoader.Instance?.CurrentLevel is { } run) run.AddCash(total);
        Events.InvokeOnEarnedCash(total);
        Cues.ShipPaid(Node.Position, total);
        Leaving?.Play();
        if (total > 0) PaidSFX?.Play();

        Node.TweenPosition(Node.Position + _loadingOffset, DepartSeconds).SetEase(Ease.InExpo);
        // The cargo leaves with the ship and goes when it goes (back to the crates' pool, if it came from one).
        if (BoxHolder is { } holdNode)
        {
            _cargo.Clear();
            holdNode.GetComponentsInChildren(_cargo, includeInactive: true);
            foreach (var box in _cargo) box.Remove(DepartSeconds);
            _cargo.Clear();
        }
        Spawner.Release(Node, DepartSeconds);
    }

    /// <summary>Back in the pool: shut, colliders off, not sent away, and any crate still aboard gone with it.</summary>
    public void OnReturned()
    {
        _leaving = false;
        Ready = false;
        if (Lid is { } lid) lid.LocalPosition = Closed;
        SwitchColliders(false);
        if (BoxHolder is { } holdNode)
        {
            _cargo.Clear();
            holdNode.GetComponentsInChildren(_cargo, includeInactive: true);
            foreach (var box in _cargo) box.Remove(0f);
            _cargo.Clear();
        }
    }
}
