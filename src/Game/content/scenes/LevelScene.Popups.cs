using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>Sort order of the popups' canvas: above the HUD, below the pause menu.</summary>
    public const int PopupSortOrder = 10;

    /// <summary>Reference pixels from the top of the canvas to the first toast, clear of the pause button.</summary>
    public const float ToastTop = 176f;

    /// <summary>
    /// The dialog and toast presenter. It sits under the HUD, so dialogs find the HUD that slows the game behind
    /// them and go with it when a level ends; it has its own canvas so popups draw above every HUD element.
    /// Dialogs stack in the middle of the screen, toasts in a column under the pause button.
    /// </summary>
    static partial void BuildPopups(LevelSceneContext context)
    {
        var hud = context.Canvas.GetComponentInChildren<GUIManagerGame>(includeInactive: true);
        var popups = (hud?.Node ?? context.Canvas).CreateChild("Popups");
        popups.Add(new Canvas { SortOrder = PopupSortOrder });

        var dialogs = popups.CreateChild("Dialog Popups");
        dialogs.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, -20f));
        dialogs.Add(new PopupStack { SlotHeight = DialogTemplate.Size.Y, Gap = 24f, MaxExtent = 960f, Centered = true });

        var toasts = popups.CreateChild("Toast Popups");
        toasts.Add(new RectNode()).Anchored(new Vector2(1f, 0f), Vector2.Zero, new Vector2(-HudMargin, ToastTop));
        toasts.Add(new PopupStack { SlotHeight = ToastTemplate.Size.Y, Gap = 14f, MaxExtent = 600f, Centered = false });

        popups.Add(new ShowDialog
        {
            DialogCanvas = DialogTemplate.Template,
            ToastPanel = ToastTemplate.Template,
            DialogPopups = dialogs,
            ToastPopups = toasts,
        });
    }
}
