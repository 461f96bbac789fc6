using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>The kinds of mesh a <see cref="Mesh"/> can describe.</summary>
public enum MeshShape { Cube, Sphere, HemiSphere, Cylinder, Cone, Plane, Torus, Knot, Polygon, Custom }

/// <summary>
/// What a mesh looks like, as plain data: a generated primitive with its parameters, or vertex arrays. Safe to
/// make and compare without a window; the renderer builds the GPU mesh once per distinct description.
/// </summary>
/// <remarks>
/// Two descriptions of the same primitive with the same parameters are equal, so any number of renderers that
/// say <c>Mesh.Cube(1, 1, 1)</c> share one GPU mesh. Custom meshes compare by content (their arrays are copied
/// when made and never change); share one instance where you can, it makes the lookup a reference check.
/// Lengths are world units. Generated meshes are centred on the origin except where a factory says otherwise.
/// By default curved primitives get one normal per triangle for the flat, faceted look; <c>smooth: true</c>
/// keeps the generator's rounded normals.
/// </remarks>
public sealed class Mesh : IEquatable<Mesh>
{
    /// <summary>Raylib meshes index with 16 bits.</summary>
    public const int MaxVertices = 65535;

    private readonly float _a, _b, _c;
    private readonly int _i, _j;
    private readonly int _hash;

    internal readonly Vector3[]? CustomVertices;
    internal readonly int[]? CustomIndices;
    internal readonly Vector3[]? CustomNormals;
    internal readonly Vector2[]? CustomUvs;
    internal readonly Color[]? CustomColors;

    private Mesh(MeshShape shape, float a, float b, float c, int i, int j, bool smooth)
    {
        Shape = shape;
        _a = a; _b = b; _c = c; _i = i; _j = j;
        Smooth = smooth;
        _hash = HashCode.Combine(shape, a, b, c, i, j, smooth);
    }

    private Mesh(Vector3[] vertices, int[] indices, Vector3[]? normals, Vector2[]? uvs, Color[]? colors)
    {
        Shape = MeshShape.Custom;
        CustomVertices = vertices;
        CustomIndices = indices;
        CustomNormals = normals;
        CustomUvs = uvs;
        CustomColors = colors;
        Smooth = normals is not null;
        var h = new HashCode();
        h.Add(MeshShape.Custom);
        foreach (var v in vertices) h.Add(v);
        foreach (var x in indices) h.Add(x);
        h.Add(normals is null);
        if (normals is not null) foreach (var n in normals) h.Add(n);
        h.Add(uvs is null);
        if (uvs is not null) foreach (var t in uvs) h.Add(t);
        h.Add(colors is null);
        if (colors is not null) foreach (var c in colors) h.Add(c);
        _hash = h.ToHashCode();
    }

    public MeshShape Shape { get; }

    /// <summary>Keeps the generator's (or the given) per-vertex normals instead of one normal per triangle.</summary>
    public bool Smooth { get; }

    /// <summary>Vertices of a custom mesh (0 for generated ones, whose counts the generator decides).</summary>
    public int VertexCount => CustomVertices?.Length ?? 0;

    /// <summary>Triangles of a custom mesh (0 for generated ones).</summary>
    public int TriangleCount => (CustomIndices?.Length ?? 0) / 3;

    // The generator parameters, in the order of the factory that made the description.
    internal float A => _a;
    internal float B => _b;
    internal float C => _c;
    internal int I => _i;
    internal int J => _j;

    /// <summary>A box of the given full extents (x, y, z).</summary>
    public static Mesh Cube(float width, float height, float length) =>
        new(MeshShape.Cube, Positive(width), Positive(height), Positive(length), 0, 0, false);

    public static Mesh Cube(Vector3 size) => Cube(size.X, size.Y, size.Z);

    public static Mesh Cube(float size) => Cube(size, size, size);

    /// <summary>A UV sphere; rings are the latitude bands, slices the longitude ones.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int slices = 16, bool smooth = false) =>
        new(MeshShape.Sphere, Positive(radius), 0, 0, AtLeast(rings, 3), AtLeast(slices, 3), smooth);

    /// <summary>The upper half of a sphere, flat side down at y = 0.</summary>
    public static Mesh HemiSphere(float radius, int rings = 8, int slices = 16, bool smooth = false) =>
        new(MeshShape.HemiSphere, Positive(radius), 0, 0, AtLeast(rings, 3), AtLeast(slices, 3), smooth);

    /// <summary>A capped cylinder standing on y = 0 along +y.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 16, bool smooth = false) =>
        new(MeshShape.Cylinder, Positive(radius), Positive(height), 0, AtLeast(slices, 3), 0, smooth);

    /// <summary>A cone with its base on y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius, float height, int slices = 16, bool smooth = false) =>
        new(MeshShape.Cone, Positive(radius), Positive(height), 0, AtLeast(slices, 3), 0, smooth);

    /// <summary>A flat rectangle in the XZ plane at y = 0, facing +y.</summary>
    public static Mesh Plane(float width, float length, int resX = 1, int resZ = 1) =>
        new(MeshShape.Plane, Positive(width), Positive(length), 0, AtLeast(resX, 1), AtLeast(resZ, 1), false);

    /// <summary>
    /// <see cref="Plane(float, float, int, int)"/> with its corners cut off: the octagon round the ellipse that touches
    /// the middles of its edges, with the plane's texture coordinates (u = x / width + ½, v = z / length + ½). For a
    /// round picture whose texture is clear outside that ellipse (a glow, a ring) it draws the same pixels while
    /// leaving the clear corners, a sixth of the area, unfilled. Two of these with the same sizes are one mesh.
    /// </summary>
    public static Mesh RoundPlane(float width, float length)
    {
        Positive(width);
        Positive(length);
        // In (u, v): the edges u = 0, 1 and v = 0, 1, and the four diagonals tangent to the circle of radius ½ about
        // the middle, corner by corner round the octagon.
        float reach = MathF.Sqrt(0.5f), near = 1f - reach;
        Span<Vector2> uv = stackalloc Vector2[]
        {
            new(near, 0f), new(reach, 0f), new(1f, near), new(1f, reach),
            new(reach, 1f), new(near, 1f), new(0f, reach), new(0f, near),
        };
        var vertices = new Vector3[8];
        var normals = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            vertices[i] = new Vector3((uv[i].X - 0.5f) * width, 0f, (uv[i].Y - 0.5f) * length);
            normals[i] = Vector3.UnitY;
        }
        // Three strips across, so no triangle reaches from corner to corner: the cap at v = 0, the band, the cap at v = 1.
        Span<int> quads = stackalloc int[] { 0, 7, 2, 1, 7, 6, 3, 2, 6, 5, 4, 3 };
        var indices = new int[18];
        for (int q = 0; q < 3; q++)
        {
            int a = quads[q * 4], b = quads[q * 4 + 1], c = quads[q * 4 + 2], d = quads[q * 4 + 3];
            // Counter-clockwise seen from +y, as the plane faces.
            bool up = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y > 0f;
            int at = q * 6;
            indices[at] = a;
            indices[at + 1] = up ? b : c;
            indices[at + 2] = up ? c : b;
            indices[at + 3] = a;
            indices[at + 4] = up ? c : d;
            indices[at + 5] = up ? d : c;
        }
        var uvs = uv.ToArray();
        return Custom(vertices, indices, normals, uvs);
    }

    /// <summary>
    /// A ring in the XY plane around the z axis: <paramref name="ringRadius"/> from the centre to the middle of the
    /// tube, <paramref name="tubeRadius"/> the tube's own radius, from a tenth of the ring radius up to all of it.
    /// </summary>
    public static Mesh Torus(float ringRadius, float tubeRadius, int radialSegments = 16, int sides = 8, bool smooth = false)
    {
        Positive(ringRadius);
        Positive(tubeRadius);
        float ratio = tubeRadius / ringRadius;
        if (ratio < 0.1f - 1e-6f || ratio > 1f + 1e-6f)
            throw new ArgumentOutOfRangeException(nameof(tubeRadius), tubeRadius, "The tube radius must be 0.1 to 1 times the ring radius.");
        return new(MeshShape.Torus, ringRadius, tubeRadius, 0, AtLeast(radialSegments, 3), AtLeast(sides, 3), smooth);
    }

    /// <summary>A trefoil knot with the generator's own parameters: tube <paramref name="radius"/> 0.5 to 3, scaled by <paramref name="size"/>.</summary>
    public static Mesh Knot(float radius, float size, int radialSegments = 64, int sides = 8, bool smooth = false) =>
        new(MeshShape.Knot, Positive(radius), Positive(size), 0, AtLeast(radialSegments, 3), AtLeast(sides, 3), smooth);

    /// <summary>A flat regular polygon in the XZ plane at y = 0, facing +y.</summary>
    public static Mesh Polygon(int sides, float radius) =>
        new(MeshShape.Polygon, Positive(radius), 0, 0, AtLeast(sides, 3), 0, false);

    /// <summary>
    /// A mesh from arrays: triangles as index triples, counter-clockwise seen from the front. Without normals each
    /// triangle is lit by its own face normal (flat look); with them the given normals are used as they are.
    /// Texture coordinates and vertex colours are optional; vertex colours multiply the material colour.
    /// </summary>
    /// <exception cref="ArgumentException">Array lengths do not match, an index is out of range, or there are too many vertices.</exception>
    public static Mesh Custom(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<Color> colors = default)
    {
        if (vertices.Length == 0) throw new ArgumentException("A mesh needs vertices.", nameof(vertices));
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Indices come in triangles; got {indices.Length}.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        CheckLength(normals.Length, vertices.Length, nameof(normals));
        CheckLength(uvs.Length, vertices.Length, nameof(uvs));
        CheckLength(colors.Length, vertices.Length, nameof(colors));
        // Flat meshes are expanded to three vertices per triangle when built.
        int built = normals.IsEmpty ? indices.Length : vertices.Length;
        if (built > MaxVertices)
            throw new ArgumentException($"The mesh would need {built} vertices; at most {MaxVertices} are possible.", nameof(vertices));
        return new Mesh(vertices.ToArray(), indices.ToArray(), normals.IsEmpty ? null : normals.ToArray(),
            uvs.IsEmpty ? null : uvs.ToArray(), colors.IsEmpty ? null : colors.ToArray());
    }

    private static void CheckLength(int given, int vertices, string name)
    {
        if (given != 0 && given != vertices)
            throw new ArgumentException($"{name} has {given} entries for {vertices} vertices.", name);
    }

    private static float Positive(float v) =>
        float.IsFinite(v) && v > 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "Mesh sizes must be positive.");

    private static int AtLeast(int v, int min) =>
        v >= min ? v : throw new ArgumentOutOfRangeException(nameof(v), v, $"Must be at least {min}.");

    public bool Equals(Mesh? other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (other is null || other._hash != _hash || other.Shape != Shape || other.Smooth != Smooth) return false;
        if (Shape != MeshShape.Custom)
            return _a == other._a && _b == other._b && _c == other._c && _i == other._i && _j == other._j;
        return Same(CustomVertices, other.CustomVertices) && Same(CustomIndices, other.CustomIndices) &&
               Same(CustomNormals, other.CustomNormals) && Same(CustomUvs, other.CustomUvs) && Same(CustomColors, other.CustomColors);
    }

    private static bool Same<T>(T[]? a, T[]? b) where T : IEquatable<T> =>
        a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    public override bool Equals(object? obj) => obj is Mesh m && Equals(m);

    public override int GetHashCode() => _hash;

    public static bool operator ==(Mesh? a, Mesh? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Mesh? a, Mesh? b) => !(a == b);

    public override string ToString() => Shape switch
    {
        MeshShape.Cube => $"Cube({_a}×{_b}×{_c})",
        MeshShape.Sphere or MeshShape.HemiSphere => $"{Shape}(r {_a}, {_i} rings, {_j} slices{SmoothNote})",
        MeshShape.Cylinder or MeshShape.Cone => $"{Shape}(r {_a}, h {_b}, {_i} slices{SmoothNote})",
        MeshShape.Plane => $"Plane({_a}×{_b}, {_i}×{_j})",
        MeshShape.Torus or MeshShape.Knot => $"{Shape}(r {_a}, size {_b}, {_i}×{_j}{SmoothNote})",
        MeshShape.Polygon => $"Polygon({_i} sides, r {_a})",
        _ => $"Custom({VertexCount} vertices, {TriangleCount} triangles)",
    };

    private string SmoothNote => Smooth ? ", smooth" : "";
}
