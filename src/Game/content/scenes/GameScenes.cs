/*
 * Pairs each scene's number with the method that builds it, so a scene can be looked up by number.
 * First has to be among the numbers that Catalog registers.
 */
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>The game's scenes by number.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const int First = OpeningScene.Number;

    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add(OpeningScene.Number, OpeningScene.Build)
        .Add(TitleScene.Number, TitleScene.Build)
        .Add(LevelSelectScene.Number, LevelSelectScene.Build)
        .Add(ResultsScene.Number, ResultsScene.Build)
        .Add(AdScene.Number, AdScene.Build)
        .Add(LevelScene.Number, LevelScene.Build);
}
