using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// On the level's HUD: when the window loses the focus or is minimised, the level pauses as if the pause button had
/// been pressed, and stays paused until the player resumes it. Nothing happens when the game is already paused or
/// the HUD is away (the level is ending).
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public GUIManagerGame? Hud;

    protected override void OnFrame()
    {
        if (!Input.FocusLost || Hud is null || Hud.IsPausedByPlayer) return;
        Log.Info("Window left: pausing the level");
        Hud.Pause();
    }
}
