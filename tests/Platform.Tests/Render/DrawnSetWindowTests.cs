using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// The renderer keeps the live meshes and lights it found between frames: whatever comes, goes, is switched or moves
/// to another parent must show (or stop showing) in that very frame's picture.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DrawnSetWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color Red = new(0.9f, 0.15f, 0.1f);

    /// <summary>Frame → what the script does in it; the picture of that frame shows the cube or not, lit or not.</summary>
    private static readonly (int Frame, string Action, bool Shown, bool Lit)[] Steps =
    {
        (3, "nothing yet", false, true),
        (4, "create", true, true),
        (5, "disable renderer", false, true),
        (6, "enable renderer", true, true),
        (7, "switch node off", false, true),
        (8, "switch node on", true, true),
        (9, "switch light off", true, false),
        (10, "switch light on", true, true),
        (11, "move under a node that is off", false, true),
        (12, "move back", true, true),
        (13, "destroy (carried out at the frame's end)", true, true),
        (14, "after the destroy", false, true),
    };

    [Fact]
    public void MeshesAndLightsThatComeGoOrMove_ShowInTheirOwnFrame()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        var dir = Path.Combine(Path.GetTempPath(), "sunside-drawn-set-" + Guid.NewGuid().ToString("N"));
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            camNode.Position = new Vector3(0f, 4f, -6f);
            camNode.LookAt(Vector3.Zero);
            camera = camNode.Add(new Camera { Background = Background });
            var sun = s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(0f, -0.5f, 1f) });
            s.CreateNode("Ambient").Add(new AmbientLight { Color = new Color(0.1f, 0.1f, 0.1f) });
            // A steady crowd elsewhere in view, so the frame always has other meshes to draw.
            for (int i = 0; i < 6; i++)
            {
                var n = s.CreateNode("Other");
                n.Position = new Vector3(-3f + i * 1.2f, -1.5f, 3f);
                n.Add(new MeshRenderer { Mesh = Mesh.Cube(0.5f), Material = new Material { Color = new Color(0.3f, 0.8f, 0.4f) } });
            }
            var off = s.CreateNode("Switched Off");
            off.SetActive(false);
            s.CreateNode("Script").Add(new Script { Dir = dir, Sun = sun, Off = off });
        });
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 16,
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            AntiAliasing = AntiAliasing.Off,
        });
        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            float litRed = -1f;
            foreach (var (frame, action, shown, lit) in Steps)
            {
                var c = Centre(Path.Combine(dir, $"frame{frame}.jpg"));
                var background = new Vector3(Background.R, Background.G, Background.B) * 255f;
                if (!shown)
                {
                    Assert.True(Vector3.Distance(c, background) < 20f, $"frame {frame} ({action}): {c} is not the background");
                    continue;
                }
                if (lit)
                {
                    Assert.True(c.X > c.Y + 40f && c.X > c.Z + 40f, $"frame {frame} ({action}): {c} is not the lit red cube");
                    litRed = Math.Max(litRed, c.X);
                }
                // Only the dim ambient light is left: still the red cube, but dark.
                else Assert.True(c.X < 120f && c.X > 2f * Math.Max(c.Y, c.Z) && Vector3.Distance(c, background) > 8f,
                    $"frame {frame} ({action}): {c} is not the red cube in the dark");
            }
            Assert.True(litRed > 150f, $"the lit cube's red is only {litRed}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static Vector3 Centre(string file)
    {
        var image = Raylib_cs.Raylib.LoadImage(file);
        try
        {
            var p = Raylib_cs.Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
            return new Vector3(p.R, p.G, p.B);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private sealed class Script : Component
    {
        public required string Dir;
        public required DirectionalLight Sun;
        public required Node Off;
        private Node? _cube;
        private MeshRenderer? _renderer;
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            foreach (var (frame, action, _, _) in Steps)
            {
                if (frame != _frame) continue;
                switch (action)
                {
                    case "create":
                        _cube = Scenes.Active.CreateNode("Cube");
                        _renderer = _cube.Add(new MeshRenderer { Mesh = Mesh.Cube(1.2f), Material = new Material { Color = Red } });
                        break;
                    case "disable renderer": _renderer!.Enabled = false; break;
                    case "enable renderer": _renderer!.Enabled = true; break;
                    case "switch node off": _cube!.SetActive(false); break;
                    case "switch node on": _cube!.SetActive(true); break;
                    case "switch light off": Sun.Enabled = false; break;
                    case "switch light on": Sun.Enabled = true; break;
                    case "move under a node that is off": _cube!.SetParent(Off); break;
                    case "move back": _cube!.SetParent(Scenes.Active.Root); break;
                    case "destroy (carried out at the frame's end)": Spawner.Destroy(_cube); break;
                }
                ScreenCapture.RequestJpeg(Path.Combine(Dir, $"frame{frame}.jpg"));
            }
        }
    }
}
