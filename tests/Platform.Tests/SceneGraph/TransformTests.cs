/*
 * Checks that writing a node's world pose gives the same result as working through its parents,
 * whatever was cached before or changes afterwards. The first test writes a pose under several
 * kinds of parent and reads it back through positions, points and matrices. The second builds the
 * same small tree three times through WriteThen, which writes the node and then applies one named
 * change, and compares the outcomes. Order matters throughout: values are read early to fill
 * caches, or left unread so that work stays pending.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.SceneGraph;

public class TransformTests
{
    /// <summary>
    /// In the "no parent" row the node is made as a root, so the zero scale goes to a parent it
    /// does not hang from.
    /// </summary>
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
        // The child sits at local (0, 1, 0), so its world position must equal that point taken
        // through the node; this shows that the write reached the child too.
        AssertNear(node.TransformPoint(new Vector3(0, 1, 0)), child.Position);
        AssertNear(new Vector3(0, 1, 0), node.InverseTransformPoint(child.Position));

        // The cached inverse of the parent must follow it when it moves.
        parent.LocalPosition += new Vector3(5, 0, 0);
        // With a stale inverse, a parented node would land 5 units off along x, by as much as the
        // parent has just moved.
        node.SetWorldPose(pos, rot);
        AssertNear(pos, node.Position);
        AssertNear(new Vector3(0, 1, 0), node.InverseTransformPoint(child.Position));

        // The matrix of the written pose (built when first asked for) is the one its local pose gives.
        var written = node.WorldMatrix;
        // Not a no-op: setting the scale, even to its own value, makes the next WorldMatrix come
        // from the local pose, to be held against the one from the write.
        node.LocalScale = node.LocalScale;
        var fromLocal = node.WorldMatrix;
        // Transform adds the translation as well, so each check covers the matrix's position
        // together with one of its axes.
        foreach (var (axis, name) in new[] { (Vector3.UnitX, "x"), (Vector3.UnitY, "y"), (Vector3.UnitZ, "z") })
            AssertNear(Vector3.Transform(axis, fromLocal), Vector3.Transform(axis, written), $"{parentKind}: {name} axis");
    }

    /// <summary>
    /// WriteThen matches these names as plain strings. One without a branch there changes nothing
    /// after the write, as "nothing" does on purpose, so a misspelt name would still pass.
    /// </summary>
    public static TheoryData<string> ChangesAfterAWrite => new()
    {
        "parent moved", "parent turned", "parent scaled", "grandparent moved", "parent written", "parent written, then scaled",
        "parent written before the node, then scaled", "parent moved just before the write, then turned",
        "node moved under another parent", "node's position set", "node's rotation set", "nothing",
    };

    /// <summary>
    /// A written node works out its local pose only when needed; whatever happens around it after the write, it must
    /// end exactly where it would had the local pose been worked out at the write, against the parent as it was then.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAfterAWrite))]
    public void WrittenNode_EndsWhereItsLocalPoseAtTheWriteTakesIt_WhateverChangesAfter(string change)
    {
        // Three runs of one change: the local pose read right after the write, the same left
        // pending, and a reference that uses the separate Position and Rotation setters.
        var (eager, eagerLocal) = WriteThen(change, readLocalAtOnce: true);
        var (lazy, lazyLocal) = WriteThen(change, readLocalAtOnce: false);
        var (plain, plainLocal) = WriteThen(change, readLocalAtOnce: false, plainSetters: true);
        AssertNear(plain.Position, lazy.Position, change);
        AssertNear(plainLocal, lazyLocal, change + ": the child");
        // Exact equality, unlike the tolerance above: putting the work off must give the very same
        // bits as doing it at once. The plain setters take another route and may round
        // differently.
        Assert.Equal(eager.Position, lazy.Position);
        Assert.Equal(eager.Rotation, lazy.Rotation);
        Assert.Equal(eager.LocalPosition, lazy.LocalPosition);
        Assert.Equal(eager.LocalRotation, lazy.LocalRotation);
        Assert.Equal(eager.WorldMatrix, lazy.WorldMatrix);
        Assert.Equal(eagerLocal, lazyLocal);
    }

    /// <summary>
    /// Returns the node and its child's world position. The child is read only after the change, so
    /// it also shows whether the change reached a node's children.
    /// </summary>
    private static (Node Node, Vector3 ChildPosition) WriteThen(string change, bool readLocalAtOnce, bool plainSetters = false)
    {
        var grand = new Node("grand") { LocalPosition = new Vector3(1, 2, 3) };
        var parent = grand.CreateChild("parent");
        parent.LocalPosition = new Vector3(3, -1, 7);
        parent.LocalEulerAngles = new Vector3(10, 40, -20);
        var other = grand.CreateChild("other");
        other.LocalPosition = new Vector3(-6, 0, 2);
        other.LocalEulerAngles = new Vector3(0, -70, 5);
        var node = parent.CreateChild("node");
        var child = node.CreateChild("child");
        child.LocalPosition = new Vector3(0, 1, 0);
        // Fills the caches down to the child before the write, so a missed invalidation would show
        // as an old position.
        _ = child.Position;

        var turn = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.2f, 0.9f);
        // The two "before" cases are split: this half runs ahead of the node's write and the other
        // half in the switch below, so the write meets a parent that has itself just changed.
        if (change == "parent written before the node, then scaled") parent.SetWorldPose(new Vector3(-2, 8, 1), turn);
        if (change == "parent moved just before the write, then turned") parent.LocalPosition += new Vector3(0, 0, 3);
        var (pos, rot) = (new Vector3(4, -3, 9), Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.7f));
        if (plainSetters)
        {
            node.Position = pos;
            node.Rotation = rot;
        }
        else node.SetWorldPose(pos, rot);
        // Reading the local position is what makes the node work out its local pose now, against
        // the parent as it stands before the change.
        if (readLocalAtOnce) _ = node.LocalPosition;
        // The node should follow its parent from the written pose. For "parent moved", (4, -3, 9)
        // becomes (9, -3, 8). For "parent scaled", the parent is at (4, 1, 10) in the world, so
        // the offset (0, -4, -1) doubles and the node ends at (4, -7, 8).
        switch (change)
        {
            case "parent moved": parent.LocalPosition += new Vector3(5, 0, -1); break;
            case "parent turned": parent.LocalRotation = turn * parent.LocalRotation; break;
            case "parent scaled": parent.LocalScale = new Vector3(2, 2, 2); break;
            case "grandparent moved": grand.LocalPosition += new Vector3(0, 4, 0); break;
            case "parent written": parent.SetWorldPose(new Vector3(-2, 8, 1), turn); break;
            case "parent written, then scaled":
                parent.SetWorldPose(new Vector3(-2, 8, 1), turn);
                // The scale comes after a parent write, so both the parent and the node may have
                // local poses pending when it lands.
                parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
                break;
            case "parent written before the node, then scaled": parent.LocalScale = new Vector3(0.5f, 0.5f, 0.5f); break;
            case "parent moved just before the write, then turned": parent.LocalRotation = turn; break;
            case "node moved under another parent": node.SetParent(other); break;
            case "node's position set": node.Position = new Vector3(0, 0, -5); break;
            case "node's rotation set": node.Rotation = turn; break;
        }
        return (node, child.Position);
    }

    /// <summary>
    /// A NaN in either vector fails too, since no comparison with NaN is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what} expected {expected}, got {actual}");
}
