using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A round picture drawn on the plane with its corners cut off looks exactly as on the whole plane: same texture
/// coordinates everywhere, nothing of the picture lost.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class RoundPlaneWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);

    [Fact]
    public void RoundPictureOnRoundPlane_IsPixelForPixelTheSameAsOnThePlane()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-roundplane-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        WriteRoundPicture(Path.Combine(dir, "round.png"), 64);
        try
        {
            var whole = Shoot(dir, round: false);
            var cut = Shoot(dir, round: true);
            try
            {
                Assert.Equal(whole.Width, cut.Width);
                int differing = 0, lit = 0;
                for (int y = 0; y < whole.Height; y++)
                    for (int x = 0; x < whole.Width; x++)
                    {
                        var a = Raylib_cs.Raylib.GetImageColor(whole, x, y);
                        var b = Raylib_cs.Raylib.GetImageColor(cut, x, y);
                        if (a.R != b.R || a.G != b.G || a.B != b.B) differing++;
                        if (a.R + a.G > 200) lit++;
                    }
                // The picture shows (so the comparison means something), and not one pixel differs.
                Assert.True(lit > 2000, $"only {lit} pixels of the picture show");
                Assert.Equal(0, differing);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(whole);
                Raylib_cs.Raylib.UnloadImage(cut);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static Raylib_cs.Image Shoot(string dir, bool round)
    {
        var shotPath = Path.Combine(dir, round ? "cut.jpg" : "whole.jpg");
        CaptureAtFrame capture = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            // Seen from above at a slant, so the picture is drawn in perspective.
            camNode.Position = new Vector3(0.7f, 4f, -4.5f);
            camNode.LookAt(new Vector3(0f, 0f, 0.3f));
            camNode.Add(new Camera { Background = Background });
            // Wider than long, so the cut follows an ellipse; see-through, as glows are.
            var plane = s.CreateNode("Glow");
            plane.Add(new MeshRenderer
            {
                Mesh = round ? Mesh.RoundPlane(5f, 3.5f) : Mesh.Plane(5f, 3.5f),
                Material = new Material { Color = new Color(1f, 1f, 1f, 0.9f), Emission = new Color(0.2f, 0.2f, 0.2f), MainTexture = Resources.Texture("round") },
            });
            capture = s.CreateNode("Shooter").Add(new CaptureAtFrame { AtFrame = 8, Path = shotPath });
        });
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 20,
            DataDirectory = Path.Combine(dir, "data"),
            Resources = new FileResourceLoader(dir),
            LogToConsole = false,
            Seed = 1,
            AntiAliasing = AntiAliasing.Off,
        });
        Assert.Equal(DesktopHost.ExitOk, host.Run());
        Assert.Equal(new[] { true }, capture.Results);
        return Raylib_cs.Raylib.LoadImage(shotPath);
    }

    /// <summary>
    /// A disc clear outside 0.9 of the half-size, coloured by place (red across, green down) so that texture
    /// coordinates turned or flipped would show.
    /// </summary>
    private static void WriteRoundPicture(string path, int size)
    {
        var image = Raylib_cs.Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            float c = (size - 1) / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                    if (r >= 0.9f) continue;
                    var colour = new Raylib_cs.Color(40 + 215 * x / (size - 1), 40 + 215 * y / (size - 1), 90, (int)(255 * Math.Clamp((0.9f - r) * 6f, 0f, 1f)));
                    Raylib_cs.Raylib.ImageDrawPixel(ref image, x, y, colour);
                }
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path), $"could not write {path}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
