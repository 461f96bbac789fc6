using SunsideDock.Robustness;

namespace SunsideDock.Game.Tests.Robustness;

/// <summary>Short versions of the robustness runs (tools/Robustness has the long ones), judged by what became of the files.</summary>
public class SaveRobustnessTests
{
    [Fact]
    public void DamagedHostileAndAbsurdSaves_EachEndInTheRightFate()
    {
        var r = SaveFuzz.Run(600, seed: 11);
        // Each fate is checked case by case inside the run: unreadable files kept aside byte for byte with a new
        // profile readable in their place, accepted files in range in memory and on disk, non-regular files untouched.
        Assert.True(r.BadFates == 0 && r.Crashes == 0 && r.Hangs == 0, r.FirstBadFate);
        Assert.Equal(r.Rejected, r.KeptWhole);
        // Every kind of damage was tried, and each of the three fates was reached.
        Assert.Equal(11, r.Kinds.Count);
        Assert.True(r.Loaded > 0 && r.Rejected > 0 && r.InMemory > 0, $"{r.Loaded} read, {r.Rejected} unreadable, {r.InMemory} in memory");
    }

    [Fact]
    public void KilledWhileSaving_TheFileIsByteForByteTheOldOrTheNewProfile()
    {
        var r = SaveKill.Run(8, seed: 5);
        Assert.Equal(0, r.Torn);
        Assert.Equal(0, r.Missing);
    }
}
