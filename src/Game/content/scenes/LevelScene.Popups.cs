using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Screens;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>Reference pixels from the top of the canvas to the first toast, clear of the pause button.</summary>
    public const float ToastTop = 176f;

    /// <summary>
    /// The dialog and toast presenter. It sits under the HUD, so dialogs find the HUD that slows the game behind
    /// them and go with it when a level ends; its own canvas keeps popups above every HUD element, below the
    /// pause menu, which folds them away while it is up. Dialogs stack a little above the middle of the screen,
    /// clear of the purchase buttons; toasts go in a column under the pause button.
    /// </summary>
    static partial void BuildPopups(LevelSceneContext context)
    {
        var hud = context.Canvas.GetComponentInChildren<GUIManagerGame>(includeInactive: true);
        var presenter = PopupLayer.Build(hud?.Node ?? context.Canvas, toastTop: ToastTop, dialogCentreY: -20f);
        if (hud is not null) presenter.Node.Add(new HiddenWhilePaused { Hud = hud });
    }
}
