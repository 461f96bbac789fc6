using static SunsideDock.Platform.Tests.UiTestKit;

namespace SunsideDock.Platform.Tests;

public class UiSteadyStateTests
{
    [Fact]
    public void PointerAndDrawPasses_DoNotAllocate_WhenNothingChanges()
    {
        Node buy = null!;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            for (int i = 0; i < 8; i++)
            {
                var (node, _) = ButtonAt(canvas, "Button " + i, new(0, 1), new(200, 100), new(20 + 220 * i, -20));
                node.CreateChild("Label").Add(new Text { Content = "<color=yellow>Buy</color> $" + i, Alignment = TextAlignment.MiddleCenter });
                buy = node;
            }
            var panel = Widget(canvas, "Quests", new(0, 0.5f), new(500, 400), new(20, 0));
            panel.Add(new Image { Color = new Color(0, 0, 0, 0.6f), Rounded = 20 });
            panel.CreateChild("Text").Add(new Text { Content = "<size=40>Objectives</size>\nEarn $100 <color=#00FF00>05 %</color>" });
            Canvas(scene, "Overlay", 3).CreateChild("Bar").Add(new Image { FillAmount = 0.4f, RaycastTarget = false });
        });
        var ui = host.Engine.Ui;
        var input = host.Engine.Input;
        host.MovePointer(ui.ScreenCenterOf(buy)!.Value);
        host.Step();
        var list = new List<UiDrawCommand>();
        ui.BuildDrawList(list);
        Assert.True(list.Count > 20);

        long Allocated(int passes)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < passes; i++)
            {
                ui.ProcessPointer(input);
                ui.BuildDrawList(list);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Allocated(10);   // warm-up: first-call costs of the runtime
        // The runtime itself may allocate once on this thread while it recompiles hot code; a real per-pass
        // allocation shows in every round, so the best of three rounds must be zero.
        long best = long.MaxValue;
        for (int round = 0; round < 3; round++) best = Math.Min(best, Allocated(200));
        Assert.Equal(0, best);
        Assert.True(ui.ProcessPointer(input));
    }
}
