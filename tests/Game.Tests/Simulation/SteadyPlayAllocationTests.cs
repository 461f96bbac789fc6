using SunsideDock.Game.Core;
using SunsideDock.Platform;
using SunsideDock.Robustness;

namespace SunsideDock.Game.Tests.Simulation;

/// <summary>
/// The level in steady play (four docks packing, ships coming, paying and leaving, crates burning, breaking and
/// expiring, a crate stowed by hand every 1.2 s) makes nothing on the game thread once warmed: no per-frame garbage,
/// nothing from the physics step, and no list left to grow.
/// </summary>
public sealed class SteadyPlayAllocationTests(ITestOutputHelper output)
{
    private const int Window = 3_600;   // a minute of play at 60 frames a second

    [Fact]
    public void SteadyPlay_AMinuteOfFrames_AllocatesNothingOnTheGameThread()
    {
        using var host = new HeadlessHost(SteadyFloor.Catalog(0), seed: 3);
        // Ten minutes: every pooled copy has lived once, the trader event has been built, and every list has
        // reached what this play needs.
        host.Step(10 * Window);
        int cashBefore = DataLoader.Instance!.CurrentLevel!.Cash;

        // The fewest bytes of three windows: a one-off of the runtime on this thread lands in one window only,
        // while anything the game or engine makes per frame, or any list still growing now and then, shows in all.
        // Collections come through each window, as they do in a real game whatever else the process is doing: the
        // runtime drops weakly held caches of its own there, and code that leans on one allocates after each.
        var windows = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int part = 0; part < 4; part++)
            {
                GC.Collect();
                host.Step(Window / 4);
            }
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        int earned = DataLoader.Instance!.CurrentLevel!.Cash - cashBefore;
        output.WriteLine($"bytes per {Window}-frame window: {string.Join(", ", windows)}; earned {earned}");
        Assert.True(earned > 0, "ships must keep paying, or the window measured no play");
        Assert.Equal(0, windows.Min());
    }
}
