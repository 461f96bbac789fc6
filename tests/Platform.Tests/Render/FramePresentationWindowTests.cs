using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// Whether a frame is shown at once or after the next frame's update, the host keeps the game's clock itself: the
/// first frame has no time behind it and every later one has some, and every frame's picture is the state just drawn.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class FramePresentationWindowTests
{
    private const int Frames = 12;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryFrameAfterTheFirstHasTimeBehindIt_AndIsDrawnFromItsOwnState(bool overlap)
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        var dir = Path.Combine(Path.GetTempPath(), "sunside-present-" + Guid.NewGuid().ToString("N"));
        var deltas = new List<float>();
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            camera = camNode.Add(new Camera());
            s.CreateNode("Flicker").Add(new Flicker { Camera = () => camera, Deltas = deltas });
            s.CreateNode("Shots").Add(new Shooter { Dir = dir });
        });
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = Frames,
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            OverlapFrames = overlap,
            AntiAliasing = AntiAliasing.Off,
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.Equal(Frames, deltas.Count);
            Assert.Equal(0f, deltas[0]);
            Assert.All(deltas.Skip(1), d => Assert.True(d > 0f, $"a frame after the first had no time behind it ({string.Join(", ", deltas)})"));
            // Pictures of two frames in a row, each in its own frame's colour (the one drawn, not the one before).
            for (int frame = Shooter.First; frame <= Shooter.First + 1; frame++)
            {
                var c = Flicker.ColourOf(frame);
                var image = Raylib_cs.Raylib.LoadImage(Path.Combine(dir, $"frame{frame}.jpg"));
                try
                {
                    var p = Raylib_cs.Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
                    var shown = new Vector3(p.R, p.G, p.B);
                    Assert.True(Vector3.Distance(shown, new Vector3(c.R, c.G, c.B) * 255f) < 12f, $"frame {frame} shows {shown}, not its own {c}");
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Asks for a picture of two frames in a row.</summary>
    private sealed class Shooter : Component
    {
        public const int First = 6;
        public required string Dir;
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            if (_frame is First or First + 1) ScreenCapture.RequestJpeg(Path.Combine(Dir, $"frame{_frame}.jpg"));
        }
    }

    /// <summary>Paints the background a colour of its own each frame (red and blue by turns) and notes the frame times.</summary>
    private sealed class Flicker : Component
    {
        public required Func<Camera> Camera;
        public required List<float> Deltas;
        private int _frame;

        public static Color ColourOf(int frame) => frame % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : new Color(0.1f, 0.2f, 0.9f);

        protected override void OnFrame()
        {
            Deltas.Add(GameTime.UnscaledDelta);
            Camera().Background = ColourOf(++_frame);
        }
    }
}
