/*
 * Turns one local radius and the node's scale into either a Jitter sphere shape for a body or a
 * stored sphere for zone tests. PrepareZone must run before ZoneBounds and ZoneOverlaps, which
 * read only what it stored.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>A sphere collider: <see cref="Radius"/> in the node's local units, scaled by the node's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private SupportPrimitives.Sphere _zone;
    private float _zoneRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            // Setting the same radius again skips the rebuild.
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>
    /// Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2) passes
    /// 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 s) =>
        Positive(_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(ScaledRadius(lossyScale));

    internal override void PrepareZone(Vector3 lossyScale)
    {
        _zoneRadius = ScaledRadius(lossyScale);
        _zone = SupportPrimitives.CreateSphere(_zoneRadius);
    }

    /// <summary>
    /// The orientation goes unused because a sphere's box is the same however it is turned.
    /// </summary>
    internal override JBoundingBox ZoneBounds(in JVector position, in JQuaternion orientation)
    {
        var e = new JVector(_zoneRadius, _zoneRadius, _zoneRadius);
        return new JBoundingBox(position - e, position + e);
    }

    internal override bool ZoneOverlaps(RigidBodyShape shape, in JVector zonePosition, in JQuaternion zoneOrientation,
        in JVector bodyPosition, in JQuaternion bodyOrientation) =>
        NarrowPhase.Overlap(_zone, shape, zoneOrientation, bodyOrientation, zonePosition, bodyPosition);
}
