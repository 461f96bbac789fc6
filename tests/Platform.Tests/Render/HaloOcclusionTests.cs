using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>The segment tests that decide whether a large box or a round body hides a halo's middle.</summary>
public sealed class HaloOcclusionTests
{
    public static TheoryData<string, Vector3, Vector3, bool> Segments => new()
    {
        { "straight through", new(0f, 5f, 0f), new(0f, -5f, 0f), true },
        { "ends short of the box", new(0f, 5f, 0f), new(0f, 1.5f, 0f), false },
        { "ends inside the box", new(0f, 5f, 0f), new(0.5f, 0.2f, 0.5f), true },
        { "starts inside the box", new(0f, 0f, 0f), new(9f, 9f, 9f), true },
        { "slanted past a corner", new(-5f, 1.2f, 0f), new(5f, 1.3f, 0f), false },
        { "slanted through a face", new(-5f, 1.8f, 0f), new(5f, -0.2f, 0f), true },
        { "along an axis beside the box", new(2f, 5f, 0f), new(2f, -5f, 0f), false },
        { "along an axis inside the slab", new(0.5f, 5f, 0.5f), new(0.5f, -5f, 0.5f), true },
        { "pointing away", new(0f, 5f, 0f), new(0f, 9f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void SegmentHitsBox_MeetsTheBoxOnlyWhereTheSegmentDoes(string name, Vector3 from, Vector3 to, bool hits)
    {
        // A box of 2 × 2 × 2 about the origin.
        Assert.True(BloomPass.SegmentHitsBox(from, to, Vector3.One) == hits, name);
        Assert.True(BloomPass.SegmentHitsBox(to, from, Vector3.One) == hits, name + ", reversed");
    }

    // A coarse planet of radius 1 as the mesh generator lays it out: 8 bands from pole to pole along z, 12 slices,
    // corners on the ball, so its equator is a 12-gon with corners every 30° from +x (edges at cos 15° = 0.966 of the
    // radius) and its faces come as near as 0.949.
    private static readonly float Vertex = 0.97f, Edge = MathF.Cos(MathF.PI / 12f);

    public static TheoryData<string, Vector3, Vector3, bool> PlanetSegments => new()
    {
        { "through the middle", new(0f, 0f, 5f), new(0f, 0f, -5f), true },
        { "slanted through", new(-3f, 2f, 5f), new(3f, -2f, -5f), true },
        { "ends short of the face", new(0f, 0f, 5f), new(0f, 0f, 1.2f), false },
        { "ends inside", new(0f, 0f, 5f), new(0.3f, 0.2f, 0.5f), true },
        { "pointing away", new(0f, 0f, 5f), new(0f, 0f, 9f), false },
        { "well beside", new(1.3f, 0f, 5f), new(1.3f, 0f, -5f), false },
        // Past the ball within the faces but inside the facets, toward an equator corner.
        { "inside the facets by a corner", new(Vertex, 0f, 5f), new(Vertex, 0f, -5f), true },
        // Inside the round ball the corners lie on, but outside the flat face between two corners.
        { "outside the facets by an edge", new(Edge * 1.015f * MathF.Cos(MathF.PI / 12f), Edge * 1.015f * MathF.Sin(MathF.PI / 12f), 5f),
            new(Edge * 1.015f * MathF.Cos(MathF.PI / 12f), Edge * 1.015f * MathF.Sin(MathF.PI / 12f), -5f), false },
        { "grazing a pole's cap", new(-5f, 0.05f, 1.02f), new(5f, 0.05f, 1.02f), false },
    };

    [Theory]
    [MemberData(nameof(PlanetSegments))]
    public void ConvexFaces_OfACoarseSphere_MeetTheSegmentWhereItsFacetsDo(string name, Vector3 from, Vector3 to, bool hits)
    {
        // The same planet given as corner triples (as the generator gives it, slivers at the poles and all), by
        // shared corners and index triples, and with its triangles wound the other way.
        var (corners, shared, indices) = Sphere(8, 12);
        var reversed = corners.ToArray();
        for (int i = 0; i < reversed.Length; i += 3) (reversed[i + 1], reversed[i + 2]) = (reversed[i + 2], reversed[i + 1]);
        var forms = new[]
        {
            ConvexFaces.Of(corners, default, Vector3.Zero)!,
            ConvexFaces.Of(shared, indices, Vector3.Zero)!,
            ConvexFaces.Of(reversed, default, Vector3.Zero)!,
        };
        foreach (var faces in forms)
        {
            Assert.True(faces.SegmentHits(from, to) == hits, name);
            Assert.True(faces.SegmentHits(to, from) == hits, name + ", reversed");
        }
        // Moved away from the origin, the same segments moved with it meet it the same way.
        var offset = new Vector3(4f, -2f, 7f);
        var moved = ConvexFaces.Of(corners.Select(c => c + offset).ToArray(), default, offset)!;
        Assert.True(moved.SegmentHits(from + offset, to + offset) == hits, name + ", moved");
    }

    [Fact]
    public void ConvexFaces_OfACoarseSphere_KeepOnePlanePerFacet_AndItsNearestAndFarthestReach()
    {
        var (corners, _, _) = Sphere(8, 12);
        var faces = ConvexFaces.Of(corners, default, Vector3.Zero)!;
        // 12 triangles round each pole, 6 bands of 12 flat quads between: the slivers and the quads' halves add none.
        Assert.Equal(96, faces.PlaneCount);
        Assert.Equal(0.9486f, faces.Inner, 3);
        Assert.Equal(1f, faces.Outer, 4);
        Assert.Null(ConvexFaces.Of(new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitX }, default, Vector3.Zero));
    }

    /// <summary>A ball of radius 1 split into <paramref name="bands"/> from pole to pole and <paramref name="slices"/> round, two triangles a cell.</summary>
    private static (Vector3[] Corners, Vector3[] Shared, ushort[] Indices) Sphere(int bands, int slices)
    {
        var shared = new List<Vector3>();
        for (int i = 0; i <= bands; i++)
        for (int j = 0; j <= slices; j++)
        {
            float theta = MathF.PI * i / bands, phi = 2f * MathF.PI * j / slices;
            shared.Add(new Vector3(MathF.Cos(phi) * MathF.Sin(theta), MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(theta)));
        }
        var indices = new List<ushort>();
        for (int i = 0; i < bands; i++)
        for (int j = 0; j < slices; j++)
        {
            int a = i * (slices + 1) + j, b = a + 1, c = a + slices + 1, d = c + 1;
            indices.AddRange(new[] { (ushort)a, (ushort)c, (ushort)b, (ushort)b, (ushort)c, (ushort)d });
        }
        return (indices.Select(k => shared[k]).ToArray(), shared.ToArray(), indices.ToArray());
    }
}
