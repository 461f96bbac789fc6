/*
 * Checks that Clamp returns true exactly when it had to change a value, and that it mends the
 * profile in place. Each case edits a new profile, clamps it and then clamps it again, expecting
 * false.
 */
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Core.Profile;

/// <summary>Whether a loaded profile needs writing back: only when a value had to be pulled into range.</summary>
public class ProfileLimitsTests
{
    /// <summary>
    /// The label is also the switch key below, so both texts must match exactly. "new" has no case
    /// there and leaves the profile unedited.
    /// </summary>
    public static TheoryData<string, bool> Profiles => new()
    {
        { "new", false },
        { "every upgrade at the top, credits and a score high", false },
        { "one upgrade past the top", true },
        { "one counter below zero", true },
        { "the last level's score below zero", true },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Clamp_ReportsAChange_OnlyWhenAValueWasOutOfRange(string profile, bool changed)
    {
        var p = ProfileDefaults.NewProfile();
        switch (profile)
        {
            case "every upgrade at the top, credits and a score high":
                // MaxUpgrade itself is still in range; only MaxUpgrade + 1 counts as a change.
                p.DockSpeed = p.ShipSpeed = p.GravitySpeed = p.CashMultiplier = p.CashStart = ProfileLimits.MaxUpgrade;
                p.Credits = int.MaxValue;
                p.Levels[3].Score = 5000;
                break;
            case "one upgrade past the top": p.CashStart = ProfileLimits.MaxUpgrade + 1; break;
            case "one counter below zero": p.FailedAds = -1; break;
            case "the last level's score below zero": p.Levels[10].Score = -1; break;
        }
        Assert.True(ProfileLimits.Clamp(p) == changed, profile);
        // Once in range, a second look finds nothing to mend.
        Assert.False(ProfileLimits.Clamp(p), profile + ", again");
    }
}
