using SunsideDock.Game.Core;
using SunsideDock.Game.Scripting;
using E = SunsideDock.Game.Scripting.TimelineObject.EventTypes;
using W = SunsideDock.Game.Scripting.TimelineObject.WaitEvents;

namespace SunsideDock.Game.Tests.Scripting;

public class ScriptingSteadyStateTests
{
    [Fact]
    public void RunningQuestsTimerAndRunner_AllocateNothingPerFrame()
    {
        using var h = LevelFixture.Start(LevelProbe.Unscripted, LevelProbe.Stored(
            new TimelineObject { WaitFor = W.Dock, TimelineExecuteEvent = E.AddCashQuest, Amount = 5000, BeforeEventDelay = 0.1f, BeforeDialogDelay = 0.1f },
            new TimelineObject { WaitFor = W.EarnCash, TimelineExecuteEvent = E.AddDestroyQuest, Amount = 50, BeforeEventDelay = 0.1f, BeforeDialogDelay = 0.1f }));
        h.Host.RunFor(0.5f);
        h.BuyDock();
        Events.InvokeShowTimer();
        h.Host.RunFor(5f);   // past the HUD's entrance
        Assert.Equal(2, h.Quests.Quests.Count);
        Assert.True(h.Quests.Active && h.Timer.Running);

        // The quietest of three windows: a cache that engines on other test threads share is filled by whichever
        // thread gets there first, once; a leak in the quests, the timer or the runner shows in every window.
        long bytes = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            h.Host.Step(300);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(bytes == 0, $"{bytes} bytes in 300 frames");
    }
}
