using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>What the level scene's builders share: the scene, its controller, the camera and the HUD canvas.</summary>
public sealed class LevelSceneContext
{
    public required Scene Scene { get; init; }
    public required GameManager Game { get; init; }
    public required LevelManager Level { get; init; }
    /// <summary>The node the camera views turn; the camera sits on a child of it.</summary>
    public required Node CameraRig { get; init; }
    public required Camera Camera { get; init; }
    /// <summary>The screen-space canvas of the level's HUD.</summary>
    public required Node Canvas { get; init; }
}
