/*
 * Exercises the screenshot key and the frame-rate readout in a small catalogue of three scenes,
 * built from a camera and what SceneDressing adds. Game() starts the host at a given local time
 * and takes one step, after which both tools are reachable through their static Instance. Key
 * presses take effect on the following step, so the tests press, step and then read the log, the
 * path or the node's state.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class DevToolsTests
{
    private static HeadlessHost Game(DateTime now)
    {
        var catalog = new SceneCatalog();
        for (int n = 0; n <= 2; n++)
        {
            // A for loop shares one variable among its lambdas, and these run after the loop has
            // ended; without this copy a scene would be dressed with number 3.
            int number = n;
            catalog.Add(number, s =>
            {
                var cam = s.CreateNode("Main Camera");
                cam.Add(new Camera());
                SceneDressing.Apply(s, cam, number);
            });
        }
        var host = new HeadlessHost(catalog, localNow: now);
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(2021, 3, 7, 14, 5, 9, 4821, "2021-3-7 14-5-9 4821.jpg")]
    [InlineData(2026, 12, 31, 23, 59, 59, 0, "2026-12-31 23-59-59 0.jpg")]
    [InlineData(2030, 1, 1, 0, 0, 0, 9999, "2030-1-1 0-0-0 9999.jpg")]
    public void ScreenshotName_IsDateTimeAndRandom_WithoutLeadingZeros(int y, int mo, int d, int h, int mi, int s, int random, string name) =>
        Assert.Equal(name, SaveScreenShot.FileName(new DateTime(y, mo, d, h, mi, s), random));

    [Fact]
    public void LeftShift_AsksForAJpegInTheScreenshotsFolder_AndLogsSaved()
    {
        using var host = Game(new DateTime(2024, 5, 6, 7, 8, 9));
        host.Step(10);
        host.PressKey(Key.LeftShift);
        host.Step();
        var shot = SaveScreenShot.Instance!;
        var path = shot.LastPath!;
        var name = Path.GetFileName(path);
        // The steps taken so far add up to a fraction of a second, so the stamp still reads 7-8-9;
        // the random part has one to four digits.
        Assert.Matches(@"^2024-5-6 7-8-9 \d{1,4}\.jpg$", name);
        Assert.Equal(Path.Combine(host.DataDirectory, SaveScreenShot.Folder, name), path);
        Assert.Contains("Saved " + name, host.LogLines);

        // Without a window there is no picture: the capture reports false and nothing is written.
        host.Step();
        Assert.False(shot.LastCaptureWritten);
        Assert.False(File.Exists(path));

        // A second shot in the same second gets another random number.
        host.PressKey(Key.LeftShift);
        host.Step();
        Assert.NotEqual(path, shot.LastPath);
        Assert.Equal(2, host.LogLines.Count(l => l.StartsWith("Saved ", StringComparison.Ordinal)));
    }

    [Fact]
    public void DevTools_LiveAcrossScenes_AsOneSet()
    {
        using var host = Game(new DateTime(2024, 1, 1));
        var shot = SaveScreenShot.Instance;
        var fps = DebugFPSMonitor.Instance;
        Assert.NotNull(shot);
        Events(host, 1);
        Events(host, 2);
        // A copy brought by a later scene goes, and the first stays.
        host.Scene.Add(DevToolsTemplate.Template.Build());
        // The steps give the duplicate time to be removed before the instances are counted.
        host.Step(2);
        Assert.Same(shot, SaveScreenShot.Instance);
        Assert.Same(fps, DebugFPSMonitor.Instance);
        Assert.Single(host.Scene.FindAll<SaveScreenShot>());
        Assert.Single(host.Scene.FindAll<DebugFPSMonitor>());
        // One log line for one press shows that a single SaveScreenShot is listening.
        host.PressKey(Key.LeftShift);
        host.Step();
        Assert.Single(host.LogLines, l => l.StartsWith("Saved ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loads a scene and steps twice to make it current; the number check keeps a failed load from
    /// passing unnoticed.
    /// </summary>
    private static void Events(HeadlessHost host, int scene)
    {
        Scenes.Load(scene);
        host.Step(2);
        Assert.Equal(scene, host.Scene.Number);
    }

    [Fact]
    public void FrameRate_FillsItsRingOverSixFrames_AndDoesNotFailWhilePaused()
    {
        using var host = Game(new DateTime(2024, 1, 1));
        var fps = DebugFPSMonitor.Instance!;
        var text = fps.TextDisplay!;
        // The first frame step: one entry of 60 in a ring of six.
        Assert.Equal(10, fps.Reading);
        Assert.Equal("10FPS", text.Content);
        // The reading is the ring's sum over six, empty entries included: five entries of 60 give
        // 300 / 6 = 50, and the sixth brings 60.
        host.Step(4);
        Assert.Equal(50, fps.Reading);
        host.Step();
        Assert.Equal("60FPS", text.Content);

        // A rate worked out from game time would divide by zero at scale 0 and read 600 at scale
        // 0.1.
        GameTime.Scale = 0f;
        host.Step(10);
        Assert.Equal("60FPS", text.Content);                    // the real frame rate, not game time's
        GameTime.Scale = 0.1f;
        host.Step(10);
        Assert.Equal("60FPS", text.Content);
    }

    [Fact]
    public void F3_TogglesTheReadout()
    {
        using var host = Game(new DateTime(2024, 1, 1));
        var fps = DebugFPSMonitor.Instance!;
        bool shown = fps.TextDisplay!.Node.ActiveInScene;
        // Takes the starting state from Visible instead of assuming it, so the test holds whether
        // the readout starts shown or hidden.
        Assert.Equal(fps.Visible, shown);
        host.PressKey(Key.F3);
        host.Step();
        Assert.Equal(!shown, fps.TextDisplay.Node.ActiveInScene);
        Assert.Equal(!shown, fps.Panel!.ActiveInScene);         // the backing goes with the figure
        host.PressKey(Key.F3);
        host.Step();
        Assert.Equal(shown, fps.TextDisplay.Node.ActiveInScene);
    }
}
