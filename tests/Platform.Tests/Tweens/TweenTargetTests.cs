/*
 * Checks where tweens end and which way they travel. The main test runs each kind of tween with
 * several easings on a node under a transformed parent, steps the host until the tween is done and
 * compares the result with the target, for some kinds by way of a second node that had the target
 * assigned directly. The other tests look at a rotation part way along its path and at the tie
 * between a colour tween and the node that owns it. Tests that step time make their own host and
 * dispose it when they end.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.Tweens;

public class TweenTargetTests
{
    // Start and end values for which start + (end − start) · 1 is not the end in float arithmetic,
    // so a last frame that writes an eased value instead of the target itself shows up.
    private static readonly Vector3 From = new(1.1f, 0.7f, 0.3f);
    private static readonly Vector3 To = new(-0.3f, 0.1f, 0.1f);

    /// <summary>
    /// Crosses eight kinds with four easings into 32 cases. The names are matched by both switches
    /// in Tween_EndsExactlyOnItsTarget, so a new kind needs an arm in each.
    /// </summary>
    public static TheoryData<string, Ease> Kinds()
    {
        var data = new TheoryData<string, Ease>();
        foreach (var kind in new[] { "position", "local position", "rotation", "local rotation", "euler angles", "scale", "colour", "value" })
            foreach (var ease in new[] { Ease.Linear, Ease.OutBounce, Ease.OutElastic, Ease.InOutBack })
                data.Add(kind, ease);
        return data;
    }

    /// <summary>
    /// Guards the constants, not the tween code: if From or To is changed to a pair that the
    /// arithmetic hits exactly, this fails, while the main test would still pass and prove less.
    /// </summary>
    [Fact]
    public void TheChosenValues_WouldMissTheTargetIfEasedToTheEnd()
    {
        Assert.NotEqual(To.X, From.X + (To.X - From.X) * 1f);
        Assert.NotEqual(To.Y, From.Y + (To.Y - From.Y) * 1f);
        Assert.NotEqual(To.Z, From.Z + (To.Z - From.Z) * 1f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Tween_EndsExactlyOnItsTarget(string kind, Ease ease)
    {
        using var host = TweenFixture.NewHost();
        // Under a moved, turned and scaled parent, so that world and local targets differ.
        var parent = host.AddNode("Parent");
        parent.LocalPosition = new Vector3(4, -1, 2);
        parent.LocalRotation = EulerMath.FromEuler(10, 35, -20);
        parent.LocalScale = new Vector3(1.5f, 2f, 0.75f);
        var node = parent.CreateChild("Tweened");
        // Has the same parent as node, so a world target assigned here goes through the same
        // conversion to local values and the two can be compared exactly.
        var reference = parent.CreateChild("Assigned"); // shows what assigning the target gives
        var startRotation = EulerMath.FromEuler(-40, 80, 15);
        var targetRotation = EulerMath.FromEuler(20, -130, 65);
        var targetEuler = new Vector3(0, 0, 25);
        var swatch = new Swatch { Color = new Color(0.7f, 0.3f, 1.1f, 0.7f) };
        var targetColor = new Color(0.1f, 0.1f, -0.3f, 0.1f);
        // NaN equals no target, so a tween that never calls its setter fails the last check.
        float value = float.NaN;

        node.LocalPosition = From;
        node.LocalRotation = startRotation;
        node.LocalScale = From;
        Tween tween = kind switch
        {
            "position" => node.TweenPosition(To, 0.71f),
            "local position" => node.TweenLocalPosition(To, 0.71f),
            "rotation" => node.TweenRotation(targetRotation, 0.71f),
            "local rotation" => node.TweenLocalRotation(targetRotation, 0.71f),
            "euler angles" => node.TweenLocalEulerAngles(targetEuler, 0.71f),
            "scale" => node.TweenScale(To, 0.71f),
            "colour" => swatch.TweenColor(targetColor, 0.71f, node),
            "value" => node.TweenValue(From.X, To.X, 0.71f, v => value = v),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        tween.SetEase(ease);

        // 0.71 s at 60 frames a second is 42.6 frames: frame 42 is still short at 0.7 s, and frame
        // 43 lands.
        Assert.Equal(43, host.StepUntilDone(tween));
        Assert.True(tween.IsCompleted);
        switch (kind)
        {
            case "position":
                reference.Position = To;
                Assert.Equal(reference.LocalPosition, node.LocalPosition);
                // Reading the world position back goes through the parent's turn and scale and
                // rounds on the way, hence a tolerance here but not on the local value.
                Assert.Equal(To.X, node.Position.X, 1e-5f);
                break;
            case "local position":
                Assert.Equal(To, node.LocalPosition);
                break;
            case "rotation":
                reference.Rotation = targetRotation;
                Assert.Equal(reference.LocalRotation, node.LocalRotation);
                break;
            case "local rotation":
                reference.LocalRotation = targetRotation;
                Assert.Equal(reference.LocalRotation, node.LocalRotation);
                break;
            case "euler angles":
                reference.LocalEulerAngles = targetEuler;
                Assert.Equal(reference.LocalRotation, node.LocalRotation);
                // The angle is worked out again from the stored rotation, so it is only close to
                // 25.
                Assert.Equal(25f, node.LocalEulerAngles.Z, 1e-3f);
                break;
            case "scale":
                Assert.Equal(To, node.LocalScale);
                break;
            case "colour":
                Assert.Equal(targetColor, swatch.Color);
                break;
            case "value":
                Assert.Equal(To.X, value);
                break;
        }
    }

    [Fact]
    public void RotationTween_TurnsAlongTheShorterArcAtAnEvenPace()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        node.LocalEulerAngles = new Vector3(0, 170, 0);
        node.TweenLocalEulerAngles(new Vector3(0, -170, 0), 1f); // 20 degrees through 180, not 340 back through 0

        host.Step(30);
        float yaw = node.LocalEulerAngles.Y;
        // Half way from 170 to -170 is 180, which may read back as 180 or -180; the inner Abs
        // accepts both.
        Assert.True(MathF.Abs(MathF.Abs(yaw) - 180f) < 0.5f, $"half way the yaw should be 180, was {yaw}");
        host.Step(15);
        // At 0.75 s the turn has covered 15 of its 20 degrees: 170 + 15 = 185, which is -175.
        var expected = EulerMath.FromEuler(0, -175, 0);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Above 0.9999 means within about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void ColourTween_OfAComponent_BelongsToItsNode()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var tint = node.Add(new Tint());
        var tween = tint.TweenColor(Color.Red, 0.5f).SetEase(Ease.InOutBounce);
        host.Step(10);
        Assert.NotEqual(Color.White, tint.Color);

        // The tween has run 10 of its 30 frames here. Losing its node must end it without counting
        // as completed.
        Spawner.Destroy(node);
        host.Step(2);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsCompleted);

        // A bare Swatch has no node to belong to, so the owner has to be passed, as the colour
        // case above does.
        Assert.Throws<ArgumentException>(() => new Swatch().TweenColor(Color.Red, 1f));
    }
}
