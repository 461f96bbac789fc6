using System.Numerics;

namespace SunsideDock.Platform.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void Frames_WithAThousandRunningTweens_AllocateNothing()
    {
        using var host = TweenFixture.NewHost();
        var sink = new float[1];
        var tweens = new List<Tween>();
        for (int i = 0; i < 1000; i++)
        {
            var node = host.AddNode($"N{i}");
            var ease = (Ease)(i % (int)(Ease.InOutBounce + 1));
            Tween t = (i % 7) switch
            {
                0 => node.TweenPosition(new Vector3(i, 1, 2), 100f),
                1 => node.TweenLocalPosition(new Vector3(1, i, 2), 100f),
                2 => node.TweenRotation(EulerMath.FromEuler(i, 20, 30), 100f),
                3 => node.TweenLocalEulerAngles(new Vector3(10, i, 30), 100f),
                4 => node.TweenScale(new Vector3(2, 3, 4), 100f),
                5 => new Swatch().TweenColor(Color.Red, 100f, node),
                _ => node.TweenValue(0f, i, 100f, v => sink[0] = v),
            };
            tweens.Add(t.SetEase(ease).OnComplete(() => sink[0] = -1));
        }
        host.Step(5); // every tween has started

        // A collection first: the thread then holds no half-used allocation buffer. The runtime's per-thread count
        // can take in the unused rest of one at a moment of its own (seen with tiered compilation on a busy machine), a
        // few kilobytes that nothing allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.Collect();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1000, host.Engine.Tweens.ActiveCount);
        Assert.All(tweens, t => Assert.True(t.HasStarted));
    }

    private sealed class Tally
    {
        public int Done, Landed;
    }

    [Fact]
    public void MakingTweensFrameAfterFrame_WithStateCompletions_AllocatesNothing_OnceEndedOnesAreMadeAgain()
    {
        using var host = TweenFixture.NewHost();
        var tally = new Tally();
        var nodes = Enumerable.Range(0, 30).Select(i => host.AddNode($"N{i}")).ToArray();
        int frame = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                var node = nodes[frame % nodes.Length];
                // A robot's cycle: moves, turns and a value, each with what to do when it lands.
                node.TweenLocalPosition(new Vector3(frame % 5, 0, 0), 0.3f).SetEase(Ease.OutBounce)
                    .OnComplete(static (Tally t) => t.Done++, tally);
                node.TweenLocalEulerAngles(new Vector3(0, frame % 90, 0), 0.2f);
                node.TweenValue(0f, 1f, 0.1f, tally, static (t, v) => t.Landed += v == 1f ? 1 : 0);
                host.Step();
            }
        }

        Run(300);
        int doneBefore = tally.Done, landedBefore = tally.Landed;
        // The fewest bytes of three windows: a one-off on this thread lands in one window only. Each window starts
        // with a full collection, as any frame of a real game may: the runtime drops weakly held caches of its own
        // there (an enum's names and values among them), and code leaning on one would allocate in every window.
        long bytes = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect();
            Run(300);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, bytes);
        Assert.InRange(tally.Done - doneBefore, 880, 900);   // every move landed and said so (but the last few)
        Assert.InRange(tally.Landed - landedBefore, 890, 900);
    }

    [Fact]
    public void AHandleWhoseTweenWasMadeAgain_ReadsAsEnded_AndReachesNothing()
    {
        using var host = TweenFixture.NewHost();
        var node = host.AddNode();
        var old = node.TweenScale(Vector3.One * 2f, 0f);
        host.Step(2);
        Assert.True(old.IsCompleted);

        // Enough tweens end after it that its object goes round again, to one of the long ones.
        var others = host.AddNode("Others");
        for (int i = 0; i < 100; i++) others.TweenValue(0f, 1f, 0f, static _ => { });
        host.Step(2);
        var live = Enumerable.Range(0, 100).Select(i => host.AddNode($"L{i}").TweenLocalPosition(Vector3.One, 10f)).ToList();
        int called = 0;
        old.SetEase(Ease.InBack).OnComplete(() => called++).Kill();

        Assert.False(old.IsActive);
        Assert.False(old.IsCompleted);   // that life is gone, and with it what it knew
        Assert.All(live, t => Assert.True(t.IsActive));
        Assert.All(live, t => Assert.Equal(Ease.Linear, t.Ease));
        host.Step(700);
        Assert.All(live, t => Assert.True(t.IsCompleted));
        Assert.Equal(0, called);

        var empty = default(Tween);
        empty.SetDelay(1f).SetEase(Ease.OutBack).OnComplete(() => called++).Kill();
        Assert.False(empty.IsActive);
        Assert.Equal(0, called);
    }
}
