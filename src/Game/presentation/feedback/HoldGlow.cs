using System.Numerics;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// On a ship's hold: a glow on the hold floor, lit while the crate the player drags is over the hold and the
/// ship would take it in (lid open, not yet sent away).
/// </summary>
/// <remarks>
/// A crate is taken in the moment it touches the hold's zone, so the glow is asked about a margin round the
/// zone: it lights as the crate comes over the ship, just before the hold takes it.
/// </remarks>
public sealed class HoldGlow : Component, IPooled
{
    public Truck? Truck;

    /// <summary>The hold's trigger zone, whose footprint decides what is over the hold.</summary>
    public BoxCollider? Zone;

    public MeshRenderer? Glow;

    /// <summary>True while the glow shows.</summary>
    public bool Lit => Glow is { Visible: true };

    /// <summary>Whether the ship would take a crate in now.</summary>
    public bool Taking => Truck is { Ready: true, IsLeaving: false } && Zone is { Enabled: true };

    /// <summary>
    /// True when <paramref name="world"/> lies over the zone's footprint grown by <paramref name="margin"/> on every
    /// side (its height is not asked).
    /// </summary>
    public bool Covers(Vector3 world, float margin = 0f)
    {
        if (Zone is null) return false;
        var local = Vector3.Transform(world - Zone.Node.Position, Quaternion.Inverse(Zone.Node.Rotation)) - Zone.Center;
        var half = Zone.Size * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
    }

    // A ship sent away with its hold lit leaves the bay, where the drag feedback no longer looks for it.
    protected override void OnLateFrame()
    {
        if (Lit && !Taking) Show(false);
    }

    public void OnReturned() => Show(false);

    public void Show(bool on)
    {
        if (Glow is not null) Glow.Visible = on;
    }
}
