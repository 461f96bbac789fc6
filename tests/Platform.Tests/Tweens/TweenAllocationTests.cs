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

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1000, host.Engine.Tweens.ActiveCount);
        Assert.All(tweens, t => Assert.True(t.HasStarted));
    }
}
