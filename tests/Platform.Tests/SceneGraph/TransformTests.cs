using System.Numerics;

namespace SunsideDock.Platform.Tests.SceneGraph;

public class TransformTests
{
    public static TheoryData<string, Vector3, Vector3, Vector3> Parents => new()
    {
        { "no parent", Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { "moved and turned parent", new Vector3(3, -1, 7), new Vector3(10, 40, -20), Vector3.One },
        { "evenly scaled parent", new Vector3(-2, 5, 1), new Vector3(0, 90, 0), new Vector3(2, 2, 2) },
        { "unevenly scaled, turned parent", new Vector3(1, 2, 3), new Vector3(30, 0, 15), new Vector3(1, 3, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetWorldPose_ReadsBackTheSamePose_AndCarriesChildren_AfterTheParentMovesToo(
        string parentKind, Vector3 parentPos, Vector3 parentEuler, Vector3 parentScale)
    {
        var grand = new Node("grand");
        var parent = grand.CreateChild("parent");
        var node = parentKind == "no parent" ? new Node("node") : parent.CreateChild("node");
        parent.LocalPosition = parentPos;
        parent.LocalEulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        var child = node.CreateChild("child");
        child.LocalPosition = new Vector3(0, 1, 0);

        var pos = new Vector3(4, -3, 9);
        var rot = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.7f));
        _ = node.WorldMatrix;   // a clean node first, so a stale cache would show
        node.SetWorldPose(pos, rot);

        AssertNear(pos, node.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, node.Rotation)) > 1f - 1e-5f, $"{parentKind}: rotation read back");
        AssertNear(node.TransformPoint(new Vector3(0, 1, 0)), child.Position);
        AssertNear(new Vector3(0, 1, 0), node.InverseTransformPoint(child.Position));

        // The cached inverse of the parent must follow it when it moves.
        parent.LocalPosition += new Vector3(5, 0, 0);
        node.SetWorldPose(pos, rot);
        AssertNear(pos, node.Position);
        AssertNear(new Vector3(0, 1, 0), node.InverseTransformPoint(child.Position));

        // The matrix of the written pose (built when first asked for) is the one its local pose gives.
        var written = node.WorldMatrix;
        node.LocalScale = node.LocalScale;
        var fromLocal = node.WorldMatrix;
        foreach (var (axis, name) in new[] { (Vector3.UnitX, "x"), (Vector3.UnitY, "y"), (Vector3.UnitZ, "z") })
            AssertNear(Vector3.Transform(axis, fromLocal), Vector3.Transform(axis, written), $"{parentKind}: {name} axis");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what} expected {expected}, got {actual}");
}
