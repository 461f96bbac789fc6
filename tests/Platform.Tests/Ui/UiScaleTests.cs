using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// The player's UI scale: automatic fits the design (raised in small windows so running text stays readable), a
/// percentage sizes against that, and large panels shrink to stay on screen whatever the size.
/// </summary>
public class UiScaleTests
{
    [Theory]
    // window, percent, expected canvas size in reference pixels
    [InlineData(1920, 1080, UiScale.Automatic, 1920f, 1080f)]
    [InlineData(1280, 720, UiScale.Automatic, 1920f, 1080f)]
    [InlineData(1920, 1080, 150, 1280f, 720f)]
    [InlineData(1280, 720, 120, 1600f, 900f)]
    [InlineData(1920, 1080, 80, 2400f, 1350f)]
    [InlineData(1000, 700, UiScale.Automatic, 1000f * 24f / 14f, 700f * 24f / 14f)] // the text floor: 24 ref px draw 14 px
    [InlineData(640, 360, UiScale.Automatic, 1536f, 864f)]                        // the floor raises the fit by 1.25 at most
    [InlineData(1920, 1080, 100, 1920f, 1080f)]                                    // 100 % is the automatic size
    [InlineData(1920, 1080, 60, 2400f, 1350f)]                                     // below the range: the smallest step
    public void CanvasSize_FollowsTheSetting(int width, int height, int percent, float canvasWidth, float canvasHeight)
    {
        Node? full = null;
        using var host = UiTestKit.Start(scene =>
        {
            var canvas = UiTestKit.Canvas(scene);
            full = canvas.CreateChild("Full");
            full.Add(new RectNode()).Stretched();
        }, new Vector2(width, height));
        UiScale.Percent = percent;
        host.Step();

        var rect = host.Engine.Ui.ScreenRectOf(full!)!.Value;
        Assert.Equal((width, height), ((int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height))); // the canvas always covers the window
        float scale = Canvas.ScaleFor(new Vector2(width, height));
        Assert.Equal(canvasWidth, width / scale, 1);
        Assert.Equal(canvasHeight, height / scale, 1);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1000, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void EveryStep_ChangesTheSize_AtEveryWindowSize(int width, int height)
    {
        using var host = UiTestKit.Start(_ => { }, new Vector2(width, height));
        float previous = 0f;
        for (int percent = UiScale.MinPercent; percent <= UiScale.MaxPercent; percent += UiScale.Step)
        {
            UiScale.Percent = percent;
            float scale = Canvas.ScaleFor(new Vector2(width, height));
            Assert.True(scale > previous * 1.05f, $"{percent} % at {width}×{height}: {scale} after {previous}");
            previous = scale;
        }
    }

    [Theory]
    // window, percent, then whether the 1600×900 panel (centred, 20 below the middle) has to shrink
    [InlineData(1920, 1080, UiScale.Automatic, false)]
    [InlineData(1280, 720, 150, true)]
    [InlineData(1000, 700, 140, true)]
    [InlineData(3840, 2160, 120, true)]
    [InlineData(1920, 1080, 80, false)]
    public void ShrinkToFit_KeepsAPanelInsideTheWindow_AndNeverGrowsIt(int width, int height, int percent, bool shrinks)
    {
        Node? panel = null, child = null;
        using var host = UiTestKit.Start(scene =>
        {
            var canvas = UiTestKit.Canvas(scene);
            panel = UiTestKit.Widget(canvas, "Panel", new(0.5f, 0.5f), new(1600, 900), new(0, 20));
            panel.GetComponent<RectNode>()!.ShrinkToFit = true;
            panel.GetComponent<RectNode>()!.FitMargin = 16f;
            child = UiTestKit.Widget(panel, "Ok", new(0.5f, 1f), new(200, 80), new(0, -30));
        }, new Vector2(width, height));
        UiScale.Percent = percent;
        host.Step();

        float s = Canvas.ScaleFor(new Vector2(width, height));
        var rect = host.Engine.Ui.ScreenRectOf(panel!)!.Value;
        float margin = 16f * s - 0.01f;
        Assert.True(rect.X >= margin && rect.Y >= margin && rect.Max.X <= width - margin && rect.Max.Y <= height - margin, $"{rect} in {width}×{height}");
        Assert.Equal(1600f / 900f, rect.Width / rect.Height, 3);                     // shrinks evenly
        Assert.Equal(shrinks, rect.Width < 1600f * s - 0.5f);
        if (shrinks)                                                                 // as large as the room allows: one side touches
            Assert.True(MathF.Abs(rect.Y - 16f * s) < 0.5f || MathF.Abs(rect.Max.Y - (height - 16f * s)) < 0.5f
                        || MathF.Abs(rect.X - 16f * s) < 0.5f, $"{rect}");
        var ok = host.Engine.Ui.ScreenRectOf(child!)!.Value;                         // the subtree shrinks with it
        Assert.Equal(200f / 1600f, ok.Width / rect.Width, 3);
        Assert.True(ok.Max.Y <= rect.Max.Y && ok.Y >= rect.Y);
    }
}
