using System.Numerics;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The 3D picture behind the menu screens: the station (hub, ring, docks with hazard stripes, solar wings), a few
/// drifting crates and a waiting ship, and the sun with its halo, lit from the sun's side. Each screen looks at it
/// from its own place. Units are world units, y up.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Where the sun hangs unless a screen puts it elsewhere: far behind the station, to the left.</summary>
    public static readonly Vector3 DefaultSunPosition = new(-34f, 8f, -46f);
    public const float SunRadius = 9f;

    /// <summary>How fast the station turns about its hub.</summary>
    public const float StationDegreesPerSecond = 5f;

    /// <summary>The way the key light travels for a sun on the given side: from above that side, slightly from in front.</summary>
    public static Vector3 KeyLightFor(Vector3 sunPosition) =>
        Vector3.Normalize(new Vector3(sunPosition.X < 0f ? 0.75f : -0.75f, -0.5f, -0.45f));

    private static readonly Color Hull = new(0.74f, 0.77f, 0.84f);
    private static readonly Color HullDark = new(0.42f, 0.46f, 0.55f);
    private static readonly Color Hazard = new(0.98f, 0.78f, 0.16f);
    private static readonly Color Panel = new(0.16f, 0.3f, 0.72f);
    private static readonly Color CrateWood = new(0.72f, 0.47f, 0.25f);
    private static readonly Color CrateBand = new(0.95f, 0.75f, 0.2f);
    private static readonly Color ShipWhite = new(0.94f, 0.95f, 0.98f);
    private static readonly Color ShipStripe = new(1f, 0.45f, 0.38f);
    private static readonly Color EngineGlow = new(0.5f, 0.75f, 1f);

    /// <summary>Builds the backdrop and a main camera at <paramref name="cameraPosition"/> looking at <paramref name="lookAt"/>; returns the camera's node.</summary>
    public static Node Build(Scene scene, Vector3 cameraPosition, Vector3 lookAt, float fieldOfView = 45f, Vector3? sunPosition = null)
    {
        var sunAt = sunPosition ?? DefaultSunPosition;
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.LocalPosition = cameraPosition;
        cam.LookAt(lookAt);
        cam.Add(new Camera { FieldOfView = fieldOfView, Far = 300f });
        // Each screen is composed for 16:9; a narrower window widens the view rather than cutting the sun or the
        // ship off at the sides.
        cam.Add(new CameraFraming { DesignFieldOfView = fieldOfView });

        // The key light comes from the sun's side of the picture but from in front of the station, so the faces the
        // camera sees are lit; light from the sun's true place would leave them all in shadow.
        scene.CreateNode("Sun Light").Add(new DirectionalLight { Direction = KeyLightFor(sunAt), Color = new Color(1f, 0.93f, 0.82f), Intensity = 1.1f });
        scene.CreateNode("Ambient").Add(new AmbientLight { Color = new Color(0.22f, 0.25f, 0.4f) });

        BuildSun(scene, sunAt, cameraPosition);
        BuildStation(scene);
        BuildCargo(scene);
        return cam;
    }

    private static void BuildSun(Scene scene, Vector3 sunPosition, Vector3 cameraPosition)
    {
        var sun = scene.CreateNode("Sun");
        sun.LocalPosition = sunPosition;
        sun.Add(new MeshRenderer
        {
            Mesh = Mesh.Sphere(SunRadius, 18, 28, smooth: true),
            Material = new Material { Color = new Color(1f, 0.72f, 0.22f), Emission = new Color(1f, 0.55f, 0.12f) },
        });

        // The halo is a flat glow turned to face the camera once; the camera does not move.
        var halo = sun.CreateChild("Halo");
        var toCamera = Vector3.Normalize(cameraPosition - sunPosition);
        halo.Rotation = FromTo(Vector3.UnitY, toCamera);
        halo.Add(new MeshRenderer
        {
            Mesh = Mesh.RoundPlane(SunRadius * 5f, SunRadius * 5f),
            Material = new Material
            {
                Color = new Color(0f, 0f, 0f, 0.99f),
                Emission = new Color(1f, 0.62f, 0.2f),
                MainTexture = Resources.Texture("Textures/glow"),
            },
        });
    }

    private static void BuildStation(Scene scene)
    {
        var tilt = scene.CreateNode("Station");
        tilt.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.35f, 0.22f, -0.12f);
        // The station turns slowly about its hub, in game time.
        var station = tilt.CreateChild("Spin");
        station.Add(new SlowRotation { TargetRotation = new Vector3(0f, 1f, 0f), Speed = StationDegreesPerSecond });

        var hull = new Material { Color = Hull };
        var dark = new Material { Color = HullDark };
        var hazard = new Material { Color = Hazard, Emission = new Color(0.12f, 0.08f, 0f) };

        Part(station, "Hub", Mesh.Cylinder(1.3f, 7f, 20), hull, new Vector3(0f, -3.5f, 0f));
        Part(station, "Hub Cap", Mesh.HemiSphere(1.3f, 8, 20), dark, new Vector3(0f, 3.5f, 0f));
        Part(station, "Antenna", Mesh.Cone(0.25f, 2.2f, 10), dark, new Vector3(0f, 4.6f, 0f));
        Part(station, "Beacon", Mesh.Sphere(0.28f, 8, 10), new Material { Color = ShipStripe, Emission = new Color(0.9f, 0.2f, 0.15f) }, new Vector3(0f, 6.9f, 0f));

        var ring = Part(station, "Ring", Mesh.Torus(6.5f, 0.75f, 40, 10), hull, Vector3.Zero);
        ring.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(station, "Spoke X", Mesh.Cube(13f, 0.35f, 0.35f), dark, Vector3.Zero);
        Part(station, "Spoke Z", Mesh.Cube(0.35f, 0.35f, 13f), dark, Vector3.Zero);

        // Four docks on the ring, each a grey block with a hazard-striped door.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var dock = station.CreateChild("Dock " + i);
            dock.LocalPosition = new Vector3(MathF.Cos(a) * 6.5f, 0.3f, MathF.Sin(a) * 6.5f);
            dock.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            Part(dock, "Block", Mesh.Cube(1.9f, 1.5f, 1.9f), hull, Vector3.Zero);
            for (int s = 0; s < 3; s++)
                Part(dock, "Stripe " + s, Mesh.Cube(0.12f, 1.2f, 0.3f), hazard, new Vector3(0.98f, 0f, -0.6f + s * 0.6f));
        }

        // Solar wings on arms above the ring.
        Part(station, "Arm", Mesh.Cube(12f, 0.25f, 0.25f), dark, new Vector3(0f, 2.6f, 0f));
        var panel = new Material { Color = Panel, Emission = new Color(0.02f, 0.05f, 0.14f) };
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = Part(station, side < 0 ? "Wing Left" : "Wing Right", Mesh.Cube(4.5f, 0.1f, 2.6f), panel, new Vector3(side * 8.4f, 2.6f, 0f));
            wing.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        }
    }

    private static void BuildCargo(Scene scene)
    {
        var wood = new Material { Color = CrateWood };
        var band = new Material { Color = CrateBand, Emission = new Color(0.2f, 0.14f, 0.02f) };
        var crates = new (Vector3 Position, Vector3 Euler, float Size)[]
        {
            (new Vector3(7.5f, -2.5f, 6f), new Vector3(18f, 30f, 10f), 1.1f),
            (new Vector3(10f, -0.6f, 3.5f), new Vector3(-12f, 65f, 24f), 0.8f),
            (new Vector3(5.5f, -4.2f, 9f), new Vector3(30f, -20f, -15f), 0.9f),
        };
        for (int i = 0; i < crates.Length; i++)
        {
            var (position, euler, size) = crates[i];
            var crate = scene.CreateNode("Crate " + i);
            crate.LocalPosition = position;
            crate.LocalEulerAngles = euler;
            crate.Add(new MeshRenderer { Mesh = Mesh.Cube(size), Material = wood });
            crate.Add(new SlowRotation { TargetRotation = new Vector3(7f + 3f * i, 11f - 2f * i, 5f), Speed = 1.5f });
            Part(crate, "Band", Mesh.Cube(size * 1.04f, size * 0.2f, size * 1.04f), band, Vector3.Zero);
        }

        var ship = scene.CreateNode("Ship");
        ship.LocalPosition = new Vector3(12.5f, 2.5f, -3f);
        ship.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);
        var white = new Material { Color = ShipWhite };
        Part(ship, "Body", Mesh.Cube(4.2f, 1.3f, 1.9f), white, Vector3.Zero);
        Part(ship, "Stripe", Mesh.Cube(4.25f, 0.3f, 1.95f), new Material { Color = ShipStripe }, new Vector3(0f, 0.1f, 0f));
        var nose = Part(ship, "Nose", Mesh.Cone(0.8f, 1.4f, 12), white, new Vector3(2.1f, 0f, 0f));
        nose.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        Part(ship, "Engine", Mesh.Cylinder(0.45f, 0.4f, 12), new Material { Color = EngineGlow, Emission = new Color(0.25f, 0.55f, 1f) }, new Vector3(-2.3f, 0f, 0f))
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    }

    private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var node = parent.CreateChild(name);
        node.LocalPosition = position;
        node.Add(new MeshRenderer { Mesh = mesh, Material = material });
        return node;
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/> (both unit length).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
