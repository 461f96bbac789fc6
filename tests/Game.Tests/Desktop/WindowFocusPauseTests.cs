/*
 * Drives a headless host through losing and regaining window focus, and watches the pause menu,
 * the game clock's scale and the log. The two level tests first run the scene for four seconds,
 * because the level has to be in play before it can be paused. Input and focus changes are
 * followed by a frame or more before anything is asserted, as the game reacts while frames run.
 * The last test covers the title scene, where losing focus must change nothing.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Tests.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>The level pauses when the window goes away, and only the player resumes it.</summary>
public sealed class WindowFocusPauseTests
{
    private static Node PauseMenu(LevelFixture level) => level.Hud.ReadyToResumePanel!;

    [Theory]
    [InlineData(false, "focus lost")]
    [InlineData(true, "minimised")]
    public void WindowGoingAway_PausesTheLevel_AndComingBackDoesNotResumeIt(bool minimised, string how)
    {
        using var level = LevelFixture.Scene();
        level.Host.RunFor(4f); // the pause button is on screen

        level.Host.SetWindowFocus(false, minimised);
        level.Host.Step();
        // Read after the pausing frame, so it is the time at which the clock stopped; the three
        // seconds run below must not move it.
        double before = GameTime.Time;
        Assert.True(PauseMenu(level).ActiveInScene, how);
        Assert.Equal(0f, GameTime.Scale);
        Assert.True(level.Game.IsPaused);

        level.Host.RunFor(2f);
        level.Host.SetWindowFocus(true);
        level.Host.RunFor(1f);
        Assert.True(PauseMenu(level).ActiveInScene, "back in focus, still paused");
        Assert.Equal(before, GameTime.Time, 3);

        // Click runs the frames that see it, so the menu can be checked without a further Step.
        Assert.True(level.Host.Click(PauseMenu(level).FindDeep("Resume")!));
        Assert.False(PauseMenu(level).ActiveInScene);
        Assert.Equal(1f, GameTime.Scale);
        level.Host.Step(10);
        Assert.True(GameTime.Time > before);
    }

    [Fact]
    public void FocusLostWhilePaused_LeavesThePauseAlone_AndEachGoingAwayPausesOnce()
    {
        using var level = LevelFixture.Scene();
        level.Host.RunFor(4f);
        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.True(PauseMenu(level).ActiveInScene);

        // Away while paused: no toggle back to running.
        level.Host.SetWindowFocus(false);
        // If losing focus toggled the pause instead of setting it, the menu would be gone after
        // these frames.
        level.Host.Step(3);
        Assert.True(PauseMenu(level).ActiveInScene);
        level.Host.SetWindowFocus(true);
        level.Host.Step();

        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.False(PauseMenu(level).ActiveInScene);

        // Staying unfocused does not pause again after the player resumed; the next going-away does.
        level.Host.SetWindowFocus(false);
        level.Host.Step();
        Assert.True(level.Host.Click(PauseMenu(level).FindDeep("Resume")!));
        // Half a second without focus: the pause has to follow the change of focus, not the state
        // of being unfocused.
        level.Host.Step(30);
        Assert.False(PauseMenu(level).ActiveInScene);
        Assert.Equal(1f, GameTime.Scale);
        level.Host.SetWindowFocus(true);
        level.Host.Step();
        level.Host.SetWindowFocus(false);
        level.Host.Step();
        Assert.True(PauseMenu(level).ActiveInScene);
        // Focus is lost three times but logged twice: the first loss found the level already
        // paused by Escape.
        Assert.Equal(2, level.Count("Window left: pausing the level"));
    }

    [Fact]
    public void FocusLostOnTheTitle_ChangesNothing()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        game.Host.SetWindowFocus(false);
        game.Host.Step(5);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(TitleScene.Number, game.Scene);
        Assert.False(Application.QuitRequested);
    }
}
