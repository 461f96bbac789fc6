/*
 * Runs the opening and title screens in a headless game and checks when each one moves on and how
 * often. GameHost drives the frames, GameTime.Time gives the game clock, and game.Loads collects
 * the scene numbers the screens ask for. A load that a test makes through game.Load does not
 * appear in that list, so an exact comparison with one number also proves that a repeated press or
 * a leftover timer added nothing.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public sealed class OpeningAndTitleTests
{
    [Fact]
    public void Opening_MakesTheProfile_AndMovesOnToTheTitleEightAndAHalfSecondsLater()
    {
        using var game = new GameHost(catalog: GameHost.InstantExits());
        Assert.NotNull(DataLoader.Instance);
        Assert.Equal(11, game.Profile.Levels.Count);
        Assert.True(game.Find("Title Card").ActiveInScene);

        // Stops 0.1 s, about six frames, short of the 8.5 s mark, so a load that comes early fails
        // here and not in the range check below.
        game.Host.RunFor(8.4f);
        Assert.Empty(game.Loads);
        game.StepUntil(() => game.Loads.Count > 0, 60, "the move on");
        Assert.InRange(GameTime.Time, 8.5, 8.5 + 2.0 / 60);
        Assert.Equal(new[] { TitleScene.Number }, game.Loads);
    }

    [Fact]
    public void Opening_ClickSkipsTheWait_AndTheTimerThenLoadsNothingMore()
    {
        using var game = new GameHost(catalog: GameHost.InstantExits());
        game.Host.RunFor(1f);
        game.Click("Skip");
        game.Click("Skip");                    // a second press while the load is under way
        game.StepUntilScene(TitleScene.Number);
        Assert.InRange(GameTime.Time, 1.5, 1.7);
        // Carries the clock past 9 s, beyond the 8.5 s at which the unskipped wait would have
        // ended, so a timer that survived the click would show up as a second load.
        game.Host.RunFor(8f);
        Assert.Equal(new[] { TitleScene.Number }, game.Loads);
    }

    [Fact]
    public void TestHost_KnowsEveryScene_OfTheGame()
    {
        var catalog = GameScenes.Catalog();
        Assert.Equal(Enumerable.Range(0, 6), GameHost.Builders.Select(b => b.Number).Order());
        Assert.All(GameHost.Builders, b => Assert.True(catalog.Contains(b.Number)));
        Assert.False(catalog.Contains(6));
    }

    [Fact]
    public void ReturningToTheOpening_KeepsTheFirstProfileHolder()
    {
        using var game = new GameHost(catalog: GameHost.InstantExits());
        var first = game.Loader;
        game.Profile.Credits = 17;
        game.Load(OpeningScene.Number);
        game.Host.Step();
        Assert.Same(first, DataLoader.Instance);
        Assert.Equal(17, game.Profile.Credits);
    }

    [Fact]
    public void Title_SetsTheFrameRatePolicy_AndTwoPressesLoadTheLevelSelectOnce_HalfASecondLater()
    {
        using var game = new GameHost(catalog: GameHost.InstantExits());
        game.Load(TitleScene.Number);
        game.Host.Step();
        Assert.Equal((1, GUIManagerMenu.TargetFrameRate), (FrameRate.VSyncCount, FrameRate.Target));

        double pressed = GameTime.Time;
        game.Click("Play Button");
        game.Host.Step(5);
        game.Click("Play Button");
        game.StepUntil(() => game.Loads.Count > 0, 120, "the load");
        // Counted from the first press. If the second press, five frames (0.083 s) later,
        // restarted the wait, the load would come at 0.583 s or later and miss the upper limit of
        // 0.55 s.
        Assert.InRange(GameTime.Time - pressed, 0.5, 0.5 + 3.0 / 60);
        game.StepUntilScene(LevelSelectScene.Number);
        game.Host.RunFor(1f);
        Assert.Equal(new[] { LevelSelectScene.Number }, game.Loads);
    }
}
