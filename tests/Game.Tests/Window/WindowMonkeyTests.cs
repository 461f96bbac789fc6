using SunsideDock.Robustness;

namespace SunsideDock.Game.Tests.Window;

/// <summary>The careless player at the real window for a short while (tools/Robustness monkey-window runs it longer).</summary>
[Collection(GameWindowCollection.Name)]
public sealed class WindowMonkeyTests(ITestOutputHelper output)
{
    [Fact]
    public void RandomClicksDragsAndKeys_ThroughTheXServer_FailNoFrame_AndLogNoError()
    {
        if (WindowMonkey.Unavailable() is { } why) Assert.Skip(why);
        var r = WindowMonkey.Run(seconds: 20, seed: 3);
        output.WriteLine($"{r.Actions} actions, {r.Frames} frames, scenes {string.Join(" → ", r.ScenesVisited)}");
        Assert.True(r.Errors == 0 && r.ErrorLines == 0, r.FirstError);
        Assert.Equal(0, r.Exit);
        Assert.True(r.Actions >= 20, $"only {r.Actions} actions reached the server");
        // The clicks got the game past its opening scene.
        Assert.True(r.ScenesVisited.Count >= 2, "the game never left its first scene");
    }
}
