using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// The faces of a convex mesh as planes in the mesh's own space, for telling whether a line of sight passes through
/// the solid: what a round body needs to hide the glow of something behind it exactly where its facets do, not
/// where a smooth sphere would.
/// </summary>
internal sealed class ConvexFaces
{
    // Each plane as its outward unit normal (xyz) and its distance along it (w): inside is n·p ≤ w.
    private readonly Vector4[] _planes;

    /// <summary>Distance from the centre to the nearest face: a ball this large lies wholly inside.</summary>
    public float Inner { get; }

    /// <summary>Distance from the centre to the farthest corner: a ball this large holds the whole mesh.</summary>
    public float Outer { get; }

    public Vector3 Centre { get; }

    public int PlaneCount => _planes.Length;

    private ConvexFaces(Vector4[] planes, Vector3 centre, float inner, float outer)
    {
        _planes = planes;
        Centre = centre;
        Inner = inner;
        Outer = outer;
    }

    /// <summary>
    /// The faces of the triangles given as corner triples (<paramref name="indices"/> null) or by index triples,
    /// about <paramref name="centre"/>, which must lie inside. Slivers with no area are left out, and the two
    /// halves of a flat quad give one plane. Null when no triangle has an area.
    /// </summary>
    public static ConvexFaces? Of(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices, Vector3 centre)
    {
        int corners = indices.IsEmpty ? vertices.Length : indices.Length;
        var planes = new List<Vector4>(corners / 3);
        float outer = 0f;
        for (int i = 0; i < vertices.Length; i++) outer = MathF.Max(outer, Vector3.Distance(vertices[i], centre));
        for (int i = 0; i + 2 < corners; i += 3)
        {
            var a = indices.IsEmpty ? vertices[i] : vertices[indices[i]];
            var b = indices.IsEmpty ? vertices[i + 1] : vertices[indices[i + 1]];
            var c = indices.IsEmpty ? vertices[i + 2] : vertices[indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Relative to the mesh's size, so a small mesh's faces are not taken for slivers.
            if (n.Length() <= 1e-5f * outer * outer) continue;
            n = Vector3.Normalize(n);
            float d = Vector3.Dot(n, a - centre);
            if (d < 0f) { n = -n; d = -d; }
            if (!Known(planes, n, d, outer)) planes.Add(new Vector4(n, d));
        }
        if (planes.Count == 0) return null;
        float inner = float.MaxValue;
        foreach (var p in planes) inner = MathF.Min(inner, p.W);
        return new ConvexFaces(planes.ToArray(), centre, inner, outer);
    }

    private static bool Known(List<Vector4> planes, Vector3 n, float d, float size)
    {
        foreach (var p in planes)
            if (Vector3.Dot(new Vector3(p.X, p.Y, p.Z), n) > 0.99999f && MathF.Abs(p.W - d) <= 1e-5f * size) return true;
        return false;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> (mesh space) passes through the solid.</summary>
    public bool SegmentHits(Vector3 from, Vector3 to)
    {
        from -= Centre;
        to -= Centre;
        var d = to - from;
        // Most lines that come this far pass well inside: the ball within the faces answers them without the faces.
        float lengthSquared = d.LengthSquared();
        float t = lengthSquared > 1e-12f ? Math.Clamp(-Vector3.Dot(from, d) / lengthSquared, 0f, 1f) : 0f;
        if ((from + d * t).LengthSquared() < Inner * Inner) return true;
        float enter = 0f, leave = 1f;
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float toward = Vector3.Dot(n, d);
            float room = p.W - Vector3.Dot(n, from);
            if (MathF.Abs(toward) < 1e-12f)
            {
                if (room < 0f) return false;
                continue;
            }
            float at = room / toward;
            if (toward < 0f) { if (at > enter) enter = at; }
            else if (at < leave) leave = at;
            if (enter > leave) return false;
        }
        return true;
    }
}
