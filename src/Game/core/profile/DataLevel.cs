namespace SunsideDock.Game.Core;

/// <summary>One level's stored state. A fresh record is all zero / false; see <see cref="ProfileDefaults.NewLevel"/>.</summary>
public sealed class DataLevel
{
    public int LevelID;
    /// <summary>Best score; only ever raised.</summary>
    public int Score;
    public bool Bronze;
    public bool Silver;
    public bool Gold;
    public bool Unlocked;
}
