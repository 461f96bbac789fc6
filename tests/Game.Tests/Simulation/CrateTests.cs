/*
 * Covers a single crate's life on the floor: the look and value it picks, how it loses health and
 * breaks, how it burns or expires, and how the pointer takes hold of it. Tests spawn crates
 * through the fixture, act on the body, the health or the pointer, and step frames so that the
 * change takes effect. The crate's visible Part carries the body and the drag, while the Box holds
 * value and health. Many tests switch gravity off, because the normal pull drifts loose crates
 * along -Z to the sun and would disturb the positions they rely on.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

public class CrateTests
{
    /// <summary>
    /// Fractions are dropped: at level 1 the values are 3 * 1.25 = 3.75, giving 3, and 4 * 1.25 =
    /// 5; at level 10 they are 3 * 3.5 = 10.5, giving 10, and 14.
    /// </summary>
    [Theory]
    // crate value upgrade level -> the two values of an ordinary crate (base 3, plus 0 or 1, times 1 + level / 4)
    [InlineData(0, 3, 4)]
    [InlineData(1, 3, 5)]
    [InlineData(2, 4, 6)]
    [InlineData(4, 6, 8)]
    [InlineData(10, 10, 14)]
    public void Value_OrdinaryCratesFollowTheUpgrade_MegaCratesAreWorth100(int upgrade, int low, int high)
    {
        using var rig = LevelFixture.Floor(profile: p => p.CashMultiplier = upgrade);
        Physics.Gravity = Vector3.Zero;
        var values = new Dictionary<string, List<int>>();
        // At one in 20, 400 crates give about 20 mega crates; the range of 8 to 40 below leaves
        // room for chance.
        for (int i = 0; i < 400; i++)
        {
            var box = rig.SpawnCrate(new Vector3(0, 0, -10));
            var look = box.Part!;
            Assert.True(look.ActiveInScene);
            Assert.Equal(look == box.MegaObject, box.IsMega);
            if (!values.TryGetValue(look.Name, out var list)) values[look.Name] = list = new List<int>();
            list.Add(box.Value);
            // Removed at once, since the next crate appears at the same spot and would collide
            // with it.
            Spawner.Destroy(box.Node);
        }
        Assert.All(values[CrateTemplate.MegaName], v => Assert.Equal(100, v));
        // One entry in 20 is the mega crate.
        Assert.InRange(values[CrateTemplate.MegaName].Count, 8, 40);
        foreach (var (name, _, _) in CrateTemplate.Variants)
        {
            Assert.True(values.ContainsKey(name), name + " never came");
            // Distinct values in order must equal the pair exactly, so both have to turn up and
            // nothing else may.
            Assert.Equal(new[] { low, high }, values[name].Distinct().Order());
        }
    }

    [Fact]
    public void WithNoOrdinaryLooks_EveryCrateIsAMegaCrate()
    {
        using var rig = LevelFixture.Floor();
        for (int i = 0; i < 10; i++)
        {
            var node = Spawner.Spawn(CrateTemplate.Create(), new Vector3(0, 0, -10), Quaternion.Identity);
            var box = node.GetComponent<Box>()!;
            // Cleared before the first step, because the look is picked in that frame; afterwards
            // it would have no effect on the choice.
            box.NormalObjects.Clear();
            rig.Host.Step();
            Assert.True(box.IsMega);
            Assert.Equal(100, box.Value);
            Spawner.Destroy(node);
        }
    }

    [Fact]
    public void Health_ExactlyZeroBreaks_AnyPositiveHealthDoesNot()
    {
        using var rig = LevelFixture.Floor();
        Physics.Gravity = Vector3.Zero;
        var box = rig.SpawnCrate(new Vector3(0, 0, -10));
        // A tiny positive health guards against a break test with a tolerance or rounding: only
        // reaching zero may break the crate.
        box.Health = 1e-6f;
        rig.Host.Step(3);
        Assert.False(box.IsBreaking);
        Assert.Equal(0, rig.Destroyed);
        box.Health = 0f;
        rig.Host.Step();
        Assert.True(box.IsBreaking);
        Assert.Equal(1, rig.Destroyed);
    }

    [Theory]
    [InlineData(0f)]     // straight into the sun
    [InlineData(12f)]    // past the sun's disc, through its heat
    [InlineData(-21f)]
    public void DriftingTowardTheSun_TheCrateBreaksOnce_ItsPiecesFlyApartAndEverythingGoesWithin2s(float x)
    {
        using var rig = LevelFixture.Floor();
        var box = rig.SpawnCrate(new Vector3(x, 0, -20));
        var crate = box.Node;
        Assert.True(rig.Host.RunUntil(() => box.IsBreaking, 60 * 8), "the crate never reached the sun");
        Assert.Equal(1, rig.Destroyed);
        // At the sun's disc or, beside it, at the heat zone's edge: whichever the crate meets first.
        float sunEdge = MathF.Abs(x) < LevelScene.SunRadius
            ? LevelScene.SunPosition.Z + MathF.Sqrt(LevelScene.SunRadius * LevelScene.SunRadius - x * x) : float.NegativeInfinity;
        // Every x in the data must lie within the heat radius, or this root is not a number and
        // the range check fails.
        float heatEdge = LevelScene.HeatCentre.Z + MathF.Sqrt(LevelScene.HeatRadius * LevelScene.HeatRadius - x * x);
        // The crate travels towards -Z, so it meets the edge with the larger Z first. Its centre
        // may be up to one crate size short of that edge, as its front touches earlier, or 0.5
        // past it.
        Assert.InRange(crate.Position.Z, MathF.Max(sunEdge, heatEdge) - 0.5f, MathF.Max(sunEdge, heatEdge) + CrateTemplate.Size);
        Assert.False(box.Normal!.ActiveInScene);
        Assert.True(box.Destruction!.ActiveInScene);
        // The pieces appear where the crate burnt.
        Assert.InRange(crate.Position.X, x - 0.3f, x + 0.3f);

        // Copied to a list so the pieces can still be checked after the crate and its children are
        // destroyed.
        var pieces = box.Destruction.Children.ToList();
        Assert.Equal(8, pieces.Count);
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<EmptyBox>()));
        var start = pieces.Select(p => p.Position).ToList();
        rig.Host.RunFor(0.5f);
        Assert.Contains(pieces, p => Vector3.Distance(p.Position, start[pieces.IndexOf(p)]) > 0.3f);

        // Burnt again while breaking: still one break.
        box.Health = 0f;
        // Now 0.95 s after the break the crate must still exist; the next 1.1 s brings it to 2.05
        // s, when it must be gone.
        rig.Host.RunFor(0.45f);
        Assert.Equal(1, rig.Destroyed);
        Assert.False(crate.IsDestroyed);
        rig.Host.RunFor(1.1f);
        Assert.True(crate.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(1, rig.Destroyed);
    }

    [Fact]
    public void Knocks_CostBothCratesHealth_UntilOneBreaks_WhileOtherBumpsCostNothing()
    {
        using var rig = LevelFixture.Floor();
        Physics.Gravity = Vector3.Zero;
        var still = rig.SpawnCrate(new Vector3(0, 0, -10));
        var moving = rig.SpawnCrate(new Vector3(0, 0, -6));
        var body = moving.Part!.GetComponent<RigidBody>()!;

        int knocks = 0;
        // The limit of 20 ends the loop if knocks do no harm; the checks after it then fail
        // instead of the test hanging.
        while (rig.Destroyed == 0 && knocks < 20)
        {
            // Starts 3 units away at speed 6, so the crates meet well within the half second run
            // below. Pose and spin are reset to make the knocks alike.
            body.Teleport(new Vector3(0, 0, still.Part!.Position.Z + 3f), Quaternion.Identity);
            body.Velocity = new Vector3(0, 0, -6);
            body.AngularVelocity = Vector3.Zero;
            float before = still.Health, mine = moving.Health;
            rig.Host.RunFor(0.5f);
            knocks++;
            if (knocks == 1)
            {
                // Each side's handler takes up to 1 from the other crate and up to 0.5 from its own.
                Assert.InRange(before - still.Health, 1e-4f, 1.5f);
                Assert.InRange(mine - moving.Health, 1e-4f, 1.5f);
            }
            // Puts the struck crate back at rest, otherwise it would carry its speed from one
            // knock to the next.
            still.Part!.GetComponent<RigidBody>()!.Teleport(new Vector3(0, 0, -10), Quaternion.Identity);
            still.Part.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        }
        Assert.Equal(1, rig.Destroyed);
        // From a health of 3 and at most 1.5 lost per knock, at least two knocks are needed.
        Assert.InRange(knocks, 2, 12);

        // Into a dock's wall: no crate, no damage.
        rig.ShowDock(1);
        var lone = rig.SpawnCrate(new Vector3(-4, 0, 2));
        lone.Part!.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 6);
        rig.Host.RunFor(1f);
        Assert.Equal(3f, lone.Health);
        // The crate must still be in front of the dock's near face, half its depth from its
        // centre, so the wall stopped it.
        Assert.True(lone.Part.Position.Z < LevelScene.DockPositions[0].Z - LevelScene.DockSize.Z / 2f);
    }

    [Fact]
    public void ACrateLyingAbout_IsRemoved120sAfterItStarted()
    {
        using var rig = LevelFixture.Floor();
        Physics.Gravity = Vector3.Zero;
        var box = rig.SpawnCrate(new Vector3(-20, 0, -10));
        // Ends at 119.8 s; the next 0.3 s crosses the limit to 120.1 s.
        rig.Host.RunFor(119.8f);
        Assert.False(box.Node.IsGone);
        rig.Host.RunFor(0.3f);
        Assert.True(box.Node.IsDestroyed);
        // Expiry is not a break, so the destroyed count stays at zero.
        Assert.Equal(0, rig.Destroyed);
    }

    [Fact]
    public void Dragging_MovesTheCrateOverThePlane_AndOnReleaseItFallsFromRestWhereItWasLeft()
    {
        using var rig = LevelFixture.Floor();
        var box = rig.SpawnCrate(new Vector3(-6, 0, -2));
        var part = box.Part!;
        var drag = part.GetComponent<MouseCollect>()!;
        var body = part.GetComponent<RigidBody>()!;
        // Lets the crate pick up drift speed first, so that falling from rest after the release
        // shows this speed was dropped.
        rig.Host.RunFor(0.5f);

        // Grabbed near its edge, not at its centre.
        var from = rig.ScreenPoint(part.Position + new Vector3(0.45f, 0.6f, 0.3f));
        var target = new Vector3(8, 0, -6);
        rig.Host.MovePointer(from);
        rig.Host.PressPointer();
        rig.Host.Step();
        Assert.True(drag.Follow);
        var to = rig.ScreenPoint(target);
        // The pointer reaches the target at step 30 and stays there for the other 60, giving any
        // growing pull time to show.
        for (int i = 1; i <= 90; i++)
        {
            rig.Host.MovePointer(Vector2.Lerp(from, to, Math.Min(1f, i / 30f)));
            rig.Host.Step();
        }
        // Held still for a second and a half: it stays under the pointer, the pull does not build up.
        Assert.True(Vector2.Distance(new Vector2(part.Position.X, part.Position.Z), new Vector2(target.X, target.Z)) < 0.1f);
        Assert.Equal(0f, part.Position.Y, 2);

        rig.Host.ReleasePointer();
        rig.Host.Step();
        Assert.False(drag.Follow);
        // The speed of the drag must not be handed on as a throw.
        Assert.True(body.Velocity.Length() < 0.1f);
        rig.Host.RunFor(1f);
        Assert.Equal(target.X, part.Position.X, 1);
        Assert.InRange(part.Position.Z, target.Z - 1.3f, target.Z - 0.7f);   // one second of fall from rest: about 1 unit
    }

    [Theory]
    // frames after the robot let the crate go, real frames per second
    [InlineData(0, 60)]
    [InlineData(1, 35)]
    [InlineData(4, 35)]
    [InlineData(2, 90)]
    public void ADragBegunWithAMoveInsideThePressingFrame_TakesTheCratePressedOn(int framesAfterRelease, int fps)
    {
        using var rig = LevelFixture.Floor(frameTime: 1f / fps);
        var dock = rig.ShowDock(1);
        dock.Open();
        // The frame limit scales with the rate, allowing five seconds at each: 175 frames at 35
        // per second.
        Assert.True(rig.Host.RunUntil(() => rig.Manufactured == 1, fps * 5));
        dock.Close(false);
        var box = dock.MakerBot!.BoxedItem!.GetComponent<Box>()!;
        rig.Host.Step(framesAfterRelease);
        var part = box.Part!;
        var drag = part.GetComponent<MouseCollect>()!;

        // The button goes down on the drifting crate and the pointer is well past it by the end of the frame, as
        // when a quick drag's first move comes before the next frame.
        var target = part.Position + new Vector3(3f, 0f, -1f);
        // Move, press and move again with no step between, so all three fall into one frame. The
        // crate must be found from where the button went down; the pointer's last position is over
        // 3 units away from it.
        rig.Host.MovePointer(rig.ScreenPoint(part.Position));
        rig.Host.PressPointer();
        rig.Host.MovePointer(rig.ScreenPoint(target));
        rig.Host.Step();
        Assert.True(drag.Follow, "the crate under the press follows");
        rig.Host.Step(3);
        Assert.True(drag.Follow);
        Assert.True(Vector2.Distance(new Vector2(part.Position.X, part.Position.Z), new Vector2(target.X, target.Z)) < 0.1f);
        rig.Host.ReleasePointer();
        rig.Host.Step();
        Assert.False(drag.Follow);
    }

    [Theory]
    // press beside a resting crate (world units off its centre on the play plane) -> taken
    [InlineData(0f, 0f, true)]       // on it
    [InlineData(1.1f, 0f, true)]     // just past its side: a press aimed at a crate that has drifted on
    [InlineData(-0.85f, 0.85f, true)] // off a corner, the other side
    [InlineData(2.5f, 0f, false)]    // well clear of it
    public void APressJustBesideACrate_TakesIt_AndItsRimShowsItWouldBeforehand(float dx, float dz, bool taken)
    {
        using var rig = LevelFixture.Floor();
        Physics.Gravity = Vector3.Zero;
        var box = rig.SpawnCrate(new Vector3(0, 0, -8));
        var drag = box.Part!.GetComponent<MouseCollect>()!;
        var press = rig.ScreenPoint(box.Part.Position + new Vector3(dx, 0f, dz));

        rig.Host.MovePointer(press);
        rig.Host.Step();
        // Asked before the button goes down: the crate offered under a resting pointer must be the
        // one a press would take, and none when out of reach.
        Assert.Equal(taken ? box.Part : null, CrateReach.At(press)?.Node);
        rig.Host.PressPointer();
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(taken, drag.Follow);
        rig.Host.ReleasePointer();
        rig.Host.Step();
        Assert.False(drag.Follow);
    }

    [Fact]
    public void APressOnADock_StaysTheDocks_EvenWithACrateWithinReach()
    {
        using var rig = LevelFixture.Floor();
        Physics.Gravity = Vector3.Zero;
        var dock = rig.ShowDock(1);
        // A point 0.3 units inside the dock's front edge. The crate sits 1.2 units in front of it,
        // close enough to compete for the press.
        var face = dock.Node.Position - new Vector3(0f, 0f, LevelScene.DockSize.Z * 0.5f - 0.3f);
        var box = rig.SpawnCrate(new Vector3(face.X, 0f, face.Z - 1.2f));
        var drag = box.Part!.GetComponent<MouseCollect>()!;
        // Kept because the press should flip the dock's state, whichever it starts in.
        bool open = dock.OpenState;

        // Raised by half the dock's height, so the press lands on its top.
        rig.Host.MovePointer(rig.ScreenPoint(face + new Vector3(0f, LevelScene.DockSize.Y * 0.5f, 0f)));
        rig.Host.PressPointer();
        rig.Host.Step();
        rig.Host.Step();
        Assert.NotEqual(open, dock.OpenState);
        Assert.False(drag.Follow);
        rig.Host.ReleasePointer();
        rig.Host.Step();
    }
}
