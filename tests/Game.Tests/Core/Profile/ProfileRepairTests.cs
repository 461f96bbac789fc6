/*
 * Checks ProfileRepair.Repair, which brings a scene's level list to one record per level, with the
 * record of level n at index n. Each test builds a DataScene, spoils its list or leaves it whole,
 * runs the repair in place and compares the outcome with a separately built expectation. The
 * returned boolean is part of the contract: true when the list had to be changed, false when it
 * was already in order.
 */
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Core.Profile;

public class ProfileRepairTests
{
    /// <summary>
    /// Derives each score from its id, so a record that ends up under another id shows: level 7
    /// stores 1007. Silver and Unlocked are set to tell a stored record from a new one.
    /// </summary>
    private static DataScene WithLevels(params int[] ids)
    {
        var scene = new DataScene();
        foreach (int id in ids)
            scene.Levels.Add(new DataLevel { LevelID = id, Score = 1000 + id, Silver = true, Unlocked = true });
        return scene;
    }

    [Fact]
    public void NewProfile_IsLeftAlone()
    {
        DataScene scene = ProfileDefaults.NewProfile();
        // Copies the references out first, because Repair works on the list itself and a later
        // comparison of the list with itself would prove nothing.
        DataLevel[] before = [.. scene.Levels];

        Assert.False(ProfileRepair.Repair(scene));
        Assert.Equal(before, scene.Levels);
    }

    /// <summary>
    /// Each row holds a label, the ids as stored and the ids after the repair. Ids outside 0 to 10
    /// are kept once each, sorted, behind the regular ones: two 42s and one -1 end as -1, 42 at
    /// indexes 11 and 12.
    /// </summary>
    public static TheoryData<string, int[], int[]> Layouts => new()
    {
        { "empty", [], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "missing in the middle and the end", [0, 1, 2, 5, 6], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "missing the tutorial", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "reversed", [10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "shuffled and short", [7, 2, 9, 0], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "duplicates", [0, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "out of range kept after, in order", [42, 0, 1, 2, 3, -1, 4, 5, 6, 7, 8, 9, 10, 42], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, -1, 42] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Repair_RestoresOneRecordPerLevelAtItsIndex(string layout, int[] stored, int[] expected)
    {
        DataScene scene = WithLevels(stored);
        // Held to show that the repair refills the same List object, so a holder of that reference
        // sees the repaired records.
        List<DataLevel> list = scene.Levels;

        Assert.True(ProfileRepair.Repair(scene), layout);

        Assert.Same(list, scene.Levels);
        Assert.Equal(expected, scene.Levels.Select(l => l.LevelID));
        // Stored records keep their progress; only the missing ones are new, unlocked only for level 0.
        foreach (DataLevel level in scene.Levels)
        {
            // Holds for the duplicate rows too, as their copies are identical: two records of
            // level 1 merge to score 1001, not to a sum.
            bool wasStored = stored.Contains(level.LevelID);
            Assert.Equal(
                wasStored ? (level.LevelID, 1000 + level.LevelID, false, true, false, true) : (level.LevelID, 0, false, false, false, level.LevelID == 0),
                ProfileAssert.Tuple(level));
        }
        Assert.False(ProfileRepair.Repair(scene), "a repaired profile needs no second repair");
    }

    /// <summary>Three records of level 3, each with something the others lack, in every order the file could hold them.</summary>
    /// <remarks>Each flag but silver is held by two of them, so a merge that toggles instead of adding would lose it.</remarks>
    public static TheoryData<int[]> DuplicateOrders => new() { new[] { 0, 1, 2 }, new[] { 0, 2, 1 }, new[] { 1, 0, 2 }, new[] { 1, 2, 0 }, new[] { 2, 0, 1 }, new[] { 2, 1, 0 } };

    [Theory]
    [MemberData(nameof(DuplicateOrders))]
    public void Repair_MergesDuplicatesKeepingEverythingEarned_WhateverTheirOrder(int[] order)
    {
        // The best score sits in the second copy and silver only in the third, so taking the first
        // copy, the last one or the sum of 1500 would fail for some order.
        DataLevel[] copies =
        {
            new() { LevelID = 3, Score = 500, Bronze = true, Gold = true },
            new() { LevelID = 3, Score = 900, Gold = true, Unlocked = true },
            new() { LevelID = 3, Score = 100, Bronze = true, Silver = true, Unlocked = true },
        };
        DataScene scene = ProfileDefaults.NewProfile();
        // In a new profile the index equals the level id, so this removes level 3 alone. The
        // copies are then appended at the end, and the repair has to merge 13 records into 11 and
        // move the merged one back to index 3.
        scene.Levels.RemoveAt(3);
        foreach (int i in order) scene.Levels.Add(copies[i]);

        Assert.True(ProfileRepair.Repair(scene));

        Assert.Equal(11, scene.Levels.Count);
        Assert.Equal((3, 900, true, true, true, true), ProfileAssert.Tuple(scene.Levels[3]));
    }

    [Fact]
    public void Repair_GivesAProfileWithNoLevelListElevenNewRecords()
    {
        var scene = new DataScene { Levels = null! };
        Assert.True(ProfileRepair.Repair(scene));
        Assert.Equal(Enumerable.Range(0, ProfileDefaults.LevelCount), scene.Levels.Select(l => l.LevelID));
    }

    [Fact]
    public void Repair_DropsNullEntriesAndKeepsTheRest()
    {
        DataScene scene = ProfileAssert.Played();
        DataScene expected = ProfileAssert.Played();
        // The null pushes the record of level 5 to index 6, so dropping the nulls must also bring
        // the later records back to their own indexes.
        scene.Levels.Insert(5, null!);
        scene.Levels.Add(null!);

        Assert.True(ProfileRepair.Repair(scene));

        ProfileAssert.Equal(expected, scene);
    }

    [Fact]
    public void Repair_LeavesTheCountersAlone()
    {
        // Four reversed levels make the repair both reorder and fill in 4 to 10, while the rest of
        // the scene has to stay as it was.
        DataScene scene = ProfileAssert.Played(levelCount: 4);
        scene.Levels.Reverse();

        ProfileRepair.Repair(scene);

        DataScene expected = ProfileAssert.Played(levelCount: 4);
        for (int n = 4; n < 11; n++)
            expected.Levels.Add(ProfileDefaults.NewLevel(n));
        ProfileAssert.Equal(expected, scene);
    }
}
