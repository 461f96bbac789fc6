/*
 * Checks Mesh as a value that can serve as a cache key, and the validation its factory methods
 * perform. The theories take their cases from the tables of equal pairs, different pairs and bad
 * descriptions, and the remaining facts cover array copying, the Smooth flag and the vertex limit.
 * Most custom meshes are built from one shared unit quad, so a case differs from its partner in a
 * single respect. No window or renderer is involved.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

public class MeshTests
{
    private static readonly Vector3[] Quad = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };
    /// <summary>
    /// Both triangles wind so that their cross product points along -Z. The pair { 0, 1, 2, 0, 2, 3
    /// } used below is the same square wound the other way.
    /// </summary>
    private static readonly int[] QuadTriangles = { 0, 2, 1, 0, 3, 2 };

    /// <summary>
    /// Different routes to one description: a vector or three numbers, one edge or three, defaults
    /// left out or written out (12 and 16 for the sphere), and separate arrays with equal contents.
    /// </summary>
    public static TheoryData<Mesh, Mesh> EqualPairs => new()
    {
        { Mesh.Cube(1, 2, 3), Mesh.Cube(new Vector3(1, 2, 3)) },
        { Mesh.Cube(2), Mesh.Cube(2, 2, 2) },
        { Mesh.Sphere(0.5f, 12, 16), Mesh.Sphere(0.5f) },
        { Mesh.Cylinder(0.4f, 2f, 10), Mesh.Cylinder(0.4f, 2f, 10) },
        { Mesh.Torus(1f, 0.25f, 20, 6), Mesh.Torus(1f, 0.25f, 20, 6) },
        { Mesh.Custom(Quad, QuadTriangles), Mesh.Custom(Quad.ToArray(), QuadTriangles.ToArray()) },
    };

    /// <summary>
    /// Each pair differs in one thing that must count toward equality, such as the order of sizes,
    /// one segment, smoothness, the kind of shape, winding, or a single vertex colour.
    /// </summary>
    public static TheoryData<Mesh, Mesh> DifferentPairs => new()
    {
        { Mesh.Cube(1, 2, 3), Mesh.Cube(3, 2, 1) },
        { Mesh.Sphere(0.5f, 12, 16), Mesh.Sphere(0.5f, 12, 17) },
        { Mesh.Sphere(0.5f), Mesh.Sphere(0.5f, smooth: true) },
        { Mesh.Sphere(0.5f, 8, 8), Mesh.HemiSphere(0.5f, 8, 8) },
        { Mesh.Cylinder(0.5f, 1f, 12), Mesh.Cone(0.5f, 1f, 12) },
        { Mesh.Plane(2, 2), Mesh.Plane(2, 2, 2, 2) },
        { Mesh.Torus(1f, 0.25f), Mesh.Knot(1f, 0.25f) },
        { Mesh.Custom(Quad, QuadTriangles), Mesh.Custom(Quad, new[] { 0, 1, 2, 0, 2, 3 }) },
        { Mesh.Custom(Quad, QuadTriangles), Mesh.Custom(Quad, QuadTriangles, colors: new[] { Color.Red, Color.Red, Color.Red, Color.Red }) },
        { Mesh.Custom(Quad, QuadTriangles, colors: new[] { Color.Red, Color.Red, Color.Red, Color.Red }),
          Mesh.Custom(Quad, QuadTriangles, colors: new[] { Color.Red, Color.Red, Color.Red, Color.Black }) },
        { Mesh.Custom(Quad, QuadTriangles), Mesh.Custom(Quad, QuadTriangles, normals: new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }) },
    };

    [Theory]
    [MemberData(nameof(EqualPairs))]
    public void Mesh_EqualDescriptions_AreOneCacheKey(Mesh a, Mesh b)
    {
        Assert.True(a.Equals(b));
        Assert.True(a == b);
        // A dictionary looks at the hash before it calls Equals, so equal meshes with different
        // hashes would still miss the cache.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        var cache = new Dictionary<Mesh, int> { [a] = 1 };
        Assert.True(cache.ContainsKey(b));
    }

    [Theory]
    [MemberData(nameof(DifferentPairs))]
    public void Mesh_DifferentDescriptions_AreDifferentKeys(Mesh a, Mesh b)
    {
        Assert.False(a.Equals(b));
        Assert.True(a != b);
        var cache = new Dictionary<Mesh, int> { [a] = 1 };
        // Only the lookup is checked, not that the hashes differ, because unequal meshes may
        // collide.
        Assert.False(cache.ContainsKey(b));
    }

    [Fact]
    public void Mesh_Custom_CopiesItsArrays()
    {
        var vertices = Quad.ToArray();
        var mesh = Mesh.Custom(vertices, QuadTriangles);
        var same = Mesh.Custom(Quad, QuadTriangles);
        vertices[2] = new Vector3(9, 9, 9);          // changing the caller's array later must not change the key
        // The comparison mesh was made from the untouched Quad, so equality here shows that the
        // edit to vertices did not reach the mesh.
        Assert.Equal(same, mesh);
        Assert.Equal(same.GetHashCode(), mesh.GetHashCode());
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
    }

    [Fact]
    public void Mesh_Custom_WithoutNormals_IsFlat_WithNormals_Smooth()
    {
        Assert.False(Mesh.Custom(Quad, QuadTriangles).Smooth);
        Assert.True(Mesh.Custom(Quad, QuadTriangles, normals: new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }).Smooth);
        Assert.False(Mesh.Sphere(1).Smooth);
    }

    /// <summary>
    /// The cases are delegates because the factories throw: calling them here would break the
    /// building of the table instead of failing one case.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BadDescriptions => new()
    {
        { "index out of range", () => Mesh.Custom(Quad, new[] { 0, 1, 4 }) },
        { "negative index", () => Mesh.Custom(Quad, new[] { 0, -1, 2 }) },
        { "indices not in triangles", () => Mesh.Custom(Quad, new[] { 0, 1, 2, 3 }) },
        { "no vertices", () => Mesh.Custom(ReadOnlySpan<Vector3>.Empty, new[] { 0, 1, 2 }) },
        { "normals for fewer vertices", () => Mesh.Custom(Quad, QuadTriangles, normals: new[] { Vector3.UnitZ }) },
        { "colours for more vertices", () => Mesh.Custom(Quad, QuadTriangles, colors: new Color[5]) },
        { "flat mesh over 16-bit indices", () => Mesh.Custom(Quad, new int[3 * 21846]) },
        { "zero size", () => Mesh.Cube(0, 1, 1) },
        { "NaN radius", () => Mesh.Sphere(float.NaN) },
        { "two rings", () => Mesh.Sphere(1, 2, 8) },
        { "tube thicker than the ring", () => Mesh.Torus(1f, 1.5f) },
        { "tube too thin", () => Mesh.Torus(1f, 0.05f) },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void Mesh_BadDescription_IsRejectedWhenMade(string why, Func<Mesh> make)
    {
        // Recording the exception and testing its type with "is" also accepts subclasses such as
        // ArgumentOutOfRangeException, which Assert.Throws would refuse.
        var e = Record.Exception(make);
        Assert.True(e is ArgumentException, $"{why}: expected an ArgumentException, got {e?.GetType().Name ?? "nothing"}");
    }

    [Fact]
    public void Mesh_SmoothCustomMesh_MayUseAll16BitVertices()
    {
        var vertices = new Vector3[Mesh.MaxVertices];
        var normals = new Vector3[Mesh.MaxVertices];
        Array.Fill(normals, Vector3.UnitY);
        // The last valid index is MaxVertices - 1. Normals are passed to make the mesh smooth, and
        // one triangle is enough because vertices need not be used. The flat case in the table
        // above fails with 3 × 21846 = 65538 indices, more than 16 bits can number.
        var mesh = Mesh.Custom(vertices, new[] { 0, 1, Mesh.MaxVertices - 1 }, normals);
        Assert.Equal(Mesh.MaxVertices, mesh.VertexCount);
    }
}
