using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// Depth behind every scene: a soft nebula far out along the main camera's view, two far planets, and two layers
/// of faint distant stars between them and the gem stars of the star field. All of it hangs where the camera looks when the scene is
/// built; the views that turn the level camera toward the ships or the sun keep most of it in sight.
/// </summary>
/// <remarks>
/// The distant stars are one pooled emitter each whose particles never age out or move, so a layer of hundreds
/// of stars costs one batch of quads instead of a mesh per star.
/// </remarks>
public static class SceneBackdrop
{
    public const string NebulaTexture = "Textures/nebula";
    public const string StarTexture = "Textures/glow";

    /// <summary>World units from the camera to the nebula, and to the two star layers.</summary>
    public const float NebulaDistance = 170f;
    public const float FarStarDistance = 150f;
    public const float NearStarDistance = 110f;

    public static void Build(Scene scene, Node camera)
    {
        var origin = camera.Position;
        var forward = camera.Forward;
        var up = camera.Up;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);

        var nebula = scene.CreateNode("Nebula");
        nebula.Position = origin + forward * NebulaDistance + right * 20f;
        nebula.Rotation = FacingFrom(-forward, up);
        nebula.Add(new MeshRenderer
        {
            Mesh = Mesh.Plane(460f, 230f),
            // Behind everything, and still: its picture is kept between frames instead of blended afresh each one.
            Backdrop = true,
            // Dim: the sun's light falls on it too, and it must stay behind everything the player looks at.
            Material = new Material
            {
                Color = new Color(0.36f, 0.34f, 0.46f, 0.99f),
                Emission = new Color(0.03f, 0.02f, 0.05f),
                MainTexture = Resources.Texture(NebulaTexture),
            },
        });

        // Two far planets, one dusky red and large, one small and icy, both off to the left. Nothing of the station
        // may stand in front of them: the ship bays' pads are see-through, and a crisp planet seen through a pad's
        // corner reads as lying on top of it (the bays fill the right of the level's view, the docks its bottom).
        Planet(scene, "Far Planet Red", origin + forward * 140f - right * 70f + up * 22f, 9f, new Color(0.55f, 0.26f, 0.22f), new Color(0.08f, 0.03f, 0.03f));
        Planet(scene, "Far Planet Ice", origin + forward * 120f - right * 76f - up * 11f, 3.5f, new Color(0.6f, 0.75f, 0.85f), new Color(0.06f, 0.09f, 0.12f));

        StarLayer(scene, "Far Stars", origin, forward, right, up, FarStarDistance, 260, 0.55f, new Color(0.75f, 0.82f, 1f, 0.55f));
        StarLayer(scene, "Mid Stars", origin, forward, right, up, NearStarDistance, 100, 0.95f, new Color(1f, 0.95f, 0.85f, 0.8f));
    }

    private static void Planet(Scene scene, string name, Vector3 at, float radius, Color color, Color glow)
    {
        var planet = scene.CreateNode(name);
        planet.Position = at;
        planet.Add(new MeshRenderer { Mesh = Mesh.Sphere(radius, 8, 12), Material = new Material { Color = color, Emission = glow } });
    }

    private static void StarLayer(Scene scene, string name, Vector3 origin, Vector3 forward, Vector3 right, Vector3 up,
        float distance, int count, float size, Color color)
    {
        var emitter = scene.CreateNode(name).Add(new ParticleEmitter
        {
            Capacity = count,
            MinLife = float.MaxValue, MaxLife = float.MaxValue,
            MinSpeed = 0f, MaxSpeed = 0f,
            StartSize = size, EndSize = size,
            StartColor = color, EndColor = color,
            Texture = Resources.Texture(StarTexture),
            Backdrop = true,
        });
        // Spread over a little more than the widest view, so a turn of the camera does not find the edge at once.
        float halfW = distance * 1.2f, halfH = distance * 0.75f;
        // Scenery has its own numbers: the game's seeded draws must come out the same with or without it.
        var random = new Rng(count);
        for (int i = 0; i < count; i++)
        {
            var at = origin + forward * distance + right * random.NextFloat(-halfW, halfW) + up * random.NextFloat(-halfH, halfH);
            emitter.Emit(1, at);
        }
    }

    /// <summary>The rotation that turns a plane mesh (facing +y, its length along z) to face <paramref name="normal"/>, its length along <paramref name="up"/>.</summary>
    private static Quaternion FacingFrom(Vector3 normal, Vector3 up)
    {
        var y = Vector3.Normalize(normal);
        var z = Vector3.Normalize(up - Vector3.Dot(up, y) * y);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
