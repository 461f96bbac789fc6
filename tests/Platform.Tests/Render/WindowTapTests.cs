using System.Diagnostics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// Real clicks from the X server into a real window: xdotool sends each press and release back to back, so both
/// reach the window library inside one poll, as a touchpad tap does. Skipped without a display or xdotool.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class WindowTapTests
{
    private sealed class PressCounter : Component
    {
        public int Presses;

        protected override void OnFrame()
        {
            if (Input.PointerPressed) Presses++;
        }
    }

    [Fact]
    public void ClicksShorterThanAFrame_EachCountAsOnePress()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        if (!File.Exists("/usr/bin/xdotool")) Assert.Skip("xdotool is not installed");
        var dir = Path.Combine(Path.GetTempPath(), "sunside-tap-" + Guid.NewGuid().ToString("N"));
        var counter = new PressCounter();
        const int clicks = 3;
        int clicked = 0;
        Thread? clicker = null;
        DesktopHost? running = null;
        string point = "";
        try
        {
            var host = new DesktopHost(new DesktopOptions
            {
                // The clicks start from the first frame, once the window exists.
                Scenes = new SceneCatalog().Add(0, s =>
                {
                    var node = s.CreateNode("counter");
                    node.Add(counter);
                    node.Add(new StartOnce(() =>
                    {
                        point = WindowPoint();
                        clicker!.Start();
                    }));
                }),
                DataDirectory = dir,
                LogToConsole = false,
                Width = 320,
                Height = 240,
                Msaa4x = false,
                FrameLimit = 100_000,
            });
            running = host;
            clicker = new Thread(() =>
            {
                Thread.Sleep(800);
                for (int i = 0; i < clicks; i++)
                {
                    if (Xdotool($"mousemove {point} click 1")) clicked++;
                    Thread.Sleep(300);
                }
                Thread.Sleep(500);
                running!.RequestClose();
            });
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            clicker.Join();
            Assert.Equal(clicks, clicked);
            Assert.Equal(clicks, counter.Presses);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Where (100, 100) of the window is on the screen.
    private static string WindowPoint()
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return $"{(int)at.X + 100} {(int)at.Y + 100}";
    }

    private sealed class StartOnce(Action start) : Component
    {
        protected override void OnFirstFrame() => start();
    }

    private static bool Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
