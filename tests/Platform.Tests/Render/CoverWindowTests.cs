using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A camera under a full cover: the window is the cover's colour and nothing of the scene is made ready for the GPU
/// or drawn; once the cover lifts, the next frame draws the scene as usual.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class CoverWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color Veil = new(0.14f, 0.1f, 0.32f);
    private static readonly Color Crate = new(0.9f, 0.35f, 0.2f);

    [Fact]
    public void UnderACover_OnlyItsColourIsDrawn_AndTheSceneWaitsForTheFirstFrameThatShowsIt()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-cover-" + Guid.NewGuid().ToString("N"));
        var covered = Path.Combine(dir, "covered.jpg");
        var shown = Path.Combine(dir, "shown.jpg");
        DesktopHost? host = null;
        var seen = new List<(int Meshes, int Draws)>();
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            camNode.Position = new Vector3(0f, 3f, -4f);
            camNode.LookAt(Vector3.Zero);
            camera = camNode.Add(new Camera { Background = Background, Cover = Veil });
            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });
            s.CreateNode("Crate").Add(new MeshRenderer { Mesh = Mesh.Cube(1.5f), Material = new Material { Color = Crate } });
            // A widget over the corner: under the cover it must not show either.
            UiTestKit.Widget(UiTestKit.Canvas(s), "Badge", Vector2.Zero, new Vector2(80f, 80f)).Add(new Image { Color = new Color(0.2f, 1f, 0.3f) });
            s.CreateNode("Covered Shot").Add(new CaptureAtFrame { AtFrame = 3, Path = covered });
            s.CreateNode("Shown Shot").Add(new CaptureAtFrame { AtFrame = 8, Path = shown });
            s.CreateNode("Lift").Add(new Probe
            {
                Each = frame =>
                {
                    seen.Add((host!.Renderer.MeshCount, host.Renderer.DrawCalls));
                    if (frame == 5) camera.Cover = null;
                },
            });
        });
        host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 12,
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            AntiAliasing = AntiAliasing.Off,
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.True(File.Exists(covered) && File.Exists(shown), "both screenshots were written");
            // Frames 1–5 drew under the cover (the probe reads the previous frame's figures from frame 2 on).
            Assert.All(seen.Take(5), s => Assert.Equal((0, 0), s));
            Assert.Equal(1, seen[^1].Meshes);
            Assert.Equal(1, seen[^1].Draws);

            var veil = new Vector3(Veil.R, Veil.G, Veil.B) * 255f;
            Assert.All(Corners(covered).Append(Centre(covered)), c => Assert.True(Vector3.Distance(c, veil) < 12f, $"{c} is not the cover {veil}"));
            var centre = Centre(shown);
            Assert.True(centre.X > centre.Z + 60f, $"the crate in the middle ({centre}) is not drawn once the cover lifts");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static Vector3 Centre(string file) => Pixels(file, (w, h) => [(w / 2, h / 2)])[0];

    private static Vector3[] Corners(string file) => Pixels(file, (w, h) => [(4, 4), (w - 5, 4), (4, h - 5), (w - 5, h - 5)]);

    private static Vector3[] Pixels(string file, Func<int, int, (int X, int Y)[]> where)
    {
        var image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            return where(image.Width, image.Height).Select(p =>
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, p.X, p.Y);
                return new Vector3(c.R, c.G, c.B);
            }).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private sealed class Probe : Component
    {
        public Action<int>? Each;
        private int _frame;

        protected override void OnFrame() => Each?.Invoke(++_frame);
    }
}
