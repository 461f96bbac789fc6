namespace SunsideDock.Platform.Tests;

/// <summary>
/// What game code asks of the real window during a run: a quit ends it after that frame, a fullscreen request is
/// carried out and undone to the same windowed bounds, and an anti-aliasing change reaches the renderer.
/// Skipped without a display.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class WindowMannersTests
{
    private sealed class Script : Component
    {
        public readonly List<(bool Fullscreen, WindowBounds? Windowed)> Seen = new();
        private int _frames;

        protected override void OnFrame()
        {
            switch (++_frames)
            {
                case 3: RenderQuality.AntiAliasing = AntiAliasing.Fxaa; break;
                case 5: GameWindow.Fullscreen = true; break;
                case 15: GameWindow.Fullscreen = false; break;
                case 60: Application.Quit(); break; // time for the X server to carry out the resize, even on a busy machine
            }
            Seen.Add((GameWindow.Fullscreen, GameWindow.WindowedBounds));
        }
    }

    [Fact]
    public void QuitFullscreenAndAntiAliasing_AskedByTheGame_AreCarriedOut()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-manners-" + Guid.NewGuid().ToString("N"));
        var script = new Script();
        try
        {
            var host = new DesktopHost(new DesktopOptions
            {
                Scenes = new SceneCatalog().Add(0, s => s.CreateNode("script").Add(script)),
                DataDirectory = dir,
                LogToConsole = false,
                Width = 480,
                Height = 270,
                AntiAliasing = AntiAliasing.Off,
                FrameLimit = 600,
            });
            Assert.Equal(DesktopHost.ExitOk, host.Run());

            Assert.Equal(60, host.FramesRun);                       // the quit ended the run after its own frame
            Assert.Equal(AntiAliasing.Fxaa, host.Renderer.AntiAliasing);
            var before = script.Seen[2].Windowed;
            Assert.Equal(new System.Numerics.Vector2(480, 270), before?.Size);
            Assert.True(script.Seen[10].Fullscreen);
            Assert.Equal(before, script.Seen[10].Windowed);          // fullscreen does not count as the windowed size
            Assert.Equal(before, script.Seen[^1].Windowed);          // back to the window it was
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
