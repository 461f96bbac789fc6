using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>The game's scenes by number.</summary>
public static class GameScenes
{
    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add(LevelScene.Number, LevelScene.Build);
}
