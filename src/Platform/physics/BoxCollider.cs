/*
 * Gives a collider its box, as a Jitter shape when solid or as cached zone geometry when a
 * trigger. PrepareZone must run before ZoneBounds and ZoneOverlaps, which read the fields it fills
 * and so keep the scale it was given.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>A box collider: <see cref="Size"/> is the full edge lengths in the node's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private SupportPrimitives.Box _zone;
    private JVector _zoneHalfExtents;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            // Does nothing while out of the world.
            Rebuild();
        }
    }

    /// <summary>
    /// Positive drops the sign and keeps edges at 0.0001 or more: size 2 at scale -3 gives 6, and
    /// size 0 gives 0.0001.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 lossyScale) =>
        new BoxShape(Positive(_size.X * lossyScale.X), Positive(_size.Y * lossyScale.Y), Positive(_size.Z * lossyScale.Z));

    internal override void PrepareZone(Vector3 lossyScale)
    {
        // Halved after the clamp, so an edge of 6 gives 3 and a zero edge 0.00005.
        _zoneHalfExtents = new JVector(Positive(_size.X * lossyScale.X) * 0.5f, Positive(_size.Y * lossyScale.Y) * 0.5f,
            Positive(_size.Z * lossyScale.Z) * 0.5f);
        _zone = SupportPrimitives.CreateBox(_zoneHalfExtents);
    }

    internal override JBoundingBox ZoneBounds(in JVector position, in JQuaternion orientation) =>
        BoxBounds(position, orientation, _zoneHalfExtents);

    internal override bool ZoneOverlaps(RigidBodyShape shape, in JVector zonePosition, in JQuaternion zoneOrientation,
        in JVector bodyPosition, in JQuaternion bodyOrientation) =>
        NarrowPhase.Overlap(_zone, shape, zoneOrientation, bodyOrientation, zonePosition, bodyPosition);
}
