using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>
    /// The sun's light falls from the far side of the field toward the station, warm; a cool ambient keeps the
    /// shaded sides of crates and ships readable against deep space. Nothing else goes here: the field stays
    /// clear for the crates, and the star field comes with every scene's dressing.
    /// </summary>
    static partial void BuildWorld(LevelSceneContext context)
    {
        var scene = context.Scene;
        scene.CreateNode("Sunlight").Add(new DirectionalLight
        {
            Direction = Vector3.Normalize(new Vector3(0.25f, -1f, 0.55f)),
            Color = new Color(1f, 0.93f, 0.82f),
            Intensity = 0.95f,
        });
        scene.CreateNode("Ambient").Add(new AmbientLight { Color = new Color(0.3f, 0.33f, 0.46f) });
    }
}
