using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>The player's UI scale: automatic fits the design, a percentage fixes the size but never overflows the window.</summary>
public class UiScaleTests
{
    [Theory]
    // window, percent, expected rect of a 1920-wide, 1080-high design card stretched over the canvas
    [InlineData(1920, 1080, UiScale.Automatic, 1920f, 1080f)]
    [InlineData(1920, 1080, 100, 1920f * 1.5f, 1080f * 1.5f)]   // drawn as in a 1280×720 window: the canvas grows
    [InlineData(1920, 1080, 150, 1920f, 1080f)]                  // 1.5 × 2/3 = exactly the fit
    [InlineData(1920, 1080, 200, 1920f, 1080f)]                  // larger than fits: held at the fit
    [InlineData(3840, 2160, 100, 5760f, 3240f)]
    [InlineData(3840, 2160, 200, 2880f, 1620f)]
    [InlineData(1280, 720, 100, 1920f, 1080f)]                   // at 1280×720 every percentage is the fit
    [InlineData(1920, 1080, 60, 1920f * 1.5f, 1080f * 1.5f)]     // below the range: taken as 100 %
    public void CanvasSize_FollowsThePercentage_AndNeverExceedsTheWindow(int width, int height, int percent, float canvasWidth, float canvasHeight)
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
        Assert.Equal((width, height), ((int)rect.Width, (int)rect.Height)); // the canvas always covers the window
        float scale = Canvas.ScaleFor(new Vector2(width, height));
        Assert.Equal(canvasWidth, width / scale, 1);
        Assert.Equal(canvasHeight, height / scale, 1);
    }
}
