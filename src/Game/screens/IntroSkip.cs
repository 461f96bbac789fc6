using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The "Skip intro" button of a level: shown while the level's opening is only messages to read, it jumps to where
/// the opening would have ended (<see cref="LevelSystem.SkipIntro"/>) and puts away the messages still up. Space
/// does the same. Hidden once play has opened, and while the game is paused.
/// </summary>
/// <remarks>
/// The button is pressed like any other, so a recorded run that skipped its opening skips it again when watched.
/// </remarks>
public sealed class IntroSkip : Component
{
    public LevelSystem? Runner;

    /// <summary>The node whose children are the level's dialogs.</summary>
    public Node? Dialogs;

    /// <summary>The button's node, shown and hidden here.</summary>
    public Node? Face;

    public const Key Shortcut = Key.Space;

    protected override void OnFirstFrame() => Show(Offered);

    private bool Offered => Runner is { CanSkipIntro: true } && GameManager.Instance is not { IsPaused: true };

    protected override void OnFrame()
    {
        bool offered = Offered;
        Show(offered);
        if (offered && Input.KeyDown(Shortcut)) Skip();
    }

    private void Show(bool visible)
    {
        if (Face is not null && Face.Active != visible) Face.SetActive(visible);
    }

    /// <summary>Skips the opening; false when there is none left to skip.</summary>
    public bool Skip()
    {
        if (Runner is null || !Runner.SkipIntro()) return false;
        while (DialogCanvas.ConfirmOldest(Dialogs)) { }
        Show(false);
        return true;
    }
}
