using SunsideDock.Game.Content.Templates;
using System.Numerics;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>Reference pixels from the top of the canvas to the first toast, clear of the pause button.</summary>
    public const float ToastTop = 176f;

    public static readonly Vector2 IntroSkipSize = new(300f, 84f);

    /// <summary>
    /// "Skip intro", in the middle of the HUD's top row (where the level timer shows once play has opened): the
    /// opening's messages and camera moves take twenty seconds or more, every time a level is played.
    /// </summary>
    private static void BuildIntroSkip(LevelSceneContext context, Node hud, Node? dialogs)
    {
        var runner = context.Scene.Root.GetComponentInChildren<LevelSystem>(includeInactive: true);
        var face = hud.CreateChild("Intro Skip");
        face.Active = false;
        face.Add(new RectNode { AnchorMin = new(0.5f, 0f), AnchorMax = new(0.5f, 0f), Size = IntroSkipSize })
            .Node.LocalPosition = new Vector3(0f, HudMargin + CashPanelSize.Y / 2f, 0f);
        var button = PopupLook.Button(face, "Skip Button", "Skip intro", PopupLook.Fill, PopupLook.Ink, IntroSkipSize, 38f);
        var rect = button.Node.GetComponent<RectNode>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        var skip = face.Parent!.Add(new IntroSkip { Runner = runner, Dialogs = dialogs, Face = face });
        button.OnClick.AddListener(() => skip.Skip());
        // On the HUD, not the button: the button goes as it is pressed, and its click must still sound.
        var sound = hud.Add(new AudioSource { Clip = AudioClip.Load("Sounds/dialog_pop") });
        PopupLook.Clicks(button, sound);
    }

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
        BuildIntroSkip(context, hud?.Node ?? context.Canvas, presenter.DialogPopups);
    }
}
