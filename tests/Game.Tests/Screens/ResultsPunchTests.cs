/*
 * Checks the punch with which the results screen brings in its lines and medals: each appears
 * oversized and then settles to scale 1. Both tests put a won run in the loader before loading the
 * real results scene, because the screen takes its figures from there. They then step frame by
 * frame and note the scale or the time at which each node is first seen, since the oversized
 * moment is too short to catch with one long wait.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class ResultsPunchTests
{
    [Fact]
    public void EachLine_LandsOversizedAndSettlesToItsOwnSize_AndNothingPunchesBeforeItIsShown()
    {
        var catalog = GameHost.InstantExits((ResultsScene.Number, ResultsScene.Build));
        using var game = new GameHost(catalog: catalog);
        game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 2, Bronze = true })
        {
            Success = true, Cash = 500, Time = 20, DockSlots = 2, ShipSlots = 1,
        };
        game.Load(ResultsScene.Number);
        var stats = game.Component<GUIManagerStats>();
        var lines = new[] { stats.CashScore!, stats.TimeScore!, stats.DockScore!, stats.ShipScore!, stats.HighScore! };
        // Read before any line is shown. A line that was already enlarged here would have started
        // its punch while hidden.
        Assert.All(lines, l => Assert.Equal(Vector3.One, l.Node.LocalScale));

        var landed = new float[lines.Length];
        // Zero in landed means not seen yet. The loop ends when every line has been seen or after
        // 8 s, and a line that never came keeps its 0 and fails the 1.3 check below.
        for (int frame = 0; frame < 60 * 8 && landed.Contains(0f); frame++)
        {
            game.Host.Step();
            for (int i = 0; i < lines.Length; i++)
                if (landed[i] == 0f && lines[i].Node.ActiveInScene) landed[i] = lines[i].Node.LocalScale.X;
        }
        Assert.All(landed, scale => Assert.True(scale > 1.3f, $"a line came in at {scale}"));
        game.Host.RunFor(0.7f);
        Assert.All(lines, l => Assert.Equal(1f, l.Node.LocalScale.X, 3));
    }

    [Fact]
    public void Medals_LandOneAfterAnother_AfterTheTotal_EachOnItsOwnThump()
    {
        var catalog = GameHost.InstantExits((ResultsScene.Number, ResultsScene.Build));
        using var game = new GameHost(catalog: catalog);
        game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 2, Bronze = true, Silver = true, Gold = true })
        {
            Success = true, Cash = 500, Time = 20, DockSlots = 2, ShipSlots = 1,
        };
        game.Load(ResultsScene.Number);
        var stats = game.Component<GUIManagerStats>();
        var medals = new[] { stats.Bronze!.Node, stats.Silver!.Node, stats.Gold!.Node };
        game.Host.RunUntil(() => stats.HighScore!.Node.ActiveInScene, 60 * 10);
        // The thumps of the lines and the total are already in this count, so the three expected
        // on top of it belong to the medals.
        int thumps = game.Plays("Sounds/results_punch");

        var landed = new double[medals.Length];
        // Ninety frames, 1.5 s, must hold all three landings. Being active is not enough to count:
        // the scale has to exceed 1.5, so the time noted is that of the punch.
        for (int frame = 0; frame < 90; frame++)
        {
            game.Host.Step();
            for (int i = 0; i < medals.Length; i++)
                if (landed[i] == 0 && medals[i].ActiveInScene && medals[i].LocalScale.X > 1.5f) landed[i] = GameTime.Time;
        }
        Assert.All(landed, t => Assert.True(t > 0, "every medal lands with a punch"));
        Assert.True(landed[0] < landed[1] && landed[1] < landed[2], "bronze, then silver, then gold");
        // The tolerance of 0.05 s is three frames either way.
        Assert.InRange(landed[1] - landed[0], ResultsScene.MedalSpacingSeconds - 0.05, ResultsScene.MedalSpacingSeconds + 0.05);
        Assert.Equal(thumps + 3, game.Plays("Sounds/results_punch"));
        game.Host.RunFor(0.6f);
        Assert.All(medals, m => Assert.Equal(1f, m.LocalScale.X, 3));
    }
}
