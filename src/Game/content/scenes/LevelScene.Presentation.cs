using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    public const string ViewChangeSound = "Sounds/view_change";
    public const string SunGlowTexture = "Textures/glow";

    /// <summary>Where <see cref="Build"/> aims the camera: the point the working view looks at.</summary>
    public static readonly Vector3 WorkingViewPoint = new(0f, 0f, -6f);

    /// <summary>The camera's world rotation in the working view.</summary>
    public static Quaternion CameraRestRotation => EulerMath.LookRotation(WorkingViewPoint - CameraOffset, Vector3.UnitY);

    /// <summary>The ship view looks at the middle of the bays; the sun view at the sun.</summary>
    public static Vector3 ShipViewTarget
    {
        get
        {
            var sum = Vector3.Zero;
            foreach (var bay in BayPositions) sum += bay;
            return BayPositions.Length > 0 ? sum / BayPositions.Length : new Vector3(18f, 0f, -2f);
        }
    }

    static partial void BuildPresentation(LevelSceneContext context)
    {
        var scene = context.Scene;
        var rig = context.CameraRig;
        var camera = context.Camera.Node;

        // The views turn the rig about the camera's own position: the rig takes the camera's place and facing,
        // the camera sits at its centre, and the turn is worked out on the rig itself.
        var cameraPosition = camera.Position;
        var cameraRotation = camera.Rotation;
        rig.Position = cameraPosition;
        rig.Rotation = cameraRotation;
        camera.LocalPosition = Vector3.Zero;
        camera.LocalRotation = Quaternion.Identity;

        var sun = scene.Find("Sun");
        var views = scene.CreateNode("Camera Views");
        var normal = views.CreateChild("Normal");
        normal.Position = PlanePoint(cameraPosition, Vector3.Transform(Vector3.UnitZ, cameraRotation));
        var ship = views.CreateChild("Ship");
        ship.Position = ShipViewTarget;
        var sunView = views.CreateChild("Sun");
        sunView.Position = sun?.Position ?? SunPosition;

        var sound = rig.Add(new AudioSource { Clip = AudioClip.Load(ViewChangeSound) });
        rig.Add(new CameraManager { Normal = normal, Ship = ship, Sun = sunView, Base = rig, SFXViewChange = sound });

        scene.CreateNode("Custom Events").Add(new CustomEvents { EventTemplate = TraderTemplate.Template });

        BuildDecorations(scene, sun);
        BuildFeedback(context);
    }

    /// <summary>The rotation that turns +y (the face of a plane mesh) to <paramref name="direction"/>.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>Where a ray from <paramref name="from"/> along <paramref name="forward"/> meets the play plane y = 0.</summary>
    private static Vector3 PlanePoint(Vector3 from, Vector3 forward)
    {
        if (forward.Y > -1e-4f) return from + forward * 40f;
        return from + forward * (-from.Y / forward.Y);
    }

    /// <summary>The sun's spin and breathing corona, a ringed planet, and a drone that glides after an orbiting beacon.</summary>
    private static void BuildDecorations(Scene scene, Node? sun)
    {
        if (sun is not null) DressSun(scene, sun);
        BuildPlanetAndDrone(scene);
    }

    private static void DressSun(Scene scene, Node sun)
    {
        // Only the sun's own glow turns: the sun node carries the heat zone off its centre, which must stay put.
        if (sun.Find("Glow") is { } sunGlow && sunGlow.GetComponent<SlowRotation>() is null)
            sunGlow.Add(new SlowRotation { TargetRotation = new Vector3(0f, 6f, 1.5f), Speed = 1f });

        // A soft glow behind the sun: a textured square through its centre, turned to the camera (which only ever
        // turns in place, so the square keeps facing it), breathing slowly. The sphere hides the middle of it.
        var corona = scene.CreateNode("Sun Corona");
        corona.Position = sun.Position;
        corona.Add(new FollowObject { Target = sun });
        var toCamera = Vector3.Normalize(CameraOffset - sun.Position);
        corona.Rotation = FromUp(toCamera);
        var glow = corona.CreateChild("Glow");
        glow.Add(new MeshRenderer
        {
            Mesh = Mesh.RoundPlane(34f, 34f),
            // Black base, so the colour is the emission alone; the texture's alpha shapes the falloff.
            Material = new Material
            {
                Color = new Color(0f, 0f, 0f, 0.95f),
                Emission = new Color(1f, 0.6f, 0.18f),
                MainTexture = Resources.Texture(SunGlowTexture),
            },
        });
        glow.Add(new RandomScaling { Min = new Vector3(0.9f, 1f, 0.9f), Max = new Vector3(1.12f, 1f, 1.12f), MinDuration = 2f, MaxDuration = 5f });
    }

    private static void BuildPlanetAndDrone(Scene scene)
    {
        var planet = scene.CreateNode("Ringed Planet");
        planet.LocalPosition = new Vector3(50f, -30f, -60f);
        planet.LocalEulerAngles = new Vector3(-38f, 0f, 22f);   // tipped toward the camera, the ring nearly edge on
        planet.Add(new MeshRenderer
        {
            Mesh = Mesh.Sphere(5f, 10, 16),
            Material = new Material { Color = new Color(0.35f, 0.55f, 0.85f), Emission = new Color(0.03f, 0.06f, 0.12f) },
        });
        planet.Add(new SlowRotation { TargetRotation = new Vector3(0f, 4f, 0f), Speed = 1f });
        var ring = planet.CreateChild("Ring");
        // A torus lies round the z axis: turned flat, and squashed across its tube into a thin band.
        ring.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        ring.LocalScale = new Vector3(1f, 1f, 0.12f);
        ring.Add(new MeshRenderer
        {
            Mesh = Mesh.Torus(8.5f, 1.2f, 6, 48),
            Material = new Material { Color = new Color(0.85f, 0.78f, 0.6f), Emission = new Color(0.12f, 0.1f, 0.06f) },
        });

        // A beacon swings round a pivot far out on the right; the drone glides after it along a curve about the origin.
        var pivot = scene.CreateNode("Beacon Orbit");
        pivot.LocalPosition = new Vector3(38f, -16f, -12f);
        pivot.Add(new SlowRotation { TargetRotation = new Vector3(0f, 9f, 0f), Speed = 1f });
        var beacon = pivot.CreateChild("Beacon");
        beacon.LocalPosition = new Vector3(12f, 0f, 0f);
        beacon.Add(new MeshRenderer
        {
            Mesh = Mesh.Sphere(0.5f, 4, 6),
            Material = new Material { Color = new Color(1f, 0.3f, 0.3f), Emission = new Color(0.9f, 0.15f, 0.1f) },
        });
        var drone = scene.CreateNode("Supply Drone");
        drone.LocalPosition = new Vector3(40f, -10f, -50f);
        drone.Add(new MoveTowards { Target = beacon });
        var hull = drone.CreateChild("Hull");
        hull.Add(new MeshRenderer { Mesh = Mesh.Cube(2.2f, 0.8f, 1.4f), Material = new Material { Color = new Color(0.85f, 0.87f, 0.92f) } });
        hull.Add(new SlowRotation { TargetRotation = new Vector3(0f, 20f, 10f), Speed = 1f });
    }
}
