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
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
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

    [Fact]
    public void CountersChangingEveryPass_LayOutAndDraw_WithoutAllocating_AndShowTheirNumbers()
    {
        Text cash = null!, wrapped = null!, progress = null!;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            cash = Widget(canvas, "Cash", new(0, 1), new(300, 60), new(20, -20)).Add(new Text { Alignment = TextAlignment.MiddleRight });
            // Narrow and best-fit, so each change wraps and shrinks anew.
            wrapped = Widget(canvas, "Timer", new(1, 1), new(90, 60), new(-20, -20))
                .Add(new Text { WordWrap = true, BestFit = true, MinFontSize = 8 });
            progress = Widget(canvas, "Quest", new(0, 0), new(400, 60), new(20, 20)).Add(new Text());
        });
        var ui = host.Engine.Ui;
        var list = new List<UiDrawCommand>();
        long value = 0;
        long Allocated(int passes)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            for (int i = 0; i < passes; i++)
            {
                // The values go round, so every length (and so every buffer size) has been seen once warm.
                long v = value++ % 1000;
                cash.SetNumber("$", v * 37 - 500);
                wrapped.SetNumber("Time left ", v, " s");
                progress.SetNumber("Earn $100 <color=#00FF00><b>", v % 100, " %</b></color>");
                ui.BuildDrawList(list);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Allocated(1000);   // one full round of the values
        long best = long.MaxValue;
        for (int round = 0; round < 3; round++) best = Math.Min(best, Allocated(200));
        Assert.Equal(0, best);

        cash.SetNumber("$", -1234);
        wrapped.SetChars("Time left 7 s");
        ui.BuildDrawList(list);
        var drawn = list.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal("$-1234", drawn.Single(c => c.Source == cash.Node).Text);
        Assert.True(drawn.Count(c => c.Source == wrapped.Node) >= 2);   // it wrapped
        Assert.Equal("Time left 7 s", string.Join(" ", drawn.Where(c => c.Source == wrapped.Node).Select(c => c.Text!.Trim())));
        Assert.Equal("$-1234", cash.Content);
        progress.SetNumber("Earn <color=#00FF00>", 42, " %</color>");
        ui.BuildDrawList(list);
        var parts = list.Where(c => c.Source == progress.Node).ToList();
        Assert.Equal(["Earn", "42 %"], parts.Select(c => c.Text!.Trim()).Where(t => t.Length > 0));
        Assert.Equal(new Color(0, 1, 0), parts.Last().Color);

        // A string and characters showing the same text draw the same.
        cash.Content = "$-1234";
        ui.BuildDrawList(list);
        Assert.Equal(drawn.Single(c => c.Source == cash.Node).Rect, list.Single(c => c.Source == cash.Node).Rect);
    }
}
