using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// On the level's HUD: when the window loses the focus or is minimised, the level pauses as if the pause button had
/// been pressed, and stays paused until the player resumes it. Nothing happens when the game is already paused, the
/// run is already lost (its closing wait runs on) or the HUD is away (the level is ending).
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public GUIManagerGame? Hud;

    protected override void OnFrame()
    {
        if (!Input.FocusLost || Hud is null || Hud.IsPausedByPlayer) return;
        // A lost run's closing seconds are game time: paused there, with the HUD about to go, it would never end.
        if (LevelRun.GameManager.Instance is { IsLost: true }) return;
        Log.Info("Window left: pausing the level");
        Hud.Pause();
    }
}
