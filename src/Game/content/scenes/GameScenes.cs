using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>The game's scenes by number.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const int First = 0;

    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add(DemoScene.Number, DemoScene.Build)
        .Add(LevelScene.Number, LevelScene.Build);
}
