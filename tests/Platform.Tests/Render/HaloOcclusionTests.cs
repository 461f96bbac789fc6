using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>The segment-against-box test that decides whether a large box hides a halo's middle.</summary>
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
}
