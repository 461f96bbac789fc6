namespace SunsideDock.Platform.Tests.Time;

public class DelayedCallTests
{
    private sealed class Expiring : Component
    {
        public int Expired;
    }

    [Fact]
    public void ExpiriesMadeAndCancelledFrameAfterFrame_AllocateNothing_AndRunWithTheirState()
    {
        Expiring comp = null!;
        using var host = TestScenes.Host(s => comp = s.CreateNode("h").Add(new Expiring()));
        int frame = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // A crate's life: an expiry set when it is made, cancelled for every other one (sold in time).
                var expiry = comp.Invoke(static (Expiring e) => e.Expired++, comp, 0.2f);
                if (frame % 2 == 0) expiry.Cancel();
                host.Step();
            }
        }

        Run(120);
        int before = comp.Expired;
        long bytes = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            Run(120);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        Assert.Equal(0, bytes);
        Assert.Equal(180, comp.Expired - before);
    }

    [Fact]
    public void AHandleToACallThatIsOver_CancelsNothingThatCameLater()
    {
        Expiring comp = null!;
        using var host = TestScenes.Host(s => comp = s.CreateNode("h").Add(new Expiring()));
        var first = comp.Invoke(static (Expiring e) => e.Expired++, comp, 0f);
        host.Step();
        Assert.Equal(1, comp.Expired);
        Assert.False(first.IsPending);

        var later = comp.Invoke(static (Expiring e) => e.Expired += 10, comp, 0.1f);   // takes the first one's place
        first.Cancel();
        Assert.True(later.IsPending);
        host.Step(10);
        Assert.Equal(11, comp.Expired);
        Assert.False(later.IsPending);
        Assert.False(default(DelayedCall).IsPending);
    }
}
