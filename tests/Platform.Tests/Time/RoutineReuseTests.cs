namespace SunsideDock.Platform.Tests.Time;

public class RoutineReuseTests
{
    private sealed class Owner : Component { }

    /// <summary>A routine body that can run again: two frames, then done; winds back when disposed.</summary>
    private sealed class TwoFrames : IEnumerator<Wait>
    {
        private int _step;
        public int Finished;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext()
        {
            if (_step++ < 2) return true;
            Finished++;
            return false;
        }
        public void Reset() => _step = 0;
        public void Dispose() => _step = 0;
    }

    [Fact]
    public void StartingRoutinesFrameAfterFrame_CostsNothingBeyondTheCallersBody_AndOldHandlesStopNothing()
    {
        Owner comp = null!;
        using var host = TestScenes.Host(s => comp = s.CreateNode("h").Add(new Owner()));
        var bodies = Enumerable.Range(0, 4).Select(_ => new TwoFrames()).ToArray();
        int frame = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                comp.StartRoutine(bodies[frame % 4]);
                host.Step();
            }
        }

        Run(60);
        var old = comp.StartRoutine(bodies[frame++ % 4]);
        host.Step(4);
        Assert.False(old.IsRunning);
        long bytes = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            Run(120);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        Assert.Equal(0, bytes);

        // More starts than there are ended routines to make again: the old one's object is in one of these lives.
        var running = Enumerable.Range(0, 10).Select(_ => comp.StartRoutine(new TwoFrames())).ToList();
        old.Stop();
        Assert.All(running, r => Assert.True(r.IsRunning));
        Assert.False(default(Routine).IsRunning);
        Assert.True(bodies.Sum(b => b.Finished) >= 400);
    }
}
