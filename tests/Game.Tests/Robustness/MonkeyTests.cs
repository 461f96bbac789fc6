using SunsideDock.Robustness;

namespace SunsideDock.Game.Tests.Robustness;

/// <summary>The short version of the random-input run through every scene (tools/Robustness monkey runs it longer).</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)] // once paused the game in the frame the level ended, with no resume button left
    public void RandomInput_PinnedToEachSceneInTurn_FailsNoFrame_LogsNoError_AndAPlayerCanStillWalkBackToTheLevelSelect(int seed)
    {
        var r = Monkey.Run(3, seed);
        Assert.True(r.Failures == 0, $"{r.Errors} exceptions, {r.ErrorLines} error lines; first: {r.FirstError}");
        Assert.True(r.ReturnedToLevelSelect, "the walk home did not reach the level select");
        // Every scene had its equal share of the run.
        long share = 3 * 60 * 60 / Monkey.PinnedScenes.Length;
        Assert.All(Monkey.PinnedScenes, s => Assert.InRange(r.SceneFrames[s], share, share + 20));
    }
}
