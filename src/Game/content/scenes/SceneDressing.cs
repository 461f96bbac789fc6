using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// What every scene gets on top of its own content: the screen transition on its main camera, the star field,
/// ambient motion. Each scene builder calls <see cref="Apply"/> once with its main camera; the presentation
/// part of the content fills it in.
/// </summary>
public static partial class SceneDressing
{
    public static void Apply(Scene scene, Node mainCamera, int sceneNumber) => Dress(scene, mainCamera, sceneNumber);

    static partial void Dress(Scene scene, Node mainCamera, int sceneNumber);
}
