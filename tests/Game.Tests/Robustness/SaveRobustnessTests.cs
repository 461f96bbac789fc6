using SunsideDock.Robustness;

namespace SunsideDock.Game.Tests.Robustness;

/// <summary>Short versions of the robustness runs (tools/Robustness has the long ones).</summary>
public class SaveRobustnessTests
{
    [Fact]
    public void MutatedAndTruncatedSaves_AllEndInAUsableProfile_WithoutEscapingErrors()
    {
        var r = SaveFuzz.Run(3000, seed: 11);
        Assert.Equal(0, r.Crashes);
        Assert.Equal(0, r.BadProfiles);
        Assert.True(r.Rejected > r.Cases / 2, "most corruptions must be caught as unreadable");
        Assert.Equal(r.Cases, r.Loaded + r.Rejected);
    }

    [Fact]
    public void KilledWhileSaving_TheFileIsAlwaysTheOldOrTheNewProfile()
    {
        var r = SaveKill.Run(8, seed: 5);
        Assert.Equal(0, r.Torn);
        Assert.Equal(0, r.Missing);
        Assert.Equal(8, r.Old + r.New);
    }
}
