using System.Numerics;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The popup presenter any scene can add: a canvas of its own above the scene's other widgets, dialogs stacked in
/// the middle of the screen and toasts in a column down the right-hand side, both laid out by a
/// <see cref="PopupStack"/> so that popups up at the same time never cover each other's text.
/// </summary>
public static class PopupLayer
{
    /// <summary>Sort order of the popups' canvas: above the HUD, below the level's pause menu.</summary>
    public const int SortOrder = 10;

    /// <summary>Reference pixels between the right edge of the canvas and the toasts.</summary>
    public const float ToastMargin = 32f;

    /// <summary>
    /// Adds the layer under <paramref name="parent"/>. <paramref name="toastTop"/> is the reference-pixel distance
    /// from the top of the canvas to the first toast; <paramref name="dialogCentreY"/> moves the dialog stack's
    /// centre from the middle of the screen (+ down). <paramref name="modal"/> dims the screen behind waiting dialogs
    /// (menus; the level's floor stays in view).
    /// </summary>
    public static ShowDialog Build(Node parent, float toastTop = 32f, float dialogCentreY = 0f, bool modal = false)
    {
        var popups = parent.CreateChild("Popups");
        popups.Add(new Canvas { SortOrder = SortOrder });

        // Toasts first, so that they draw under the dialogs: a toast may pass behind a message box (the win box
        // above all), never over its text.
        var toasts = popups.CreateChild("Toast Popups");
        toasts.Add(new RectNode()).Anchored(new Vector2(1f, 0f), Vector2.Zero, new Vector2(-ToastMargin, toastTop));
        toasts.Add(new PopupStack { SlotHeight = ToastTemplate.Size.Y, Gap = 14f, MaxExtent = 600f, Centered = false });

        var dim = modal ? popups.CreateChild("Dim") : null;

        var dialogs = popups.CreateChild("Dialog Popups");
        dialogs.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, dialogCentreY));
        dialogs.Add(new PopupStack { SlotHeight = DialogTemplate.Size.Y, Gap = 24f, MaxExtent = 1010f, Centered = true });
        if (dim is not null)
        {
            dim.Add(new RectNode()).Stretched();
            var shade = dim.Add(new Image { Color = new Color(0.01f, 0.02f, 0.06f, 0f) });
            dim.Add(new ModalDim { Dialogs = dialogs, Shade = shade });
        }

        return popups.Add(new ShowDialog
        {
            DialogCanvas = DialogTemplate.Template,
            ToastPanel = ToastTemplate.Template,
            DialogPopups = dialogs,
            ToastPopups = toasts,
        });
    }
}
