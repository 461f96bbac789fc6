using SunsideDock.Robustness.Bot;

namespace SunsideDock.Game.Tests.Bot;

/// <summary>The short version of the free-play soak (tools/Robustness soak runs it for hours).</summary>
public class SoakTests
{
    [Fact]
    public void FreePlay_ForFiveGameMinutes_RunsWithoutErrors_KeepsTheFloorBounded_AndKeepsEarning()
    {
        var r = Soak.Run(gameMinutes: 5, seed: 4, warmupMinutes: 1, sampleMinutes: 1);
        Assert.True(r.Errors == 0, r.FirstError);
        Assert.True(r.GameMinutes >= 5);
        Assert.Equal(1, r.Rounds);
        Assert.Equal(0, r.Losses);
        // Crates do not pile up on the field: they are sold as they come (four docks make one every 0.75 s).
        Assert.InRange(r.MaxLiveCrates, 1, 12);
        Assert.All(r.Samples, s => Assert.InRange(s.Crates, 0, 200));
        Assert.True(r.Earned > 1000, $"only ${r.Earned} earned in five minutes");
        Assert.Equal(5, r.Samples.Count); // minutes 1 to 5
    }
}
