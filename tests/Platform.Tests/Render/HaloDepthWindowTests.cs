using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A glow stays with its source: a small glowing gem just under a slanted slab shows nothing over the slab, while
/// a glowing box standing on the slab still lights the slab round it, and an engine at a hull's end keeps its glow.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class HaloDepthWindowTests
{
    private static readonly Color Background = new(0.02f, 0.02f, 0.05f);

    [Fact]
    public void GemUnderASlab_ShowsNoGlowOverIt_AndABoxOnTheSlabKeepsItsGlow()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("halo-depth");
        Camera camera = null!;
        var gemAt = new Vector3(0.5f, -0.45f, 0f);
        var boxAt = new Vector3(-2.5f, 0.35f, 0f);
        var catalog = new SceneCatalog().Add(0, s =>
        {
            // Seen from above at a slant, like a station deck from the play camera.
            camera = WindowShot.AddCamera(s, new Vector3(0f, 6f, -6f), Vector3.Zero, Background);
            var slab = s.CreateNode("Slab");
            slab.Add(new MeshRenderer { Mesh = Mesh.Cube(8f, 0.1f, 8f), Material = new Material { Color = new Color(0.5f, 0.5f, 0.5f) } });
            // A star-sized gem (radius 0.09 scaled by 3) just under the slab, wholly hidden by it.
            var gem = s.CreateNode("Gem");
            gem.Position = gemAt;
            gem.LocalScale = new Vector3(3f);
            gem.Add(new MeshRenderer { Mesh = Mesh.Sphere(0.09f, 3, 4), Material = new Material { Color = new Color(0.85f, 0.9f, 1f), Emission = new Color(0.9f, 0.92f, 1f) } });
            var box = s.CreateNode("Lamp");
            box.Position = boxAt;
            box.Add(new MeshRenderer { Mesh = Mesh.Cube(0.6f), Material = new Material { Color = Color.Black, Emission = new Color(1f, 0.5f, 0.1f) } });
            shot.AddShooter(s);
        });

        Vector2 overGem = default, besideBox = default, plainSlab = default;
        shot.Run(new DesktopHost(shot.Options(catalog, engine =>
        {
            Vector2 At(Vector3 world)
            {
                var p = camera.WorldToScreen(world);
                return new Vector2(p.X, p.Y);
            }
            // On the slab's top, a little beyond the gem as seen (where a halo standing up from it would reach),
            // beside the lamp, and far from both.
            overGem = At(new Vector3(gemAt.X, 0.05f, 0.45f));
            besideBox = At(new Vector3(boxAt.X + 0.5f, 0.05f, boxAt.Z));
            plainSlab = At(new Vector3(2.5f, 0.05f, 2.5f));
        })));

        float Sum(Vector2 p)
        {
            var c = shot.At(p);
            return c.X + c.Y + c.Z;
        }
        float slab = Sum(plainSlab), gem = Sum(overGem), lamp = Sum(besideBox);
        Assert.True(MathF.Abs(gem - slab) < 12f, $"the hidden gem's glow shows over the slab: {gem} against the slab's {slab}");
        Assert.True(lamp > slab + 25f, $"the lamp on the slab lost its glow: {lamp} against the slab's {slab}");
    }

    [Fact]
    public void EngineAtTheEndOfAHull_SeenAtTheEdgeOfTheView_KeepsItsGlow()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        // Off to the side of the view, the engine's point moved toward the eye lands inside the hull it is fixed to,
        // though the engine itself is in plain sight.
        using var shot = new WindowShot("halo-engine");
        Camera camera = null!;
        Node engine = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            camera = WindowShot.AddCamera(s, new Vector3(4f, 5f, 33f), new Vector3(-8.5f, -0.5f, -4f), Background, fieldOfView: 46f);
            var ship = s.CreateNode("Ship");
            ship.Position = new Vector3(12.5f, 2.5f, -3f);
            ship.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);
            ship.Add(new MeshRenderer { Mesh = Mesh.Cube(4.2f, 1.3f, 1.9f), Material = new Material { Color = new Color(0.8f, 0.8f, 0.85f) } });
            engine = ship.CreateChild("Engine");
            engine.LocalPosition = new Vector3(-2.3f, 0f, 0f);
            engine.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            engine.Add(new MeshRenderer { Mesh = Mesh.Cylinder(0.45f, 0.4f, 12), Material = new Material { Color = new Color(0.5f, 0.75f, 1f), Emission = new Color(0.25f, 0.55f, 1f) } });
            shot.AddShooter(s);
        });

        Vector2 glow = default, far = default;
        shot.Run(new DesktopHost(shot.Options(catalog, _ =>
        {
            // Just above the engine's end, over empty space, inside its halo; and well away from the ship.
            var middle = engine.TransformPoint(new Vector3(0.2f, 0f, 0f));
            var p = camera.WorldToScreen(middle + camera.Node.Up * 0.8f);
            glow = new Vector2(p.X, p.Y);
            var q = camera.WorldToScreen(middle + camera.Node.Up * 4f);
            far = new Vector2(q.X, q.Y);
        })));

        float lit = shot.At(glow).Z, background = shot.At(far).Z;
        Assert.True(lit > background + 25f, $"the engine lost its glow: {lit} against the background's {background}");
    }
}
