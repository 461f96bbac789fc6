using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// A ship's cargo hold: every crate that touches it (by contact or by entering its trigger zone) is taken in,
/// shows its price as a floating number and sinks into the hold. It can only be touched while the ship's
/// collision shapes are on, and it stops taking crates once the ship has been paid.
/// </summary>
public sealed class BoxHolder : Component, IContactHandler, ITriggerHandler, IPooled, IBuiltAhead
{
    /// <summary>Where a stowed crate comes to rest, relative to the hold's origin (world units).</summary>
    public static readonly Vector3 StowOffset = new(0f, -0.5f, 0f);

    public const float StowSeconds = 1f;

    /// <summary>Score pop-up: starting and final scale, its shrink time and its life in game seconds.</summary>
    public const float PopupStartScale = 5f;
    public const float PopupEndScale = 0.5f;
    public const float PopupShrinkSeconds = 3f;
    public const float PopupLifeSeconds = 2f;

    public static readonly Vector3 PopupRotation = new(-90f, 180f, 0f);

    /// <summary>The score pop-up: a small world-space panel with one text label.</summary>
    public Template? ScoreCanvas;
    public AudioSource? LoadedSFX;

    private Truck? _truck;
    private bool _closed;
    private readonly List<Collider> _shapes = new(8);

    protected override void OnCreated()
    {
        _truck = GetComponentInParent<Truck>();
        BuildAhead();
    }

    // Stowed crates become children of the hold: room for a full one, so loading grows nothing in play.
    public void BuildAhead() => Node.ReserveChildren(Truck.FullHold);

    /// <summary>The ship has counted its load: later crates are left outside.</summary>
    public void StopTaking() => _closed = true;

    /// <summary>Its ship is back in the pool: the next one takes crates again.</summary>
    public void OnReturned() => _closed = false;

    public void OnContact(Node other) => TakeIn(other);

    public void OnTriggerEnter(Node other) => TakeIn(other);

    private void TakeIn(Node part)
    {
        if (_closed || !part.CompareTag(Box.PartTag)) return;
        var box = part.GetComponentInParent<Box>();
        // One crate can touch and enter in the same step; it is taken once.
        if (box is null || box.IsStowed || box.IsBreaking) return;
        int score = box.Value * (_truck?.TruckSize ?? 1);
        var at = part.Position;

        if (ScoreCanvas is { } template)
        {
            // From the scene's pool: every crate sold shows one, and each lives two seconds. Everything the pop-up
            // shows is set here on every take (turn, number, scale, the shrink).
            var pool = Scenes.Active.Pool(template);
            var popup = pool.Take(at, Quaternion.Identity);
            popup.LocalEulerAngles = PopupRotation;
            if (popup.GetComponentInChildren<WorldText>(includeInactive: true) is { } label) label.SetNumber(null, score);
            popup.LocalScale = new Vector3(PopupStartScale);
            popup.SetActive(true);
            popup.TweenScale(new Vector3(PopupEndScale), PopupShrinkSeconds).SetEase(Ease.InOutSine);
            pool.GiveBack(popup, PopupLifeSeconds);
        }
        Events.InvokeShowScore(score, at);

        if (part.GetComponentInParent<MouseCollect>() is { } drag)
        {
            drag.Follow = false;
            drag.Enabled = false;
        }
        _shapes.Clear();
        part.GetComponents(_shapes);
        foreach (var shape in _shapes) shape.Enabled = false;
        _shapes.Clear();
        if (part.GetComponent<RigidBody>() is { } body)
        {
            // Cargo only rides the hold: its body leaves the physics world (a stowed crate's switched-off box
            // stayed in the broad phase, paired with every crate stowed beside it, every step of the trip).
            body.IsKinematic = true;
            body.Enabled = false;
        }

        var root = box.Node;
        root.Position = part.Position;
        part.Position = root.Position;
        root.TweenPosition(Node.Position + StowOffset, StowSeconds);
        box.Stow();
        root.SetParent(Node, keepWorldTransform: true);
        LoadedSFX?.Play();
    }
}
