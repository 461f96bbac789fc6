namespace SunsideDock.Game.Core;

/// <summary>The game's scenes by number: the one place the numbers live.</summary>
public static class SceneNumbers
{
    public const int Opening = 0;
    public const int Title = 1;
    public const int LevelSelect = 2;
    public const int Results = 3;
    public const int AdInterlude = 4;
    public const int Level = 5;
}
