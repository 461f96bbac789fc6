/*
 * Helps the profile tests compare two profiles by value and build one with varied contents. Equal
 * turns the profile and its levels into tuples, so separate objects with the same data count as
 * equal.
 */
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Core.Profile;

internal static class ProfileAssert
{
    /// <summary>
    /// A field added to DataScene or DataLevel must be added to these tuples too, or a difference
    /// in it goes unnoticed.
    /// </summary>
    public static void Equal(DataScene expected, DataScene actual)
    {
        Assert.Equal(
            (expected.Version, expected.Credits, expected.DockSpeed, expected.ShipSpeed, expected.GravitySpeed,
             expected.CashMultiplier, expected.CashStart, expected.Turbo, expected.OpenedAds, expected.SuccessAds, expected.FailedAds),
            (actual.Version, actual.Credits, actual.DockSpeed, actual.ShipSpeed, actual.GravitySpeed,
             actual.CashMultiplier, actual.CashStart, actual.Turbo, actual.OpenedAds, actual.SuccessAds, actual.FailedAds));
        // Levels are compared in order, so the same records in another sequence are not equal.
        Assert.Equal(expected.Levels.Select(Tuple), actual.Levels.Select(Tuple));
    }

    public static (int, int, bool, bool, bool, bool) Tuple(DataLevel l) =>
        (l.LevelID, l.Score, l.Bronze, l.Silver, l.Gold, l.Unlocked);

    /// <summary>A profile with a little of everything: progress, upgrades, extreme values.</summary>
    public static DataScene Played(int levelCount = ProfileDefaults.LevelCount)
    {
        // The two int limits show whether a value keeps its full width and sign.
        var scene = new DataScene
        {
            Version = 3, Credits = 1234, DockSpeed = 2, ShipSpeed = 10, GravitySpeed = 1, CashMultiplier = 7,
            CashStart = 4, Turbo = int.MinValue, OpenedAds = 5, SuccessAds = 9, FailedAds = int.MaxValue,
        };
        for (int n = 0; n < levelCount; n++)
        {
            // The scores run from -50 for level 0 to 87 for level 1 and 1320 for level 10. The
            // divisors give different mixes of medals: level 0 has all three, level 1 none, and
            // level 10 bronze and gold.
            scene.Levels.Add(new DataLevel
            {
                LevelID = n, Score = n * 137 - 50, Bronze = n % 2 == 0, Silver = n % 3 == 0, Gold = n % 5 == 0, Unlocked = n < 6,
            });
        }
        return scene;
    }
}
