namespace SunsideDock.Game.Core;

/// <summary>
/// Restores the profile's index-by-level invariant (the record at index n has LevelID n, for levels
/// 0 to 10) that the results screen and the level select rely on, without losing progress.
/// </summary>
public static class ProfileRepair
{
    /// <summary>
    /// Puts the level records in LevelID order and appends a new-profile record for each missing level
    /// 0 to 10. Several records of one level are merged into the first of them: the best score is kept
    /// and each medal and the unlocked flag is set if any of them had it, so nothing earned is lost.
    /// Records with a LevelID outside 0 to 10 are kept, merged the same way, after the eleven in
    /// LevelID order: no code reaches past index 10 (the results screen unlocks index LevelID + 1 only
    /// up to level 9), so they are harmless there, while dropping them could not be undone if a later
    /// build gives them a meaning. Null entries are dropped.
    /// </summary>
    /// <returns>Whether anything changed, i.e. whether the repaired profile should be saved.</returns>
    public static bool Repair(DataScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        List<DataLevel> original = scene.Levels ?? [];
        bool changed = scene.Levels is null;

        var byId = new SortedDictionary<int, DataLevel>();
        foreach (DataLevel? level in original)
        {
            if (level is null)
            {
                changed = true;
                continue;
            }
            if (byId.TryGetValue(level.LevelID, out DataLevel? kept))
                Merge(kept, level);
            else
                byId.Add(level.LevelID, level);
        }

        var repaired = new List<DataLevel>(Math.Max(ProfileDefaults.LevelCount, byId.Count));
        for (int n = 0; n < ProfileDefaults.LevelCount; n++)
            repaired.Add(byId.Remove(n, out DataLevel? level) ? level : ProfileDefaults.NewLevel(n));
        repaired.AddRange(byId.Values);

        if (!changed)
            changed = repaired.Count != original.Count || !repaired.SequenceEqual(original, ReferenceEqualityComparer.Instance);
        if (!changed)
            return false;
        // In place, so whoever already holds the list sees the repaired one.
        if (scene.Levels is null)
        {
            scene.Levels = repaired;
        }
        else
        {
            scene.Levels.Clear();
            scene.Levels.AddRange(repaired);
        }
        return true;
    }

    private static void Merge(DataLevel into, DataLevel other)
    {
        into.Score = Math.Max(into.Score, other.Score);
        into.Bronze |= other.Bronze;
        into.Silver |= other.Silver;
        into.Gold |= other.Gold;
        into.Unlocked |= other.Unlocked;
    }
}
