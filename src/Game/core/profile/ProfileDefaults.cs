namespace SunsideDock.Game.Core;

/// <summary>What a new profile holds. Pure: the loader logs its own "Creating level n" lines.</summary>
public static class ProfileDefaults
{
    /// <summary>Levels 0 (tutorial) to 10 (free play).</summary>
    public const int LevelCount = 11;

    /// <summary>The record a new profile has for <paramref name="levelId"/>: only the tutorial starts unlocked.</summary>
    public static DataLevel NewLevel(int levelId) => new() { LevelID = levelId, Unlocked = levelId == 0 };

    /// <summary>A new profile: format version 3, every counter 0, levels 0 to 10 in order.</summary>
    public static DataScene NewProfile()
    {
        var scene = new DataScene();
        for (int n = 0; n < LevelCount; n++)
            scene.Levels.Add(NewLevel(n));
        return scene;
    }
}
