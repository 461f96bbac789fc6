/*
 * Follows tweens from creation to their end: completion, kill, destroyed owner, chained tweens and
 * errors in callbacks. Each test makes nodes on a fresh host, starts tweens, steps a counted
 * number of frames and then reads the handles, the node's values and counters that the callbacks
 * raise. A frame is 1/60 s, so 0.1 s is six frames. IsActive and IsCompleted are checked apart,
 * because a tween that was stopped is neither active nor completed.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.Tweens;

public class TweenLifecycleTests
{
    [Fact]
    public void Completion_RunsOnceInOrderAfterTheTargetIsWritten()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var calls = new List<string>();
        // Assigned first because the completion below captures the variable; by the time it runs,
        // the variable holds the real handle.
        Tween tween = default;
        tween = node.TweenLocalPosition(TweenFixture.Far, 0.3f).SetEase(Ease.OutBounce)
            .OnComplete(() =>
            {
                // An assert that fails in here is caught by the engine, and the host then throws
                // it out of Step, so the test still fails.
                Assert.Equal(TweenFixture.Far, node.LocalPosition);
                Assert.False(tween.IsActive);
                Assert.True(tween.IsCompleted);
                calls.Add("first");
            })
            .OnComplete(() => calls.Add("second"));

        // 0.3 s is 18 frames: nothing may be called after 17, and both completions are due in the
        // next.
        host.Step(17);
        Assert.Empty(calls);
        host.Step();
        Assert.Equal(["first", "second"], calls);
        host.Step(120);
        Assert.Equal(["first", "second"], calls);
    }

    public enum DestroyWhen { BetweenFrames, InAFrameStep, ParentBetweenFrames, DuringTheDelay }

    [Theory]
    [InlineData(DestroyWhen.BetweenFrames)]
    [InlineData(DestroyWhen.InAFrameStep)]
    [InlineData(DestroyWhen.ParentBetweenFrames)]
    [InlineData(DestroyWhen.DuringTheDelay)]
    public void Tween_OfADestroyedNode_StopsQuietly(DestroyWhen when)
    {
        using var host = TweenFixture.NewHost();
        var parent = host.AddNode("Parent");
        var node = parent.CreateChild("Tweened");
        var probe = node.Add(new Probe());
        int writes = 0, completions = 0;
        // One tween writes through a callback and one straight to the node, so both kinds of
        // target are seen to stop.
        var valueTween = node.TweenValue(0f, 1f, 1f, _ => writes++).OnComplete(() => completions++);
        var moveTween = node.TweenLocalPosition(TweenFixture.Far, 1f).OnComplete(() => completions++);
        if (when == DestroyWhen.DuringTheDelay)
        {
            // Thirty frames of delay against the ten stepped below, so the node goes before either
            // tween has written anything.
            valueTween.SetDelay(0.5f);
            moveTween.SetDelay(0.5f);
        }
        host.Step(10);

        int writesBefore = writes;
        Vector3 positionBefore = node.LocalPosition;
        switch (when)
        {
            case DestroyWhen.BetweenFrames or DestroyWhen.DuringTheDelay:
                Spawner.Destroy(node);
                break;
            case DestroyWhen.ParentBetweenFrames:
                Spawner.Destroy(parent);
                break;
            case DestroyWhen.InAFrameStep:
                // Runs in the next step. The write count may not move even in that frame, so the
                // destroy has to count before the tweens are advanced.
                probe.Frame = p => Spawner.Destroy(p.Node);
                break;
        }
        // Also outlasts the longest case, 30 frames of delay plus 60 of running, so a tween that
        // survived would have completed and been counted.
        host.Step(120); // no exception: the host throws on any error the engine caught

        Assert.False(valueTween.IsActive);
        Assert.False(moveTween.IsActive);
        Assert.False(valueTween.IsCompleted);
        Assert.Equal(0, completions);
        Assert.Empty(host.Engine.Errors);
        if (when != DestroyWhen.ParentBetweenFrames) // the parent's destroy reaches the child at the frame's end
        {
            Assert.Equal(writesBefore, writes);
            Assert.Equal(positionBefore, node.LocalPosition);
        }
        // The engine must drop the tweens from its running set as well, not just report their
        // handles as ended.
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_MadeForANodeThatIsAlreadyGone_IsNeverActive()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        Spawner.Destroy(node);
        host.Step();
        int writes = 0;
        // A zero length would make the tween land in the very next frame, so a single step is
        // enough to reveal an unwanted write.
        var tween = node.TweenValue(0f, 1f, 0f, _ => writes++);
        Assert.False(tween.IsActive);
        host.Step();
        Assert.Equal(0, writes);
    }

    [Fact]
    public void ValueTween_OwnedByAComponent_StopsWhenItsNodeGoes()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var probe = node.Add(new Probe());
        int writes = 0;
        var tween = probe.TweenValue(0f, 1f, 1f, _ => writes++);
        host.Step(5);
        // One write per frame, starting with the first frame after the tween was made.
        Assert.Equal(5, writes);
        Spawner.Destroy(node);
        host.Step(5);
        Assert.Equal(5, writes);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Unlike a routine, which ends when its node is deactivated, a tween keeps running: 30 frames
    /// in all, 5 before the deactivation and 25 after it.
    /// </summary>
    [Fact]
    public void Tween_OfADeactivatedNode_GoesOn()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var tween = node.TweenScale(0f, 0.5f);
        host.Step(5);
        node.Active = false;
        Assert.Equal(25, host.StepUntilDone(tween));
        Assert.True(tween.IsCompleted);
        Assert.Equal(Vector3.Zero, node.LocalScale);
    }

    [Fact]
    public void Kill_StopsWhereItIsWithoutCompletion()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        int completions = 0;
        var tween = node.TweenLocalPosition(TweenFixture.Far, 1f).OnComplete(() => completions++);
        host.Step(30);
        var halfWay = node.LocalPosition;
        // Half of the 60 frames with the default linear ease gives half the distance.
        Assert.Equal(TweenFixture.Far.X / 2, halfWay.X, 1e-3f);

        tween.Kill();
        // A second kill on an ended tween must do nothing.
        tween.Kill();
        Assert.False(tween.IsActive);
        host.Step(60);
        Assert.Equal(halfWay, node.LocalPosition);
        Assert.Equal(0, completions);
        Assert.False(tween.IsCompleted);
    }

    /// <summary>
    /// The colour tween belongs to a component on the node and goes with it. The handles read as
    /// ended straight after the call, with no step between.
    /// </summary>
    [Fact]
    public void KillTweens_StopsTheNodesOwnTweensOnly()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var other = host.AddNode("Other");
        var tint = node.Add(new Tint());
        var move = node.TweenPosition(TweenFixture.Far, 1f);
        var value = node.TweenValue(0f, 1f, 1f, _ => { });
        var colour = tint.TweenColor(Color.Red, 1f);
        var unrelated = other.TweenScale(2f, 1f);

        node.KillTweens();
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.False(colour.IsActive);
        Assert.True(unrelated.IsActive);
    }

    [Fact]
    public void Completion_ThatChainsTweens_RunsThemOneAfterAnother()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        node.LocalScale = Vector3.Zero;
        var steps = new List<(string What, long Frame)>();
        // Nullable, so that null can tell that the completion has not run yet.
        Tween? scaleOut = null;
        var scaleIn = node.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            steps.Add(("in", GameTime.Frame));
            scaleOut = node.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.InBack)
                .OnComplete(() => steps.Add(("out", GameTime.Frame)));
        });
        long first = GameTime.Frame;

        host.Step(15);
        Assert.Single(steps);
        // The scale-out already exists but has not written: a tween made in a completion waits for
        // the next frame.
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.NotNull(scaleOut);
        Assert.True(scaleOut!.Value.IsActive);
        Assert.False(scaleIn.IsActive);

        host.Step();
        Assert.NotEqual(Vector3.One, node.LocalScale); // the scale-out has taken over
        host.Step(14);
        // The second 15 frames count from the frame that made the scale-out, so the chain loses no
        // frame at the join: 15 + 15 = 30.
        Assert.Equal([("in", first + 15), ("out", first + 30)], steps);
        Assert.Equal(Vector3.Zero, node.LocalScale);
    }

    [Fact]
    public void Completion_ThatStartsAZeroLengthTween_SeesItLandInTheNextFrame()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var landed = new List<long>();
        // Each landing starts the next tween, which lands one frame later and not in the same
        // pass; otherwise a chain like this could run through in a single frame. Hop(3) runs at
        // first + 1 and Hop(0) at first + 4, and the last target written is x = 1.
        void Hop(int left)
        {
            landed.Add(GameTime.Frame);
            if (left > 0) node.TweenLocalPosition(new Vector3(left, 0, 0), 0f).OnComplete(() => Hop(left - 1));
        }
        node.TweenLocalPosition(new Vector3(9, 0, 0), 0f).OnComplete(() => Hop(3));
        long first = GameTime.Frame;

        host.Step(10);
        Assert.Equal([first + 1, first + 2, first + 3, first + 4], landed);
        Assert.Equal(new Vector3(1, 0, 0), node.LocalPosition);
    }

    [Fact]
    public void Completion_MayKillItselfAndOtherTweensMidPass()
    {
        using var host = TweenFixture.NewHost();
        var a = host.AddNode("A");
        var b = host.AddNode("B");
        // The completion refers to a tween that is made after it, so the variable has to exist
        // beforehand; it is filled long before the completion runs in frame 6.
        Tween? later = null;
        Tween first = default;
        first = a.TweenLocalPosition(Vector3.One, 0.1f).OnComplete(() =>
        {
            // The tween has already ended when its completion runs, so killing itself must not
            // take back IsCompleted.
            first.Kill();
            later!.Value.Kill();
        });
        later = b.TweenLocalPosition(TweenFixture.Far, 0.1f); // same frame, later in the pass
        var laterStart = b.LocalPosition;

        // Stops one frame before both tweens are due, to note where the second stands before the
        // frame that kills it.
        host.Step(5);
        var bBefore = b.LocalPosition;
        host.Step(1);
        Assert.True(first.IsCompleted);
        Assert.False(later!.Value.IsActive);
        Assert.False(later.Value.IsCompleted);
        Assert.Equal(bBefore, b.LocalPosition); // killed before its turn: its last frame wrote nothing
        // Proves that the second tween had been moving, so the unchanged position above means
        // something.
        Assert.NotEqual(laterStart, bBefore);
        Assert.NotEqual(TweenFixture.Far, b.LocalPosition);
    }

    [Fact]
    public void ErrorsFromSettersAndCompletions_AreReportedAndStopOnlyThatTween()
    {
        using var host = TweenFixture.NewHost();
        // Errors are meant to occur here and are read from the engine's list at the end.
        host.ThrowOnError = false;
        var node = host.AddNode();
        int calls = 0;
        var failingSetter = node.TweenValue(0f, 1f, 1f, v =>
        {
            if (++calls == 3) throw new InvalidOperationException("setter failed");
        });
        var failingCompletion = node.TweenValue(0f, 1f, 0.1f, _ => { })
            .OnComplete(() => throw new InvalidOperationException("completion failed"));
        var goodCompleted = false;
        var good = host.AddNode("Good");
        var fine = good.TweenScale(3f, 0.5f).OnComplete(() => goodCompleted = true);

        host.Step(60);
        // The tween ends with the call that threw; it is not tried again in the remaining 57
        // frames.
        Assert.Equal(3, calls);
        Assert.False(failingSetter.IsActive);
        Assert.False(failingSetter.IsCompleted);
        // Landing on the target is what completes a tween, so an error in its completion does not
        // undo that. The failing setter never got there.
        Assert.True(failingCompletion.IsCompleted);
        Assert.True(fine.IsCompleted);
        Assert.True(goodCompleted);
        Assert.Equal(new Vector3(3f), good.LocalScale);
        // In order of time: the setter fails in frame 3, the completion in frame 6.
        Assert.Equal(["setter failed", "completion failed"], host.Engine.Errors.Select(e => e.Message));
    }

    [Fact]
    public void SetEase_RejectsAValueThatIsNoCurve()
    {
        using var host = TweenFixture.NewHost();
        var tween = host.AddNode().TweenScale(2f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetEase((Ease)77));
        // The refused value leaves the earlier ease in place, here the default.
        Assert.Equal(Ease.Linear, tween.Ease);
    }
}
