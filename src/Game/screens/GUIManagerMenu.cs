using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>The title screen's controller: sets the frame-rate policy and moves on to <see cref="Level"/> when the player goes on.</summary>
public sealed class GUIManagerMenu : Component
{
    /// <summary>Game seconds between the press and the scene load.</summary>
    public const float LoadDelaySeconds = 0.5f;

    public const int TargetFrameRate = GameSettings.DefaultFrameRateCap;

    /// <summary>Scene number loaded when the player goes on.</summary>
    public int Level = 2;

    /// <summary>The player has already gone on; later presses do nothing.</summary>
    public bool Pressed;

    // Neither is read: the load delay is always LoadDelaySeconds and the frame-rate policy always applies.
    public float Delay = 1f;
    public bool SetFPS = true;

    private readonly Action _delayNextLevel;

    public GUIManagerMenu() => _delayNextLevel = DelayNextLevel;

    protected override void OnCreated()
    {
        // A level that ended behind a dialog leaves the game at a tenth of its speed; menus run at full speed.
        GameTime.Scale = 1f;
    }

    // The player's vertical sync and frame-rate cap (90 unless they chose otherwise).
    protected override void OnFirstFrame() => PlayerSettings.Current.ApplyFrameRate();

    /// <summary>Bound to the title's control for going on.</summary>
    public void NextLevel()
    {
        if (Pressed) return;
        Pressed = true;
        Invoke(_delayNextLevel, LoadDelaySeconds);
    }

    private void DelayNextLevel() => Events.InvokeLevelLoad(Level);
}
