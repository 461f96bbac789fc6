using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Glides its node after <see cref="Target"/>: each frame step (and once at its first frame) it covers the fraction
/// dt (game seconds, clamped to 0..1) of the way along a spherical path about the world origin, so it swings round
/// the origin while it closes in. A frame of 1 s or more lands it on the target.
/// </summary>
public sealed class MoveTowards : Component
{
    public Node? Target;

    protected override void OnFirstFrame() => Step();

    protected override void OnFrame() => Step();

    private void Step()
    {
        if (Target is not { IsDestroyed: false } target) return;
        Node.Position = Slerp(Node.Position, target.Position, Math.Clamp(GameTime.Delta, 0f, 1f));
    }

    /// <summary>
    /// Spherical interpolation of two points as vectors from the origin: the direction turns by the fraction
    /// <paramref name="t"/> of the angle between them and the length moves by that fraction of the difference.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        if (t <= 0f) return from;
        if (t >= 1f) return to;
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var da = from / la;
        var db = to / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-4f)
        {
            dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        }
        else if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: any great circle will do; turn about an axis at right angles to the start.
            var axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        else
        {
            float sin = MathF.Sin(angle);
            dir = (MathF.Sin((1f - t) * angle) / sin) * da + (MathF.Sin(t * angle) / sin) * db;
        }
        return dir * (la + (lb - la) * t);
    }
}
