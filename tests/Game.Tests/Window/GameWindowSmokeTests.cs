using SunsideDock.Game.Content.Scenes;
using SunsideDock.Platform;
using StbImageSharp;

namespace SunsideDock.Game.Tests.Window;

/// <summary>Real windows, one at a time here, and in turn with the framework's test process on a shared display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection : ICollectionFixture<SunsideDock.Tests.DisplayTurn>
{
    public const string Name = "Game window";
}

/// <summary>
/// Starts the game in a real window, as a player would, and looks at what it drew. Without a display server the
/// test returns at once and says so; CI runs it under Xvfb.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class GameWindowSmokeTests
{
    private sealed class CaptureAt : Component
    {
        public int Frame;
        public string Path = "";
        public bool? Written;
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == Frame) ScreenCapture.RequestJpeg(Path, ok => Written = ok);
        }
    }

    [Fact]
    public void Game_OpensItsFirstScene_InAWindow_AndDrawsIt()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-game-smoke-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "first.jpg");
        var capture = new CaptureAt { Frame = 45, Path = shot };
        int errors = -1;
        try
        {
            var host = new DesktopHost(new DesktopOptions
            {
                Scenes = GameScenes.Catalog(),
                FirstScene = GameScenes.First,
                DataDirectory = dir,
                LogToConsole = false,
                FrameLimit = 90,
                Renderer = Program.Look,
                OnStarted = engine => engine.Persistent.CreateChild("capture").Add(capture),
                OnClosing = engine => errors = engine.Errors.Count,
            });
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.Equal(0, errors);
            Assert.True(capture.Written, "the screenshot was written");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.True(image.Width >= 640 && image.Height >= 360);
            // A real picture, not a cleared screen: many distinct colours across it.
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Data.Length; i += 3 * 97)
                colours.Add((image.Data[i] >> 4) << 8 | (image.Data[i + 1] >> 4) << 4 | image.Data[i + 2] >> 4);
            Assert.True(colours.Count > 40, $"only {colours.Count} colours in the first scene");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
