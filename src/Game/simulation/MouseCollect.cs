using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// On a crate's physical part: knocks against other crates cost both crates health, and a press on the part drags
/// it over the play plane until the pointer button comes up.
/// </summary>
/// <remarks>
/// The drag sets the part's x and z to where the pointer ray meets the plane y = 0 and keeps its own height; the
/// body stays under physics, so it still collides while dragged. Its linear velocity is cleared at each drag step:
/// otherwise the pull toward the sun would build up for as long as the player holds the crate and fling it at the
/// sun on release. Released, it falls freely from rest where it was left.
/// </remarks>
public sealed class MouseCollect : Component, IContactHandler, IPointerPress
{
    /// <summary>Largest health a knock takes from the other crate, and from this one.</summary>
    public const float OtherKnockDamage = 1f;
    public const float OwnKnockDamage = 0.5f;

    /// <summary>World units off the play plane a crate may drift before it is brought back, and how fast (units per second).</summary>
    public const float PlaneTolerance = 0.05f;
    public const float PlaneReturnSpeed = 6f;

    private static readonly HitPlane PlayPlane = new(Vector3.UnitY, Vector3.Zero);

    /// <summary>True while the crate follows the pointer.</summary>
    public bool Follow;

    private RigidBody? _body;

    protected override void OnCreated() => _body = GetComponent<RigidBody>();

    protected override void OnEnabled() => CrateReach.Add(this);

    protected override void OnDisabled() => CrateReach.Remove(this);

    public void OnPointerPress() => Follow = true;

    public void DropMe() => Follow = false;

    protected override void OnFrame()
    {
        KeepOnPlane();
        if (!Follow) return;
        if (!Input.PointerHeld)
        {
            Follow = false;
            return;
        }
        Cursor.RequestGrab();
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenRay(Input.PointerPosition);
        if (!PlayPlane.Raycast(ray, out float distance)) return;
        var hit = ray.GetPoint(distance);
        var node = Node;
        node.Position = new Vector3(hit.X, node.Position.Y, hit.Z);
        if (_body is { IsKinematic: false } body) body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// A free crate knocked or pushed off the play plane (dragged into a dock's floor, say) glides back to it at
    /// <see cref="PlaneReturnSpeed"/>: off the plane no hold could ever reach it, and it could never be sold.
    /// </summary>
    private void KeepOnPlane()
    {
        if (_body is not { IsKinematic: false } body) return;
        var node = Node;
        var at = node.Position;
        if (MathF.Abs(at.Y) <= PlaneTolerance) return;
        float step = MathF.Min(MathF.Abs(at.Y), PlaneReturnSpeed * GameTime.Delta);
        node.Position = new Vector3(at.X, at.Y - MathF.Sign(at.Y) * step, at.Z);
        var v = body.Velocity;
        if (v.Y != 0f) body.Velocity = new Vector3(v.X, 0f, v.Z);
    }

    public void OnContact(Node other)
    {
        if (!other.CompareTag(Box.PartTag)) return;
        Cues.CrateKnocked((Node.Position + other.Position) * 0.5f);
        if (other.GetComponentInParent<Box>() is { } theirs) theirs.Health -= Rng.Range(0f, OtherKnockDamage);
        if (Node.GetComponentInParent<Box>() is { } mine) mine.Health -= Rng.Range(0f, OwnKnockDamage);
    }
}
