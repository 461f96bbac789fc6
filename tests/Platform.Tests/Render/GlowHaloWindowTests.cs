/*
 * Renders one glowing cube in a real window and compares the red channel at four points ever
 * farther from it, which the closing callback projects to the screen before the picture is read.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>A surface that gives off light gets a soft halo: brightest next to it, fading out, nothing past its reach.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class GlowHaloWindowTests
{
    private static readonly Color Background = new(0.02f, 0.02f, 0.05f);

    [Fact]
    public void GlowingCube_HasAHaloThatFadesWithDistance_AndEndsWithinItsReach()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("halo");
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            camera = WindowShot.AddCamera(s, new Vector3(0f, 0f, -8f), Vector3.Zero, Background);
            var cube = s.CreateNode("Glowing");
            // With a black base colour the orange comes from the emission, whose strongest channel
            // is red, the one the probes read.
            cube.Add(new MeshRenderer { Mesh = Mesh.Cube(1f), Material = new Material { Color = Color.Black, Emission = new Color(1f, 0.5f, 0.1f) } });
            shot.AddShooter(s);
        });

        // Along the camera's right from the cube's edge (0.5) out past the halo's reach (0.5 + 0.25 + 0.75 * 0.5).
        float[] offsets = { 0.62f, 0.8f, 1.0f, 1.6f };
        var probes = new Vector2[offsets.Length];
        shot.Run(new DesktopHost(shot.Options(catalog, engine =>
        {
            // The cube is centred on the origin, so right times an offset is a point that far from
            // its middle.
            var right = Vector3.Normalize(Vector3.Cross(camera.Node.Forward, camera.Node.Up));
            for (int i = 0; i < offsets.Length; i++)
            {
                var p = camera.WorldToScreen(right * offsets[i]);
                probes[i] = new Vector2(p.X, p.Y);
            }
        })));

        float Red(Vector2 p) => shot.At(p).X;
        float background = Background.R * 255f;
        // The reach ends at 1.125, so the offsets 0.62, 0.8 and 1.0 lie inside the halo and 1.6
        // lies outside.
        float near = Red(probes[0]), mid = Red(probes[1]), far = Red(probes[2]), past = Red(probes[3]);
        Assert.True(near > background + 60f, $"next to the cube the halo is {near}");
        Assert.True(near > mid + 10f && mid > far + 5f, $"the halo does not fade outwards: {near}, {mid}, {far}");
        Assert.True(MathF.Abs(past - background) < 8f, $"past the halo's reach {past} is not the background");
    }
}
