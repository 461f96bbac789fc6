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

        using var shot = new WindowShot("cover");
        DesktopHost? host = null;
        var seen = new List<(int Meshes, int Draws)>();
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camera = WindowShot.AddCamera(s, new Vector3(0f, 3f, -4f), Vector3.Zero, Background);
            camera.Cover = Veil;
            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });
            s.CreateNode("Crate").Add(new MeshRenderer { Mesh = Mesh.Cube(1.5f), Material = new Material { Color = Crate } });
            // A widget over the corner: under the cover it must not show either.
            UiTestKit.Widget(UiTestKit.Canvas(s), "Badge", Vector2.Zero, new Vector2(80f, 80f)).Add(new Image { Color = new Color(0.2f, 1f, 0.3f) });
            shot.AddShooter(s, atFrame: 3, shot: "covered");
            shot.AddShooter(s, atFrame: 8, shot: "shown");
            WindowShot.EachFrame(s, frame =>
            {
                seen.Add((host!.Renderer.MeshCount, host.Renderer.DrawCalls));
                if (frame == 5) camera.Cover = null;
            }, "Lift");
        });
        host = new DesktopHost(shot.Options(catalog, frames: 12));
        shot.Run(host);

        // Frames 1–5 drew under the cover (the probe reads the previous frame's figures from frame 2 on).
        Assert.All(seen.Take(5), s => Assert.Equal((0, 0), s));
        Assert.Equal(1, seen[^1].Meshes);
        Assert.Equal(1, seen[^1].Draws);

        var veil = WindowShot.Rgb(Veil);
        var covered = shot["covered"];
        var corners = new[] { covered.Pixel(4, 4), covered.Pixel(covered.Width - 5, 4), covered.Pixel(4, covered.Height - 5), covered.Pixel(covered.Width - 5, covered.Height - 5) };
        Assert.All(corners.Append(covered.Centre), c => Assert.True(Vector3.Distance(c, veil) < 12f, $"{c} is not the cover {veil}"));
        var centre = shot["shown"].Centre;
        Assert.True(centre.X > centre.Z + 60f, $"the crate in the middle ({centre}) is not drawn once the cover lifts");
    }
}
