using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Screens;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>Reference pixels from the top of the canvas to the first toast, clear of the pause button.</summary>
    public const float ToastTop = 176f;

    /// <summary>Design place of the dialog column: reference pixels above the middle of the screen.</summary>
    public const float DialogCentreY = -20f;

    /// <summary>Reference pixels of the HUD's top row (cash, timer, pause) that dialogs stay below.</summary>
    public const float HudTopRow = 150f;

    /// <summary>
    /// The dialog and toast presenter. It sits under the HUD, so dialogs find the HUD that slows the game behind
    /// them and go with it when a level ends; its own canvas keeps popups above every HUD element, below the
    /// pause menu, which folds them away while it is up. Dialogs stack a little above the middle of the screen
    /// unless that would hide what they talk about (the sun, the docks and their robots, the ships), in which case
    /// they move up or down out of its way; toasts go in a column under the pause button.
    /// </summary>
    static partial void BuildPopups(LevelSceneContext context)
    {
        var hud = context.Canvas.GetComponentInChildren<GUIManagerGame>(includeInactive: true);
        var presenter = PopupLayer.Build(hud?.Node ?? context.Canvas, toastTop: ToastTop, dialogCentreY: DialogCentreY);
        presenter.DialogPopups?.Add(new DialogPlacement { DefaultCentreY = DialogCentreY, TopClearance = HudTopRow });
        if (hud is not null) presenter.Node.Add(new HiddenWhilePaused { Hud = hud });
    }
}
