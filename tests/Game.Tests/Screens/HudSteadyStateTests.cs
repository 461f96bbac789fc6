using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Screens;

public sealed class HudSteadyStateTests
{
    [Fact]
    public void SettledHud_WithADialogAndToastsUp_DoesNotAllocatePerFrame()
    {
        using var level = LevelFixture.Scene();
        level.StepUntil(() => level.Hud.BasePausePanel!.Active, what: "the panels");
        level.Request("Up for a while", Events.DialogTypes.Dialog);
        level.Request("Received $9 for shipment", Events.DialogTypes.Toast);
        level.Host.RunFor(1.5f); // settled: counter at the cash, panels in, popups scaled in and in their slots

        // The fewest bytes of three windows: a one-off of the runtime on this thread lands in one window only,
        // while anything the HUD makes per frame shows in all three.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            level.Host.Step(60);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(100, level.Hud.Value);
    }
}
