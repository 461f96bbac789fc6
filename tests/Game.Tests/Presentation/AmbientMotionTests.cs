/*
 * Checks the small ambient movers (star field, slow spin, random scaling, following and gliding)
 * by building a one-scene host for each and stepping it by whole frames. Build callbacks run
 * inside the Host helper, which is how they fill the node variables declared before it. The helper
 * has already run one frame when it returns, so expected values and step counts here include that
 * frame. GameTime.Scale is set only after the host exists, to stretch a frame or to stop motion.
 */
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class AmbientMotionTests
{
    /// <summary>
    /// Returns with the scene built and its first frame run: a test wanting 60 frames of motion
    /// steps 59 more.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new SceneCatalog().Add(0, build), frameTime: frameTime);
        host.Step();
        return host;
    }

    [Fact]
    public void StarField_MakesNamedStars_InTheBox_OutsideTheDeadZone_SizedOneToThree()
    {
        Node field = null!;
        using var host = Host(s =>
        {
            field = s.CreateNode("Field");
            field.LocalPosition = new Vector3(100f, 50f, 0f);   // the stars' places do not follow the generator
            field.Add(new StarfieldGenerator { StarTemplate = StarTemplate.Template });
        });
        // Stars is not set above, so 40 is the generator's default count.
        Assert.Equal(40, field.ChildCount);
        for (int i = 0; i < 40; i++)
        {
            var star = field.GetChild(i);
            Assert.Equal("Star-" + i, star.Name);
            // World position: with the field at x = 100, a star placed relative to it would fall
            // outside the 10 to 40 range checked below.
            var p = star.Position;
            Assert.False(p.X > -10f && p.X < 10f, $"{star.Name} at x = {p.X} is in the dead zone");
            Assert.InRange(MathF.Abs(p.X), 10f, 40f);
            Assert.InRange(p.Y, -30f, 30f);
            Assert.InRange(p.Z, -30f, 30f);
            var s = star.LocalScale;
            Assert.InRange(s.X, 1f, 3f);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            Assert.NotNull(star.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void StarField_OfNoStars_MakesNothing()
    {
        Node field = null!;
        using var host = Host(s =>
        {
            field = s.CreateNode("Field");
            field.Add(new StarfieldGenerator { StarTemplate = StarTemplate.Template, Stars = 0 });
        });
        Assert.Equal(0, field.ChildCount);
    }

    /// <summary>
    /// Values inside the band move outward by its width, so 4 becomes 14 and -4 becomes -14. Values
    /// on the edge or beyond stay put, and 0 counts as negative, landing on -10.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f)]
    [InlineData(10f, 10f)]
    [InlineData(-10f, -10f)]
    [InlineData(4f, 14f)]
    [InlineData(-4f, -14f)]
    [InlineData(25f, 25f)]
    [InlineData(-30f, -30f)]
    public void DeadZone_PushesXOutOfTheBand(float drawn, float placed) =>
        Assert.Equal(placed, StarfieldGenerator.ApplyDeadZone(drawn, 10f));

    [Fact]
    public void SlowRotation_WithNoDuration_SpinsAtTheDefaultRateForEver()
    {
        Node node = null!;
        using var host = Host(s => (node = s.CreateNode("Spinner")).Add(new SlowRotation()));
        var expected = Quaternion.Identity;
        // One frame's share of the default rate of (100, 450, 80) degrees a second: about 1.67,
        // 7.5 and 1.33 degrees.
        var step = EulerMath.FromEuler(new Vector3(100f, 450f, 80f) / 60f);
        for (int i = 0; i < 600; i++)
        {
            // Multiplied once per frame, the host's first included: 600 turns against 599 further
            // steps.
            expected *= step;
            if (i > 0) host.Step();
        }
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees of drift over the 600 frames.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.9999f);
        Assert.True(node.GetComponent<SlowRotation>()!.Enabled);
    }

    [Fact]
    public void SlowRotation_WithADuration_SlowsToAStop_AndSwitchesOff()
    {
        Node node = null!;
        SlowRotation spin = null!;
        using var host = Host(s =>
        {
            node = s.CreateNode("Spinner");
            spin = node.Add(new SlowRotation { TargetRotation = new Vector3(0f, 30f, 0f), Speed = 1f, Duration = 2f });
        });
        var first = node.LocalEulerAngles.Y;
        Assert.Equal(30f / 60f * 2f, first, 3);                 // full rate × Duration at the start
        // With the first frame that makes 131, past the 120 frames that two seconds take.
        host.Step(130);
        Assert.False(spin.Enabled);
        // Summed by frames, 0.5 × (2 - k/60) degrees for k from 0 to 119 gives 60.5, not exactly
        // 60, which is why the check below is a range.
        float stopped = node.LocalEulerAngles.Y;
        host.Step(60);
        Assert.Equal(stopped, node.LocalEulerAngles.Y);
        // 30 °/s × Duration falling linearly from 2 to 0: about 30 × 2² / 2 = 60 degrees in all.
        Assert.InRange(stopped, 58f, 62f);
    }

    [Fact]
    public void RandomScaling_StartsFromTheNodesOwnScale_AndDriftsLinearlyWithinTheBounds()
    {
        Node node = null!;
        RandomScaling breathe = null!;
        using var host = Host(s =>
        {
            node = s.CreateNode("Breather");
            node.LocalScale = new Vector3(2f);
            // Base is set to a value the node does not have, to show that it gets replaced. Equal
            // minimum and maximum durations fix each drift at one second.
            breathe = node.Add(new RandomScaling { Base = new Vector3(9f), MinDuration = 1f, MaxDuration = 1f });
        });
        Assert.Equal(new Vector3(2f), breathe.Base);           // taken from the node, whatever was set
        var a = node.LocalScale;
        // The three samples fall at frames 1, 21 and 41, all within the first 60-frame drift; a
        // sample beyond it could follow a new direction and break the equal-steps check.
        host.Step(20);
        var b = node.LocalScale;
        host.Step(20);
        var c = node.LocalScale;
        // Linear in time: equal frames, equal steps.
        Assert.True(Vector3.Distance(b - a, c - b) < 1e-3f);
        // Ten more seconds at one second a drift, so the bounds are tested over many targets and
        // not just the first.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            var s = node.LocalScale;
            Assert.InRange(s.X, 0.5f, 3f);
            Assert.InRange(s.Y, 0.5f, 3f);
            Assert.InRange(s.Z, 0.5f, 3f);
        }
    }

    /// <summary>
    /// Moves its node by a fixed amount each frame, so a follower that is one frame late is off by
    /// exactly (1, 0, 0.5).
    /// </summary>
    private sealed class Mover : Component
    {
        protected override void OnFrame() => Node.Position += new Vector3(1f, 0f, 0.5f);
    }

    [Fact]
    public void FollowObject_SitsOnItsTargetAfterEverythingMoved_WithItsOwnTurnAndSize()
    {
        Node target = null!, follower = null!;
        using var host = Host(s =>
        {
            // Created before its target on purpose of order: a follower that copied the position
            // in node order, before Mover ran, would trail by a frame.
            follower = s.CreateNode("Follower");
            follower.LocalScale = new Vector3(3f);
            target = s.CreateNode("Target");
            target.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            target.Add(new Mover());
            follower.Add(new FollowObject { Target = target });
        });
        host.Step(5);
        Assert.Equal(target.Position, follower.Position);
        Assert.Equal(new Vector3(3f), follower.LocalScale);
        // The target is turned by 90 degrees, so an identity rotation shows that only the position
        // is copied.
        Assert.Equal(Quaternion.Identity, follower.Rotation);
    }

    [Fact]
    public void MoveTowards_LandsOnTheTarget_WhenAFrameLastsASecondOrMore()
    {
        Node mover = null!, target = null!;
        using var host = Host(s =>
        {
            target = s.CreateNode("Target");
            target.LocalPosition = new Vector3(0f, 0f, 20f);
            mover = s.CreateNode("Mover");
            mover.LocalPosition = new Vector3(10f, 0f, 0f);
            mover.Add(new MoveTowards { Target = target });
        }, frameTime: 1f / 3f);
        // The host clamps frames to 1/3 s; a whole second comes from the game speed.
        GameTime.Scale = 3f;
        // One frame of 1/3 s at three times the speed is a full second of game time, and the mover
        // must land exactly, without overshooting.
        host.Step();
        Assert.Equal(target.Position, mover.Position);
    }

    [Fact]
    public void MoveTowards_SwingsRoundTheOrigin_ClosingInBothAngleAndLength()
    {
        var from = new Vector3(10f, 0f, 0f);
        var to = new Vector3(0f, 0f, 20f);
        // A straight mix would give (7.5, 0, 5), about 9.0 long at 33.7 degrees, so the two checks
        // below tell a swing from a straight line.
        var p = MoveTowards.Slerp(from, to, 0.25f);
        float angle = MathF.Atan2(p.Z, p.X) * 180f / MathF.PI;
        Assert.Equal(22.5f, angle, 3);                          // a quarter of the 90° between them
        Assert.Equal(12.5f, p.Length(), 3);                      // a quarter of the way from 10 to 20
        Assert.Equal(from, MoveTowards.Slerp(from, to, 0f));
        Assert.Equal(to, MoveTowards.Slerp(from, to, 1f));
        // Opposite vectors define no single plane to turn in, so the direction is left open. Only
        // the length of 10 and an x near 0 are required; a straight mix would pass through the
        // origin.
        var opposite = MoveTowards.Slerp(from, -from, 0.5f);
        Assert.Equal(10f, opposite.Length(), 3);
        Assert.True(MathF.Abs(opposite.X) < 1e-3f);
    }

    [Fact]
    public void SlowRotation_TurnsAboutTheNodesOwnAxes_NotTheWorlds()
    {
        Node node = null!;
        // Both turns are tilted so that the node's, its parent's and the world's axes all differ;
        // with untilted nodes a spin about the wrong axes could pass unnoticed.
        var parentTurn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f);
        var ownTurn = Quaternion.CreateFromYawPitchRoll(-0.5f, 1.1f, 0.2f);
        using var host = Host(s =>
        {
            var parent = s.CreateNode("Tilted");
            parent.LocalRotation = parentTurn;
            node = parent.CreateChild("Spinner");
            node.LocalRotation = ownTurn;
            node.Add(new SlowRotation { TargetRotation = new Vector3(0f, 90f, 0f), Speed = 1f });
        });
        host.Step(59);
        // Sixty frames of a quarter turn a second about the node's own up axis: its start turn, then the spin.
        var expected = ownTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // In System.Numerics the right-hand factor applies first, so the spin in expected happens
        // in the node's own frame. The parent's turn stays out because LocalRotation is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.9999f,
            $"expected {expected}, got {node.LocalRotation}");
    }

    [Fact]
    public void AmbientMotion_StandsStill_AtGameSpeedZero()
    {
        Node spinner = null!, breather = null!, glider = null!, target = null!;
        using var host = Host(s =>
        {
            spinner = s.CreateNode("Spinner");
            spinner.Add(new SlowRotation());
            (breather = s.CreateNode("Breather")).Add(new RandomScaling());
            target = s.CreateNode("Target");
            target.Position = new Vector3(0f, 0f, 20f);
            glider = s.CreateNode("Glider");
            glider.Position = new Vector3(10f, 0f, 0f);
            glider.Add(new MoveTowards { Target = target });
        });
        // Gets all three moving before the stop, so the values saved next are taken in mid-motion.
        host.Step(30);
        var turn = spinner.LocalRotation;
        var size = breather.LocalScale;
        var place = glider.Position;

        GameTime.Scale = 0f;
        host.Step(120);
        Assert.Equal(turn, spinner.LocalRotation);
        Assert.Equal(size, breather.LocalScale);
        Assert.Equal(place, glider.Position);

        GameTime.Scale = 1f;
        // Motion has to pick up again, which shows that the spinner and glider were held by the
        // game speed and had not simply finished.
        host.Step(30);
        Assert.NotEqual(turn, spinner.LocalRotation);
        Assert.NotEqual(place, glider.Position);
    }
}
