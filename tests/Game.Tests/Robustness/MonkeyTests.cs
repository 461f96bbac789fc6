using SunsideDock.Robustness;

namespace SunsideDock.Game.Tests.Robustness;

/// <summary>The short version of the random-input run through every scene (tools/Robustness monkey runs it longer).</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)] // once paused the game in the frame the level ended, with no resume button left
    public void RandomInput_ForThreeGameMinutes_FailsNoFrame_AndAPlayerCanStillWalkBackToTheLevelSelect(int seed)
    {
        var r = Monkey.Run(3, seed);
        Assert.True(r.Errors == 0, r.FirstError);
        Assert.True(r.ReturnedToLevelSelect, "the walk home did not reach the level select");
        // The careless player got past the menus into a level.
        Assert.Contains(2, r.SceneVisits.Keys);
        Assert.Contains(5, r.SceneVisits.Keys);
    }
}
