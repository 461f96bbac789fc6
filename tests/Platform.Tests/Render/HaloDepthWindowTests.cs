using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A glow stays with its source: a small glowing gem just under a slanted slab shows nothing over the slab, while
/// a glowing box standing on the slab still lights the slab round it, and an engine at a hull's end keeps its glow;
/// a star behind a planet shows no glow round the planet's edge, while stars beside it and in front of it keep theirs.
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

    [Fact]
    public void StarBehindAPlanet_ShowsNoGlowRoundItsEdge_AndStarsBesideAndInFrontKeepTheirs()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("halo-planet");
        const float radius = 3f;
        var eye = new Vector3(0f, 0f, 14f);
        // Behind the planet, seen at 0.9 of its radius from its middle: the star is hidden, but its glow (about 0.8
        // units across at the planet's distance) would reach out past the edge.
        var behind = eye + (new Vector3(-0.9f * radius, 0f, 0f) - eye) * 1.35f;
        // As far back, but clear of the planet on the other side; and in front of it, over its face.
        var beside = new Vector3(5.5f, 0f, behind.Z);
        var inFront = new Vector3(0.5f, 1.2f, radius + 1.5f);
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            camera = WindowShot.AddCamera(s, eye, Vector3.Zero, Background);
            // Built like the game's far planets: coarse facets and a faint glow of its own, too faint for a halo.
            s.CreateNode("Planet").Add(new MeshRenderer
            {
                Mesh = Mesh.Sphere(radius, 8, 12),
                Material = new Material { Color = new Color(0.55f, 0.26f, 0.22f), Emission = new Color(0.08f, 0.03f, 0.03f) },
            });
            foreach (var at in new[] { behind, beside, inFront })
            {
                // Star-sized gems at the star field's largest scale.
                var star = s.CreateNode("Star");
                star.Position = at;
                star.LocalScale = new Vector3(3f);
                star.Add(new MeshRenderer { Mesh = Mesh.Sphere(0.09f, 3, 4), Material = new Material { Color = new Color(0.85f, 0.9f, 1f), Emission = new Color(0.9f, 0.92f, 1f) } });
            }
            shot.AddShooter(s);
        });

        Vector2 edge = default, besideGlow = default, frontGlow = default, face = default;
        shot.Run(new DesktopHost(shot.Options(catalog, _ =>
        {
            Vector2 At(Vector3 world)
            {
                var p = camera.WorldToScreen(world);
                return new Vector2(p.X, p.Y);
            }
            // Just past the planet's edge toward the hidden star (the edge lies near 3.07 in the planet's plane), in
            // each visible star's glow away from its gem, and a plain part of the planet's face.
            edge = At(new Vector3(-1.08f * radius, 0f, 0f));
            besideGlow = At(beside + new Vector3(0.55f, 0f, 0f));
            frontGlow = At(inFront + new Vector3(0f, 0.5f, 0f));
            face = At(new Vector3(0.5f, -1.2f, radius));
        })));

        float background = Sum(WindowShot.Rgb(Background));
        float edgeLight = Sum(shot.At(edge)), besideLight = Sum(shot.At(besideGlow));
        float frontBlue = shot.At(frontGlow).Z, faceBlue = shot.At(face).Z;
        Assert.True(MathF.Abs(edgeLight - background) < 15f, $"the hidden star's glow shows round the planet's edge: {edgeLight} against the background's {background}");
        Assert.True(besideLight > background + 60f, $"the star beside the planet lost its glow: {besideLight} against the background's {background}");
        Assert.True(frontBlue > faceBlue + 25f, $"the star in front of the planet lost its glow: blue {frontBlue} against the face's {faceBlue}");
    }

    private static float Sum(Vector3 c) => c.X + c.Y + c.Z;
}
