/*
 * Checks how a ScoreText counts its shown number toward a target and writes the label beside it.
 * Each test builds a small canvas scene through Scene, sets TargetValue, steps the headless host
 * one frame at a time and compares ShownValue or the label's text with the expected count. The
 * tests do the stepping themselves, so they know exactly how many counting steps have happened.
 */
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class ScoreTextTests
{
    /// <summary>
    /// The setup callback runs inside the scene builder, so strings such as RootString are changed
    /// before the component's first frame. The builder also fills score and label, so the non-null
    /// return relies on it having run by the end of the step.
    /// </summary>
    private static (HeadlessHost Host, ScoreText Score, Text Label) Scene(Action<ScoreText>? setup = null)
    {
        ScoreText? score = null;
        Text? label = null;
        var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            var node = s.CreateNode("Canvas");
            node.Add(new Canvas());
            var line = node.CreateChild("Score Line");
            label = line.Add(new Text { Content = "designed" });
            score = line.Add(new ScoreText());
            setup?.Invoke(score);
        }));
        host.Step();
        return (host, score!, label!);
    }

    /// <summary>The numbers shown frame by frame until the count settles (and a few frames after).</summary>
    private static List<int> Count(HeadlessHost host, ScoreText score, int frames)
    {
        var shown = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            shown.Add(score.ShownValue);
        }
        return shown;
    }

    /// <summary>
    /// The step is the target divided by 100 in whole numbers, but at least 1: 250 gives 2 and
    /// takes 125 frames, while 80 gives 0, is raised to 1 and takes 80.
    /// </summary>
    [Theory]
    [InlineData(1000, 10, 100)]
    [InlineData(80, 1, 80)]
    [InlineData(250, 2, 125)]
    [InlineData(101, 1, 101)]
    public void CountsUpByAHundredthOfTheTarget_AboveOneHundred(int target, int by, int frames)
    {
        var (host, score, label) = Scene();
        using var _ = host;
        score.TargetValue = target;
        var shown = Count(host, score, frames + 5);
        Assert.Equal(Enumerable.Range(1, frames).Select(i => Math.Min(i * by, target)), shown.Take(frames));
        Assert.All(shown.Skip(frames), v => Assert.Equal(target, v));
        Assert.Equal("Score: " + target + " (x100)", label.Content);
    }

    [Fact]
    public void NeverShowsMoreThanTheTarget_WhenTheStepDoesNotDivideIt()
    {
        var (host, score, _) = Scene();
        using var __ = host;
        score.TargetValue = 1055; // steps of 10
        var shown = Count(host, score, 110);
        Assert.All(shown, v => Assert.True(v <= 1055, $"showed {v}"));
        // Index i holds the number after i + 1 frames: 105 × 10 is 1050, and the next step would
        // reach 1060, so it stops at 1055.
        Assert.Equal(1050, shown[104]);
        Assert.Equal(1055, shown[105]);
    }

    [Theory]
    [InlineData(-40)]
    [InlineData(3)]
    public void ATargetBelowTheShownNumber_IsShownAtOnce(int target)
    {
        var (host, score, label) = Scene(s => { s.RootString = "Cash: $"; s.PostString = ""; });
        using var _ = host;
        score.TargetValue = 50;
        // At one per frame, 60 frames bring the count to 50, so both new targets lie below the
        // shown number.
        Count(host, score, 60);
        score.TargetValue = target;
        host.Step();
        Assert.Equal(target, score.ShownValue);
        Assert.Equal("Cash: $" + target, label.Content);
    }

    [Fact]
    public void CountsFrames_NotGameTime_AndRewritesTheLabelEachFrame()
    {
        var (host, score, label) = Scene();
        using var _ = host;
        GameTime.Scale = 0f;
        score.TargetValue = 30;
        Count(host, score, 30);
        Assert.Equal(30, score.ShownValue);

        // The target stays at 30 here, so the text comes back only if the label is written on
        // frames without counting too.
        label.Content = "scribbled over";
        host.Step();
        Assert.Equal("Score: 30 (x100)", label.Content);
    }
}
