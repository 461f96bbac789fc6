using SunsideDock.Robustness.Bot;

namespace SunsideDock.Game.Tests.Bot;

/// <summary>The short version of the soak over the real scene loop (tools/Robustness soak runs it for hours).</summary>
public class LoopSoakTests
{
    [Fact]
    public void RealSceneLoop_GoesRoundSeveralTimes_WithoutExceptionsOrErrorLines()
    {
        var r = LoopSoak.Run(gameMinutes: 10, levelId: 1, seed: 3, warmupMinutes: 2);
        Assert.True(r.Errors == 0 && r.ErrorLines == 0, r.FirstError);
        // Level, ad interlude, results and back to the level select, through the real buttons, again and again.
        // Three or more: how many rounds fit in ten game minutes is the bot's luck with the crates (on one seed in
        // five a round runs long), while the point here is that the loop keeps going round cleanly.
        Assert.True(r.Rounds >= 3, $"only {r.Rounds} rounds");
        Assert.InRange(r.Results, r.Rounds - 1, r.Rounds);
        // One reading each time the level select is back and settled.
        Assert.InRange(r.Samples.Count, r.Results - 1, r.Results);
        Assert.All(r.Samples, s => Assert.True(s.HeapBytes > 0 && s.ResidentBytes > s.HeapBytes));
    }
}
