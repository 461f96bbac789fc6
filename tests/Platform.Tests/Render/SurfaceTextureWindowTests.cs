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

        using var shot = new WindowShot("surface");
        Directory.CreateDirectory(shot.Folder);
        WritePng(Path.Combine(shot.Folder, "white.png"), new Raylib_cs.Color(255, 255, 255, 255));
        WritePng(Path.Combine(shot.Folder, "green.png"), new Raylib_cs.Color(40, 230, 60, 255));

        // Columns: no texture, plain white texture, green texture; rows: a single draw, then three copies in one draw.
        string?[] textures = { null, "white", "green" };
        var tops = new Vector2[3, 2];
        var places = new Vector3[3, 2];
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            camera = WindowShot.AddCamera(s, new Vector3(0f, 9f, -6f), new Vector3(0f, 0f, 0.5f), Background);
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
            shot.AddShooter(s);
        });

        DesktopHost? host = null;
        int draws = -1;
        host = new DesktopHost(shot.Options(catalog, _ =>
        {
            draws = host!.Renderer.DrawCalls;
            for (int col = 0; col < 3; col++)
                for (int row = 0; row < 2; row++)
                {
                    var t = camera.WorldToScreen(places[col, row] + new Vector3(0f, 0.45f, 0f));
                    tops[col, row] = new Vector2(t.X, t.Y);
                }
        }, new FileResourceLoader(shot.Folder)));

        shot.Run(host);
        Assert.Equal(6, draws);
        for (int row = 0; row < 2; row++)
        {
            Vector3 plain = shot.At(tops[0, row]), white = shot.At(tops[1, row]), green = shot.At(tops[2, row]);
            Assert.True(plain.X > 120f && MathF.Abs(plain.X - plain.Y) < 40f, $"row {row}: untextured top {plain} is not the tint");
            Assert.True(Vector3.Distance(plain, white) < 12f, $"row {row}: untextured {plain}, white-textured {white}");
            Assert.True(green.Y > green.X + 80f && green.Y > green.Z + 80f, $"row {row}: green-textured top {green} lost its texture");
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
