/*
 * Drives the title scene on a headless host with clicks, keys and frame steps, and checks what
 * ends in Application.QuitRequested and what only closes a panel. A key press is followed by a
 * Step, in which the game reacts to it, before anything is asserted. The last two tests call
 * GameLaunch.Started and then Closing, and read the files back from the host's data directory to
 * see what was written.
 */
using SunsideDock.Game.Cli;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Tests.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>The ways out of the game: the title's Quit button, Esc's "Quit?" question, and the closing of the window.</summary>
public sealed class QuitPathTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. The step after Load runs one frame of the
    /// scene before any input arrives.
    /// </summary>
    private static GameHost Title()
    {
        var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// The panel stays in place while hidden, so the tests read ActiveInScene instead of looking
    /// for null.
    /// </summary>
    private static Node Question(GameHost game) => game.Component<QuitQuestion>().Panel!;

    [Fact]
    public void QuitButton_QuitsAtOnce()
    {
        using var game = Title();
        // QuitRequested is static, so it is checked before the click; a value left at true would
        // make the last assertion meaningless.
        Assert.False(Application.QuitRequested);
        game.Click("Quit Button");
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Esc_AsksQuit_StayAndEscGoBack_QuitAndReturnQuit()
    {
        using var game = Title();
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        Assert.True(Question(game).ActiveInScene);
        Assert.Equal(QuitQuestion.Question, Question(game).FindDeep("Question")!.GetComponent<Text>()!.Content);
        Assert.False(Application.QuitRequested);

        game.Click(Question(game).FindDeep("Stay")!);
        Assert.False(Question(game).ActiveInScene);

        // The question is opened again so that the second Esc finds it showing. Each press gets a
        // frame of its own.
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        Assert.False(Question(game).ActiveInScene);
        Assert.False(Application.QuitRequested);

        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        game.Host.PressKey(Key.Return);
        game.Host.Step();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void QuestionsQuitButton_Quits()
    {
        using var game = Title();
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        game.Click(Question(game).FindDeep("Quit")!);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Esc_WithTheSettingsOpen_ClosesThemInstead()
    {
        using var game = Title();
        game.Click("Settings Button");
        var settings = game.Component<GUIManagerSettings>();
        Assert.True(settings.IsOpen);
        // One Esc may close one thing only. If it reached the quit question as well, the last
        // assertion would fail.
        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        Assert.False(settings.IsOpen);
        Assert.False(Question(game).ActiveInScene);
    }

    [Fact]
    public void ClosingTheWindow_WritesAChangedProfile_AndRemembersTheWindow()
    {
        using var game = Title();
        var settings = PlayerSettings.Current;
        var launch = new GameLaunch(new LaunchOptions(), game.Host.DataDirectory, settings);
        launch.Started(game.Host.Engine);
        game.Profile.Credits = 4321;
        game.Loader.Save(); // dirty: the next frame step would write it, but the window closes first
        Assert.True(game.Loader.IsDirty);
        // These static values stand for the state at closing. The windowed bounds must be stored
        // although the window is fullscreen at that moment.
        GameWindow.WindowedBounds = new WindowBounds(new(120, 80), new(1600, 900));
        GameWindow.Fullscreen = true;

        launch.Closing(game.Host.Engine);

        Assert.False(game.Loader.IsDirty);
        Assert.Equal(4321, ProfileFile.ReadFile(game.SavePath).Credits);
        // Loads from disk again, so the values come from the file and not from the settings object
        // in memory.
        var next = PlayerSettings.Load(game.Host.DataDirectory).Values;
        Assert.Equal((1600, 900, 120, 80, true), (next.WindowWidth, next.WindowHeight, next.WindowX, next.WindowY, next.Fullscreen));
    }

    [Fact]
    public void AFullscreenChoiceOnTheCommandLine_IsForThatRunOnly()
    {
        using var game = Title();
        var launch = new GameLaunch(new LaunchOptions { Windowed = false }, game.Host.DataDirectory, PlayerSettings.Current);
        launch.Started(game.Host.Engine);
        Assert.True(GameWindow.Fullscreen);
        launch.Closing(game.Host.Engine);
        // The window was fullscreen when it closed, which the test above expects to be remembered.
        // Here the launch options asked for it, so the stored setting must remain false.
        Assert.False(PlayerSettings.Load(game.Host.DataDirectory).Values.Fullscreen);
    }
}
