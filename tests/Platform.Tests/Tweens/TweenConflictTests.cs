/*
 * Checks what happens when two tweens want the same property of the same target. The tests make
 * overlapping tweens, step the host at 60 frames per second past the point where the loser would
 * have finished, and look at the final value and at both handles. The tween made later ends the
 * earlier one when it starts, not when it is made, so a delay postpones the takeover. A replaced
 * tween counts as not completed and its completion is not called.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.Tweens;

/// <summary>One property, one tween: the tween made last ends on its own target.</summary>
public class TweenConflictTests
{
    [Fact]
    public void ScaleOut_StartedDuringALongerScaleIn_EndsAtItsOwnTarget()
    {
        using var host = TweenFixture.NewHost();
        var panel = host.AddNode("Panel");
        panel.LocalScale = Vector3.Zero;
        int shown = 0, hidden = 0;
        var show = panel.TweenScale(Vector3.One, 1f).SetEase(Ease.OutBounce).OnComplete(() => shown++);
        // A quarter of the way through the 60-frame show, so it still has 45 frames in which it
        // could fight the hide.
        host.Step(15);

        var hide = panel.TweenScale(Vector3.Zero, 0.25f).OnComplete(() => { hidden++; panel.Active = false; });
        host.Step();
        Assert.False(show.IsActive);
        // Well past frame 60, where the show would have put the scale back to one.
        host.Step(120);

        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.True(hide.IsCompleted);
        Assert.Equal((0, 1), (shown, hidden));
        Assert.False(panel.Active);
    }

    /// <summary>
    /// The show would start at frame 180 and end at 210, long after the 15-frame hide is done. The
    /// hide was made later, so it also ends a tween that is still waiting out its delay; 300 frames
    /// cover the whole span.
    /// </summary>
    [Fact]
    public void DelayedShow_MadeBeforeAHide_CannotPopTheElementBackUp()
    {
        using var host = TweenFixture.NewHost();
        var label = host.AddNode("Score");
        label.LocalScale = Vector3.Zero;
        var show = label.TweenScale(Vector3.One, 0.5f).SetDelay(3f).SetEase(Ease.OutBounce);
        label.LocalScale = Vector3.One;
        var hide = label.TweenScale(Vector3.Zero, 0.25f);

        host.Step(300);
        Assert.Equal(Vector3.Zero, label.LocalScale);
        Assert.False(show.IsActive);
        Assert.True(hide.IsCompleted);
    }

    [Fact]
    public void DelayedTween_TakesOverWhenItsDelayRunsOut()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var slow = node.TweenLocalPosition(new Vector3(10, 0, 0), 2f);
        var late = node.TweenPosition(new Vector3(0, 5, 0), 0.5f).SetDelay(0.5f); // world and local share the position

        // The delay is 30 frames. One frame before that the first tween still has the property and
        // stands at 10 * 29 / 120, about 2.417.
        host.Step(29);
        Assert.True(slow.IsActive);
        Assert.Equal(10f * 29 / 120, node.LocalPosition.X, 1e-3f);
        host.Step();
        Assert.False(slow.IsActive);
        Assert.True(late.HasStarted);
        host.Step(60);
        Assert.Equal(new Vector3(0, 5, 0), node.Position);
    }

    [Fact]
    public void DifferentPropertiesNodesAndValueTweens_RunSideBySide()
    {
        using var host = TweenFixture.NewHost();
        var a = host.AddNode("A");
        var b = host.AddNode("B");
        var swatch = new Swatch();
        float x = 0, y = 0;
        // Pairs that must not be taken for conflicts: different properties of one node, one
        // property on two nodes, two colour targets tied to the same node, and two value tweens of
        // one node. A false match would leave one of them uncompleted after the 30 frames.
        var tweens = new[]
        {
            a.TweenPosition(TweenFixture.Far, 0.5f),
            a.TweenRotation(EulerMath.FromEuler(0, 90, 0), 0.5f),
            a.TweenScale(2f, 0.5f),
            b.TweenPosition(-TweenFixture.Far, 0.5f),
            swatch.TweenColor(Color.Blue, 0.5f, a),
            new Swatch().TweenColor(Color.Red, 0.5f, a),
            a.TweenValue(0f, 1f, 0.5f, v => x = v),
            a.TweenValue(0f, 2f, 0.5f, v => y = v),
        };
        host.Step(30);
        Assert.All(tweens, t => Assert.True(t.IsCompleted));
        Assert.Equal((1f, 2f), (x, y));
        Assert.Equal(-TweenFixture.Far, b.Position);
        Assert.Equal(Color.Blue, swatch.Color);
    }

    [Fact]
    public void SecondTweenOfTheSameColour_ReplacesTheFirst()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var label = node.Add(new Tint());
        var highlight = label.TweenColor(Color.Yellow, 0.25f).SetEase(Ease.InOutBounce);
        // The highlight needs 15 frames, so it is cut off mid-way; the second tween needs six.
        host.Step(5);
        var normal = label.TweenColor(Color.White, 0.1f).SetEase(Ease.InOutBounce);
        host.Step(60);
        Assert.False(highlight.IsCompleted);
        Assert.True(normal.IsCompleted);
        Assert.Equal(Color.White, label.Color);
    }
}
