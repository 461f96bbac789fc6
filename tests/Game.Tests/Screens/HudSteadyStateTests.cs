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

        long before = GC.GetAllocatedBytesForCurrentThread();
        level.Host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(100, level.Hud.Value);
    }
}
