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

        using var shot = new WindowShot("roundplane");
        Directory.CreateDirectory(shot.Folder);
        WriteRoundPicture(Path.Combine(shot.Folder, "round.png"), 64);
        Shoot(shot, round: false);
        Shoot(shot, round: true);

        WindowShot.Picture whole = shot["whole"], cut = shot["cut"];
        Assert.Equal(whole.Width, cut.Width);
        int differing = 0, lit = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                Vector3 a = whole.Pixel(x, y), b = cut.Pixel(x, y);
                if (a != b) differing++;
                if (a.X + a.Y > 200) lit++;
            }
        // The picture shows (so the comparison means something), and not one pixel differs.
        Assert.True(lit > 2000, $"only {lit} pixels of the picture show");
        Assert.Equal(0, differing);
    }

    private static void Shoot(WindowShot shot, bool round)
    {
        var catalog = new SceneCatalog().Add(0, s =>
        {
            // Seen from above at a slant, so the picture is drawn in perspective.
            WindowShot.AddCamera(s, new Vector3(0.7f, 4f, -4.5f), new Vector3(0f, 0f, 0.3f), Background);
            // Wider than long, so the cut follows an ellipse; see-through, as glows are.
            var plane = s.CreateNode("Glow");
            plane.Add(new MeshRenderer
            {
                Mesh = round ? Mesh.RoundPlane(5f, 3.5f) : Mesh.Plane(5f, 3.5f),
                Material = new Material { Color = new Color(1f, 1f, 1f, 0.9f), Emission = new Color(0.2f, 0.2f, 0.2f), MainTexture = Resources.Texture("round") },
            });
            shot.AddShooter(s, shot: round ? "cut" : "whole");
        });
        shot.Run(new DesktopHost(shot.Options(catalog, resources: new FileResourceLoader(shot.Folder))));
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
