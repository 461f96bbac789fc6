namespace SunsideDock.Platform;

/// <summary>A settings model that <see cref="SettingsStore{T}"/> can check after reading it.</summary>
public interface ISettingsModel
{
    /// <summary>
    /// Puts every value that is out of its range back to its default and adds one line per value it changed,
    /// naming the setting and what was wrong, so the store can report it. Leaves good values alone.
    /// </summary>
    void Repair(ICollection<string> problems);
}
