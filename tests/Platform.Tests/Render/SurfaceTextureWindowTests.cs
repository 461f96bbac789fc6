using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// Surfaces without a texture are drawn by a shader that skips the texture fetch: they must come out as a plain
/// white texture would make them, and a textured surface must still show its texture, drawn alone or many at once.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class SurfaceTextureWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color Tint = new(0.85f, 0.8f, 0.75f);

    [Fact]
    public void UntexturedSurface_MatchesPlainWhiteTexture_AndTexturedOnesKeepTheirTexture_SingleAndInstanced()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        var dir = Path.Combine(Path.GetTempPath(), "sunside-surface-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        WritePng(Path.Combine(dir, "white.png"), new Raylib_cs.Color(255, 255, 255, 255));
        WritePng(Path.Combine(dir, "green.png"), new Raylib_cs.Color(40, 230, 60, 255));
        var shotPath = Path.Combine(dir, "surface.jpg");

        // Columns: no texture, plain white texture, green texture; rows: a single draw, then three copies in one draw.
        string?[] textures = { null, "white", "green" };
        var tops = new Vector2[3, 2];
        var places = new Vector3[3, 2];
        CaptureAtFrame capture = null!;
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            camNode.Position = new Vector3(0f, 9f, -6f);
            camNode.LookAt(new Vector3(0f, 0f, 0.5f));
            camera = camNode.Add(new Camera { Background = Background });
            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });
            var mesh = Mesh.Cube(0.9f);
            for (int col = 0; col < 3; col++)
            {
                var texture = textures[col] is { } name ? Resources.Texture(name) : null;
                // The single draw's glow differs by a hair, so it is a batch of its own.
                var single = new Material { Color = Tint, Emission = new Color(0f, 0f, 0.0001f), MainTexture = texture };
                var many = new Material { Color = Tint, MainTexture = texture };
                for (int row = 0; row < 2; row++)
                {
                    var at = new Vector3((col - 1) * 2.2f, 0f, row * 2f);
                    places[col, row] = at;
                    // The copies share one place: all three go through one instanced draw and cover the same pixels.
                    for (int copy = 0; copy < (row == 0 ? 1 : 3); copy++)
                    {
                        var n = s.CreateNode("Cube");
                        n.Position = at;
                        n.Add(new MeshRenderer { Mesh = mesh, Material = row == 0 ? single : many });
                    }
                }
            }
            capture = s.CreateNode("Shooter").Add(new CaptureAtFrame { AtFrame = 8, Path = shotPath });
        });

        DesktopHost? host = null;
        Vector2 screen = default;
        int draws = -1;
        host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 20,
            DataDirectory = Path.Combine(dir, "data"),
            Resources = new FileResourceLoader(dir),
            LogToConsole = false,
            Seed = 1,
            AntiAliasing = AntiAliasing.Off,
            OnClosing = engine =>
            {
                screen = engine.ScreenSize;
                draws = host!.Renderer.DrawCalls;
                for (int col = 0; col < 3; col++)
                    for (int row = 0; row < 2; row++)
                    {
                        var t = camera.WorldToScreen(places[col, row] + new Vector3(0f, 0.45f, 0f));
                        tops[col, row] = new Vector2(t.X, t.Y);
                    }
            },
        });

        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.Equal(new[] { true }, capture.Results);
            Assert.Equal(6, draws);
            var image = Raylib_cs.Raylib.LoadImage(shotPath);
            try
            {
                float scale = image.Width / screen.X;
                Vector3 At(Vector2 p)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, (int)(p.X * scale), (int)(p.Y * scale));
                    return new Vector3(c.R, c.G, c.B);
                }
                for (int row = 0; row < 2; row++)
                {
                    Vector3 plain = At(tops[0, row]), white = At(tops[1, row]), green = At(tops[2, row]);
                    Assert.True(plain.X > 120f && MathF.Abs(plain.X - plain.Y) < 40f, $"row {row}: untextured top {plain} is not the tint");
                    Assert.True(Vector3.Distance(plain, white) < 12f, $"row {row}: untextured {plain}, white-textured {white}");
                    Assert.True(green.Y > green.X + 80f && green.Y > green.Z + 80f, $"row {row}: green-textured top {green} lost its texture");
                }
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

    private static void WritePng(string path, Raylib_cs.Color color)
    {
        var image = Raylib_cs.Raylib.GenImageColor(8, 8, color);
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path), $"could not write {path}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
