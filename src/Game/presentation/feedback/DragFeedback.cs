using System.Numerics;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// What the pointer does to crates, shown: the crate under the pointer gets a glowing rim, a dragged crate a
/// brighter one and a ring on the plane below it, and the hold of a ship that would take the dragged crate in
/// lights up under it.
/// </summary>
/// <remarks>
/// Runs in the late frame step, after the drag has moved the crate. Only crates that can still be dragged count
/// (their <see cref="MouseCollect"/> is on): a crate in a hold no longer lights up.
/// </remarks>
public sealed class DragFeedback : Component
{
    public Outline? Rim;

    /// <summary>The ring on the plane under a dragged crate.</summary>
    public Node? Marker;

    /// <summary>How far below the crate's centre the ring lies (half a crate, and a hair).</summary>
    public float MarkerDrop = 0.8f;

    public TruckHolder[] Bays = Array.Empty<TruckHolder>();

    /// <summary>World units round a hold's zone within which a dragged crate lights it (a crate's width and a bit).</summary>
    public float HoldMargin = 2.2f;

    public Color HoverColor = new(0.22f, 0.55f, 0.75f);
    public Color DragColor = new(0.4f, 0.8f, 0.6f);

    private MouseCollect? _dragged;
    private float _clock;

    // Each bay's parked ships and the glow found on each, searched again only once the ship's subtree has changed
    // (a crate loaded, the ship taken from or given back to its pool): a search of every ship every frame is
    // most of this component's frame.
    private ShipGlow[][] _glows = Array.Empty<ShipGlow[]>();

    private struct ShipGlow
    {
        public Node? Ship;
        public int Version;
        public HoldGlow? Glow;
    }

    /// <summary>The crate part under the pointer (null when none), and the one being dragged.</summary>
    public Node? Hovered { get; private set; }

    public Node? Dragged => _dragged?.Node;

    protected override void OnLateFrame()
    {
        _clock += GameTime.UnscaledDelta;
        if (_dragged is { } d && !(d.Follow && d.IsActiveAndEnabled)) _dragged = null;

        Hovered = PartUnderPointer();
        if (_dragged is null && Hovered?.GetComponent<MouseCollect>() is { Follow: true } grabbed) _dragged = grabbed;

        var dragged = _dragged?.Node;
        if (Rim is { } rim)
        {
            rim.Target = dragged ?? Hovered;
            float pulse = 0.75f + 0.25f * MathF.Sin(_clock * (dragged is null ? 5f : 9f));
            var c = dragged is null ? HoverColor : DragColor;
            rim.Color = new Color(c.R * pulse, c.G * pulse, c.B * pulse);
        }
        if (Marker is { } marker)
        {
            marker.SetActive(dragged is not null);
            if (dragged is not null) marker.Position = dragged.Position - new Vector3(0f, MarkerDrop, 0f);
        }
        LightHolds(dragged);
    }

    // The crate a press here would take, reach included, so the rim never promises what a press refuses.
    private static Node? PartUnderPointer() =>
        Input.PointerOverUi ? null : CrateReach.At(Input.PointerPosition)?.Node;

    private void LightHolds(Node? dragged)
    {
        var at = dragged?.Position ?? Vector3.Zero;
        if (_glows.Length != Bays.Length) _glows = new ShipGlow[Bays.Length][];
        for (int b = 0; b < Bays.Length; b++)
        {
            var parking = Bays[b].ChildHolder;
            if (parking is null) continue;
            for (int i = 0; i < parking.ChildCount; i++)
            {
                if (GlowOf(b, i, parking.GetChild(i)) is not { } glow) continue;
                glow.Show(dragged is not null && glow.Taking && glow.Covers(at, HoldMargin));
            }
        }
    }

    private HoldGlow? GlowOf(int bay, int slot, Node ship)
    {
        ref var seen = ref _glows[bay];
        if (seen is null || slot >= seen.Length) Array.Resize(ref seen, Math.Max(4, slot * 2 + 2));
        ref var entry = ref seen[slot];
        if (entry.Ship != ship || entry.Version != ship.ShapeVersion)
        {
            entry.Ship = ship;
            entry.Version = ship.ShapeVersion;
            entry.Glow = ship.GetComponentInChildren<HoldGlow>();
        }
        return entry.Glow;
    }
}
