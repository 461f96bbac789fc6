/*
 * Exercises JPEG writing, the choice of font codepoints and the display check through static
 * calls. The JPEG test goes through a temporary folder and decodes its picture again with raylib,
 * and the other two only look at returned values.
 */
namespace SunsideDock.Platform.Tests;

/// <summary>The parts of the window renderer and desktop host that need no window.</summary>
public class RendererHeadlessTests
{
    [Fact]
    public void WriteJpeg_CreatesTheFolder_AndWritesAPictureThatReadsBack()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-jpeg-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "a", "b", "shot.jpg");
        const int w = 64, h = 32;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes a pixel, row by row: x = 40, y = 1 gives (64 + 40) × 4 = 416.
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x < w / 2 ? 230 : 20);       // red left half, blue right half
                rgba[i + 2] = (byte)(x < w / 2 ? 20 : 230);
                rgba[i + 3] = 255;
            }
        try
        {
            ScreenshotWriter.WriteJpeg(path, rgba, w, h);

            var bytes = File.ReadAllBytes(path);
            // A JPEG starts with the marker FF D8 followed by another FF, and ends with FF D9, so
            // this also catches a file cut short.
            Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, bytes[..3]);
            Assert.Equal(new byte[] { 0xFF, 0xD9 }, bytes[^2..]);
            // No temporary file may remain beside the finished picture.
            Assert.False(File.Exists(path + ".part"));
            var image = Raylib_cs.Raylib.LoadImage(path);      // decoding needs no window
            try
            {
                Assert.Equal((w, h), (image.Width, image.Height));
                // Sampled at x = 8 and x = 56, far from the colour change at x = 32, with wide
                // limits because JPEG is lossy and blurs edges.
                var left = Raylib_cs.Raylib.GetImageColor(image, 8, h / 2);
                var right = Raylib_cs.Raylib.GetImageColor(image, w - 8, h / 2);
                Assert.True(left.R > 200 && left.B < 60, $"left {left.R},{left.G},{left.B}");
                Assert.True(right.B > 200 && right.R < 60, $"right {right.R},{right.G},{right.B}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void FontCodepoints_CoverTheGamesSymbols_OnceEach()
    {
        var cps = RaylibWidgets.Codepoints("Ω");
        foreach (var c in "AZaz09 !~€→✓é£ü—…Ω") Assert.Contains((int)c, cps);
        // Ω is passed as an extra symbol, and a character named twice must still appear once.
        Assert.Equal(cps.Length, cps.Distinct().Count());
        Assert.DoesNotContain(cps, c => c < 32);
    }

    /// <summary>
    /// Null and blank values count alike as unset. Display number 4711 relies on no server
    /// listening there.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "  ", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "XWayland")]
    [InlineData(":4711", null, "nothing answers")]
    [InlineData("unix:4711.0", "wayland-0", "nothing answers")]
    [InlineData("nonsense", null, "not a display name")]
    public void HasDisplay_WithoutAReachableXServer_SaysWhy(string? display, string? wayland, string expected)
    {
        // This overload takes the two values as arguments, so the outcome does not depend on the
        // DISPLAY and WAYLAND_DISPLAY of the machine running the test.
        Assert.False(DesktopHost.HasDisplay(display, wayland, out var reason));
        Assert.Contains(expected, reason);
    }
}
