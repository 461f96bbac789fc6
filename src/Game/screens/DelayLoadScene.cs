using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>Moves on to another scene by itself: waits <see cref="DelayTimer"/> game seconds from its first frame, then starts the guarded load of <see cref="GuiManager"/>.</summary>
public sealed class DelayLoadScene : Component
{
    /// <summary>The controller whose guarded load is used, so a player's own press and this timer never load twice.</summary>
    public GUIManagerLevel? GuiManager;

    /// <summary>Game seconds before moving on.</summary>
    public float DelayTimer = 8f;

    /// <summary>Scene number to load.</summary>
    public int NextLevel = 1;

    protected override void OnFirstFrame() => StartRoutine(MoveOn());

    private IEnumerator<Wait> MoveOn()
    {
        yield return Wait.Seconds(DelayTimer);
        if (GuiManager is { IsActiveAndEnabled: true } gui)
        {
            gui.StartRoutine(gui.DelayNextLevel(NextLevel));
        }
        else
        {
            Log.Warning("No level-select controller for the timed scene load");
            Events.InvokeLevelLoad(NextLevel);
        }
    }
}
