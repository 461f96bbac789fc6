/*
 * Checks when tweens start, move and land, measured in game time. The tests make a host with a
 * fixed frame time, set the game speed through the clock or GameTime.Scale, start a tween on a
 * node and then count steps. Where no frame time is given, a step is 1/60 s at speed 1, so the
 * frame counts below are seconds times 60. Delays, speed zero, zero duration and tweens made in
 * the middle of a frame are each covered by a test of their own.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Cases where the duration is a whole number of frames (0.5 s at 1/60) stand beside cases
    /// where it falls between two (0.25 s at 1/30 is 7.5 frames), and the last two also slow the
    /// clock.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f, 1f)]
    [InlineData(1f / 60f, 0.71f, 1f)]
    [InlineData(1f / 30f, 0.25f, 1f)]
    [InlineData(0.037f, 1f, 1f)]
    [InlineData(1f / 60f, 0.05f, 0.1f)]
    [InlineData(0.021f, 0.3f, 0.35f)]
    public void ValueTween_FollowsTheCurveAndLandsInTheFirstFrameAtOrPastItsEnd(float frameTime, float seconds, float speed)
    {
        using var host = TweenFixture.NewHost(frameTime);
        host.Engine.Clock.Scale = speed;
        var owner = host.AddNode();
        float value = float.NaN;
        double t0 = host.Time();
        var tween = owner.TweenValue(2f, 6f, seconds, v => value = v).SetEase(Ease.OutQuad);

        int frames = 0;
        while (true)
        {
            host.Step();
            frames++;
            // Keeps a tween that never ends from hanging the test run.
            Assert.True(frames < 100_000, "the tween never landed");
            double now = host.Time();
            // The slack of 1e-6 s absorbs rounding in the summed frame times, so a frame that
            // reaches the end within rounding counts as the landing frame.
            if (now < t0 + seconds - 1e-6)
            {
                Assert.True(tween.IsActive);
                // Progress comes from the clock and not from the frame count, so the expected
                // value 2 + 4 · ease(p) holds at any frame time and speed.
                float p = (float)((now - t0) / seconds);
                Assert.Equal(2f + 4f * Easing.Evaluate(Ease.OutQuad, p), value, 1e-4f);
                continue;
            }
            Assert.False(tween.IsActive);
            Assert.True(tween.IsCompleted);
            // Compared without tolerance: the landing frame has to write the target itself.
            Assert.Equal(6f, value);
            break;
        }
        // Rounds up to the first frame at or past the end: 0.25 s at 1/30 is 7.5, so 8. Taking off
        // 1e-3 first keeps an exact 30 from becoming 31 through float error.
        Assert.Equal((int)Math.Ceiling(seconds / (frameTime * speed) - 1e-3), frames);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.1f, 300)]
    public void Tween_RunsInGameTime(float speed, int expectedFrames)
    {
        using var host = TweenFixture.NewHost();
        GameTime.Scale = speed;
        var node = host.AddNode();
        node.LocalScale = Vector3.Zero;
        var tween = node.TweenScale(Vector3.One, 0.5f);

        // Game time is 0.25 s here at either speed: 15 frames of 1/60 s, or 150 frames at a tenth
        // of that. expectedFrames must be even for the halves to add up.
        host.Step(expectedFrames / 2);
        Assert.Equal(0.5f, node.LocalScale.X, 1e-3f);
        Assert.True(tween.IsActive);
        // Stops one frame before the end (15 + 14 = 29 of 30), so that the single step below shows
        // the exact landing frame.
        host.Step(expectedFrames / 2 - 1);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void Tween_StandsStillAtGameSpeedZeroAndGoesOnWhenTheGameResumes()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        node.Position = new Vector3(1, 2, 3);
        GameTime.Scale = 0f;
        var moving = node.TweenPosition(TweenFixture.Far, 0.5f).SetEase(Ease.OutBounce);
        var other = host.AddNode("Delayed");
        var delayed = other.TweenLocalPosition(TweenFixture.Far, 0.1f).SetDelay(0.2f);

        // 600 frames would be 10 s at normal speed, far beyond both tweens. The delay has to stand
        // still as well, not only the movement.
        host.Step(600);
        Assert.Equal(new Vector3(1, 2, 3), node.Position);
        Assert.Equal(Vector3.Zero, other.LocalPosition);
        Assert.True(moving.IsActive);
        Assert.False(delayed.HasStarted);

        GameTime.Scale = 1f;
        // The full 0.5 s is still to run, so nothing from the standstill was counted.
        Assert.Equal(30, host.StepUntilDone(moving));
        Assert.Equal(TweenFixture.Far, node.Position);
        // Delay and duration come to 0.3 s, or 18 frames, so this one landed during the 30 frames
        // above.
        Assert.False(delayed.IsActive);
        Assert.Equal(TweenFixture.Far, other.LocalPosition);
    }

    [Fact]
    public void Tween_MadeInAFrameStep_IsAppliedThatFrameAndEndsOneDurationLater()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        Tween? tween = null;
        double madeAt = 0;
        var seen = new List<float>();
        var probe = node.Add(new Probe());
        probe.Frame = p =>
        {
            // The probe's callback runs again in later frames; the check keeps it to one tween and
            // one madeAt.
            if (tween is not null) return;
            madeAt = GameTime.Time;
            tween = p.TweenValue(10f, 20f, 0.25f, seen.Add);
        };

        host.Step();
        Assert.NotNull(tween);
        Assert.Equal([10f], seen); // same frame, at its start

        int frames = host.StepUntilDone(tween!.Value);
        // 0.25 s is 15 frames after the one that made the tween. That first frame wrote only the
        // start value and used up no time.
        Assert.Equal(15, frames);
        Assert.True(host.Time() >= madeAt + 0.25 - 1e-6);
        Assert.Equal(20f, seen[^1]);
    }

    [Fact]
    public void Tween_WithZeroDuration_LandsAtTheNextTweenPhaseEvenAtSpeedZero()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        GameTime.Scale = 0f;
        int done = 0;
        var tween = node.TweenLocalPosition(TweenFixture.Far, 0f).OnComplete(() => done++);
        // Making the tween writes nothing, even with no duration; the target arrives with the step
        // below.
        Assert.True(tween.IsActive);
        Assert.Equal(Vector3.Zero, node.LocalPosition);

        host.Step();
        Assert.Equal(TweenFixture.Far, node.LocalPosition);
        Assert.Equal(1, done);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void Delay_HoldsTheTweenBackInGameTimeAndTheStartValueIsReadWhenItRunsOut()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var tween = node.TweenScale(2f, 0.5f).SetDelay(1f);

        host.Step(30); // 0.5 s: waiting, nothing written
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.False(tween.HasStarted);
        // Changed while the delay runs. Had the start been read when the tween was made, the value
        // at 1.25 s would be 1.5 and not 1.25.
        node.LocalScale = new Vector3(0.5f);

        host.Step(29); // just short of 1 s
        Assert.Equal(new Vector3(0.5f), node.LocalScale);
        host.Step(16); // 1.25 s: half way from the value it found
        Assert.True(tween.HasStarted);
        // Frame 75 is 0.25 s into the 0.5 s tween: 0.5 + (2 - 0.5) / 2 = 1.25.
        Assert.Equal(1.25f, node.LocalScale.X, 1e-3f);
        // A delay can only be set while the tween has not started.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(3f));

        Assert.Equal(15, host.StepUntilDone(tween)); // lands at 1.5 s, frame 90
        Assert.Equal(new Vector3(2f), node.LocalScale);
    }
}
