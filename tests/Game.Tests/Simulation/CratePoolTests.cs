/*
 * Checks that a crate returned to the pool is indistinguishable from a newly built one and behaves
 * like one when taken again. One test puts a crate through a chosen way of ending, compares a text
 * dump of its node tree with that of a fresh build, then takes it out once more. The other runs
 * the same seeded sequence with pooled and with newly spawned crates and compares the journals of
 * random draws. Take and Describe serve the first test, Draws and Drawer the second.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

/// <summary>
/// Crates come from the level's pool and go back to it: whatever a life did to a crate, the next one starts from the
/// crate the template builds, and it picks its look at the moment a new crate would, so runs replay the same.
/// </summary>
public class CratePoolTests
{
    /// <summary>
    /// The ways a crate's life can end. Each leaves different traces to undo: spin, scattered
    /// pieces, a stowed and disabled body, or lost health with a drag still on.
    /// </summary>
    public enum End { Expired, Burnt, Shipped, KnockedAndDragged }

    [Theory]
    [InlineData(End.Expired)]
    [InlineData(End.Burnt)]
    [InlineData(End.Shipped)]
    [InlineData(End.KnockedAndDragged)]
    public void ACrateBackInThePool_IsTheCrateTheTemplateBuilds_AndLivesAgainAsANewOne(End end)
    {
        using var rig = LevelFixture.Floor();
        var template = CrateTemplate.Create();
        var pool = rig.Host.Scene.Pool(template);
        // The reference dump comes from a separate build that never lived in the scene, so it
        // holds the template's state alone.
        string built = Describe(template.Build());

        // The crate to be burnt starts far down the -Z axis, close to the sun, to keep the wait
        // short.
        var box = Take(rig, pool, end == End.Burnt ? new Vector3(0, 0, -20) : new Vector3(-6, 0, -2));
        var node = box.Node;
        switch (end)
        {
            case End.Expired:
                // Gravity is static and the retaken crate must drift again at the end, so the old
                // value is kept and put back.
                var pull = Physics.Gravity;
                Physics.Gravity = Vector3.Zero;
                // A spin gives the crate a turned pose and an angular velocity, both of which show
                // up in the dump if they are not reset.
                box.Part!.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0.5f, 1f, 0f);
                rig.Host.RunFor(Box.LifetimeSeconds + 0.2f);
                Physics.Gravity = pull;
                break;
            case End.Burnt:
                Assert.True(rig.Host.RunUntil(() => box.IsBreaking, 60 * 8), "the crate never reached the sun");
                rig.Host.RunFor(1.5f);
                // Pieces are already being switched off 1.5 s after the break, so there is
                // something to switch on again. The further 0.6 s takes the crate past its
                // removal.
                Assert.Contains(box.Destruction!.Children, p => !p.Active);
                rig.Host.RunFor(0.6f);
                break;
            case End.Shipped:
                rig.OpenBays(1);
                var bay = rig.Parts.Bays[0];
                var ship = rig.WaitForDockedShip(bay);
                // Placed straight above the open hold instead of dragged, so the drag state plays
                // no part in this case.
                box.Part!.GetComponent<RigidBody>()!.Teleport(ship.BoxHolder!.Position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
                Assert.True(rig.Host.RunUntil(() => box.IsStowed, 30), "the hold did not take the crate");
                rig.Host.RunFor(1f);
                bay.ClearHolder(false);
                rig.Host.RunFor(Truck.DepartSeconds + 0.1f);
                break;
            case End.KnockedAndDragged:
                var other = Take(rig, pool, new Vector3(-6, 0, -6));
                // Sends the crate towards the other one, 4 units further along -Z, to cost it some
                // of its starting health of 3.
                box.Part!.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, -8);
                rig.Host.RunFor(0.4f);
                Assert.True(box.Health < 3f, "no knock");
                rig.Host.MovePointer(rig.ScreenPoint(box.Part.Position));
                rig.Host.PressPointer();
                rig.Host.Step(5);
                Assert.True(box.Part.GetComponent<MouseCollect>()!.Follow);
                // The other crate goes back first. The later check expects Take to hand out box's
                // own node, which relies on the pool giving the last one returned.
                other.Remove(0f);
                box.Remove(0f);
                rig.Host.Step();
                // Released only after the removal, so the crate enters the pool with the pointer
                // still holding it and Follow has to be cleared by the return.
                rig.Host.ReleasePointer();
                break;
        }
        Assert.False(node.ActiveInScene);
        Assert.Equal(end == End.KnockedAndDragged ? 2 : 1, pool.Idle);
        Assert.Equal(built, Describe(node));

        // Taken again: the same crate, switched on, picks a look at its first frame and plays like a new one.
        var again = Take(rig, pool, new Vector3(-6, 0, -2));
        Assert.Same(node, again.Node);
        Assert.NotNull(again.Part);
        Assert.True(again.Part!.ActiveInScene);
        Assert.False(again.Destruction!.ActiveInScene);
        // With no value upgrade an ordinary crate is worth 3 or 4.
        if (again.IsMega) Assert.Equal(Box.MegaValue, again.Value);
        else Assert.InRange(again.Value, 3, 4);
        Assert.False(again.IsStowed || again.IsBreaking);
        var body = again.Part.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        rig.Host.RunFor(0.5f);
        Assert.True(body.Velocity.Z < -0.1f, "the crate does not drift to the sun");
        again.Health = 0f;
        rig.Host.Step();
        Assert.True(again.IsBreaking);
    }

    [Fact]
    public void APooledCrate_DrawsItsLookAtTheMomentANewCrateWould()
    {
        // Both runs use the same seed, so any difference comes from when the crates draw.
        var fresh = Draws(pooled: false);
        var pooled = Draws(pooled: true);
        Assert.Equal(fresh, pooled);
        // Both kinds of draw are in there, interleaved.
        Assert.Contains(fresh, d => d.StartsWith("Crate", StringComparison.Ordinal));
        Assert.Contains(fresh, d => d.StartsWith("frame", StringComparison.Ordinal));
    }

    /// <summary>
    /// A crate every few frames, each removed some frames later, while a component that went live before them
    /// draws from the same random numbers in every frame step: a crate that picked later than its first-frame
    /// pass would draw after it instead of before.
    /// </summary>
    private static List<string> Draws(bool pooled)
    {
        using var rig = LevelFixture.Floor(seed: 11);
        Physics.Gravity = Vector3.Zero;
        var journal = new List<string>();
        // Stepped once before the first crate exists, so the drawer is already live and its order
        // against the crates' first frames is fixed.
        rig.Host.Scene.CreateNode("Drawer").Add(new Drawer { Journal = journal });
        rig.Host.Step();
        var template = CrateTemplate.Create();
        var pool = rig.Host.Scene.Pool(template);
        var out_ = new Queue<Box>();
        for (int i = 0; i < 24; i++)
        {
            var node = pooled ? pool.Take(new Vector3(-8 + i % 4 * 3, 0, -4), Quaternion.Identity)
                : Spawner.Spawn(template, new Vector3(-8 + i % 4 * 3, 0, -4), Quaternion.Identity);
            var box = node.GetComponent<Box>()!;
            rig.Host.Step();
            journal.Add($"{box.Part!.Name} {box.Value}");
            out_.Enqueue(box);
            // Three crates stay out; the fourth pushes out the oldest, so the pooled run soon gets
            // used nodes back.
            if (out_.Count > 3) out_.Dequeue().Remove(0f);
            // Adds 0, 1 or 2 frames in turn, which varies how many drawer entries fall between
            // crates.
            rig.Host.Step(i % 3);
        }
        // A pool of 4 or 5 for 24 crates shows that nodes really were reused; otherwise both runs
        // would test new crates.
        if (pooled) Assert.InRange(pool.Count, 4, 5);
        return journal;
    }

    /// <summary>
    /// Takes a number from the shared random source each frame. If a crate draws earlier or later
    /// than expected, the numbers after it shift and the journals differ.
    /// </summary>
    private sealed class Drawer : Component
    {
        public List<string> Journal = new();

        protected override void OnFrame() => Journal.Add("frame " + Rng.Range(0, 1000));
    }

    /// <summary>
    /// Sets the crate loose before its first frame, then runs that frame, in which it picks its
    /// look; Part and Value can be read on return.
    /// </summary>
    private static Box Take(LevelFixture rig, NodePool pool, Vector3 at)
    {
        var node = pool.Take(at, Quaternion.Identity);
        var box = node.GetComponent<Box>()!;
        Helper.SetLoose(node);
        rig.Host.Step();
        return box;
    }

    /// <summary>Everything a life can change under the crate's root: switches, local poses, bodies, shapes, drag and health.</summary>
    private static string Describe(Node root)
    {
        var text = new StringBuilder();
        var box = root.GetComponent<Box>()!;
        // The root's position and switch are left out: they depend on where the crate was last and
        // whether it is in use, and would differ from a fresh build.
        text.Append(CultureInfo.InvariantCulture, $"box {box.Health} {box.Value} {box.IsStowed} {box.IsBreaking} {box.Part?.Name} scale {root.LocalScale}\n");
        foreach (var child in root.Children) Describe(child, text, 1);
        return text.ToString();
    }

    /// <summary>
    /// Walks the tree depth first, indenting by depth so a moved child changes the text. Poses are
    /// rounded to three decimals to hide tiny float differences, while scales and velocities are
    /// written in full.
    /// </summary>
    private static void Describe(Node node, StringBuilder text, int depth)
    {
        var p = node.LocalPosition;
        var r = node.LocalRotation;
        text.Append(' ', depth).Append(CultureInfo.InvariantCulture,
            $"{node.Name} {node.Active} {node.Tag} ({p.X:F3} {p.Y:F3} {p.Z:F3}) ({r.X:F3} {r.Y:F3} {r.Z:F3} {r.W:F3}) {node.LocalScale}");
        foreach (var c in node.Components)
        {
            text.Append(CultureInfo.InvariantCulture, $" [{c.GetType().Name} {c.Enabled}");
            if (c is RigidBody b) text.Append(CultureInfo.InvariantCulture, $" kinematic {b.IsKinematic} v {b.Velocity} w {b.AngularVelocity}");
            if (c is MouseCollect m) text.Append(CultureInfo.InvariantCulture, $" follow {m.Follow}");
            text.Append(']');
        }
        text.Append('\n');
        foreach (var child in node.Children) Describe(child, text, depth + 1);
    }
}
