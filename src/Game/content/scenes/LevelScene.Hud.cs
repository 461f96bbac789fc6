using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>Reference pixels between the HUD's corner panels and the canvas edges.</summary>
    public const float HudMargin = 32f;

    public static readonly Vector2 CashPanelSize = new(340f, 112f);
    public static readonly Vector2 PauseButtonSize = new(112f, 112f);

    /// <summary>Sort order of the pause menu's canvas: above the HUD and every popup (<see cref="PopupLayer.SortOrder"/>).</summary>
    public const int PauseMenuSortOrder = 20;

    /// <summary>Sort order of the settings panel the pause menu opens, above the pause menu.</summary>
    public const int SettingsSortOrder = 30;

    /// <summary>
    /// The HUD: the cash panel in the top-left corner and the pause button in the top-right one (both hidden until
    /// they bounce in out of their corners), and the pause menu, a dimmed full-screen backdrop with Resume and Quit, on its own canvas
    /// above everything else. The timer (top centre), the objectives (left, below the cash) and the purchase
    /// buttons (bottom) belong to other parts of the scene.
    /// </summary>
    static partial void BuildHud(LevelSceneContext context)
    {
        var hudNode = context.Canvas.CreateChild("Game HUD");
        // The controller has a node of its own: the level run switches it off as the level ends (the counter stops,
        // nothing pauses any more), while the panels stay on screen until the closing wipe covers them like the rest
        // of the HUD.
        var controller = hudNode.CreateChild("HUD Controller");
        var hud = controller.Add(new GUIManagerGame());
        var clicks = hudNode.Add(new AudioSource()); // on the HUD itself, so closing the pause menu does not cut a click off

        // Cash panel, grown out of its corner as it bounces in.
        var cash = hudNode.CreateChild("Cash Panel");
        cash.Active = false;
        cash.Add(new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = CashPanelSize })
            .Node.LocalPosition = new Vector3(HudMargin, HudMargin, 0f);
        cash.Add(new PopIn { Ease = Ease.InBounce, Seconds = GUIManagerGame.PanelAppearSeconds });
        PopupLook.Card(cash, radius: 36f, blocksPointer: true);

        var coin = cash.CreateChild("Coin");
        coin.Add(new RectNode { AnchorMin = new(0f, 0.5f), AnchorMax = new(0f, 0.5f), Pivot = new(0f, 0.5f), Size = new(72f, 72f) })
            .Node.LocalPosition = new Vector3(22f, 0f, 0f);
        coin.Add(new Image { Color = PopupLook.Gold, Rounded = 36f, RaycastTarget = false });
        var coinSign = coin.CreateChild("Sign");
        coinSign.Add(new RectNode()).Stretched();
        coinSign.Add(new Text { Content = "$", FontSize = 48f, Color = PopupLook.DarkInk, Alignment = TextAlignment.MiddleCenter, WordWrap = false });

        var gold = cash.CreateChild("Cash");
        gold.Add(new RectNode()).Stretched(110f, 8f, 24f, 8f);
        hud.GoldText = gold.Add(new Text
        {
            Content = "$0",
            FontSize = 64f,
            Color = PopupLook.Ink,
            Alignment = TextAlignment.MiddleLeft,
            WordWrap = false,
            BestFit = true,
            MinFontSize = 32f,
        });
        var warning = gold.Add(new LowCashWarning { Figure = hud.GoldText, Normal = PopupLook.Ink, Warning = PopupLook.Coral });
        warning.Docks = context.Scene.FindAll<Simulation.Maker>().ToArray();
        warning.Alarm = hudNode.Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + CashLowSound), Volume = 0.8f });
        BuildLowCashNotice(cash, warning);
        BuildCashChanges(cash);
        hud.BaseCashPanel = cash;

        // Pause button: a round card with the two-bar pause sign.
        var pausePanel = hudNode.CreateChild("Pause Panel");
        pausePanel.Active = false;
        pausePanel.Add(new RectNode { AnchorMin = new(1f, 0f), AnchorMax = new(1f, 0f), Pivot = new(1f, 0f), Size = PauseButtonSize })
            .Node.LocalPosition = new Vector3(-HudMargin, HudMargin, 0f);
        pausePanel.Add(new PopIn { Ease = Ease.InBounce, Seconds = GUIManagerGame.PanelAppearSeconds });
        var pauseButton = pausePanel.CreateChild("Pause Button");
        pauseButton.Add(new RectNode()).Stretched();
        PopupLook.Card(pauseButton, radius: PauseButtonSize.Y / 2f, blocksPointer: true);
        var pause = pauseButton.Add(new Button { TargetImage = pauseButton.Find("Rim")!.GetComponent<Image>() });
        pauseButton.Add(new ButtonSpring());
        PopupLook.Clicks(pause, clicks);
        pause.OnClick.AddListener(hud.Pause);
        hud.PauseButton = pause;
        for (int i = 0; i < 2; i++)
        {
            var bar = pauseButton.CreateChild(i == 0 ? "Left Bar" : "Right Bar");
            bar.Add(new RectNode { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Size = new(18f, 48f) })
                .Node.LocalPosition = new Vector3(i == 0 ? -15f : 15f, 0f, 0f);
            bar.Add(new Image { Color = PopupLook.Ink, Rounded = 6f, RaycastTarget = false });
        }
        hud.BasePausePanel = pausePanel;
        hud.ReadyToPausePanel = pausePanel;

        hud.ReadyToResumePanel = BuildPauseMenu(hudNode, hud, clicks);
        controller.Add(new PauseOnFocusLoss { Hud = hud });
    }

    public const string CashLowSound = "cash_low";

    /// <summary>Reference size of the first low-cash notice, which hangs under the cash card.</summary>
    public static readonly Vector2 LowCashNoticeSize = new(560f, 64f);

    /// <summary>The first low-cash notice: a coral pill under the card, over the top of the objectives for a moment.</summary>
    private static void BuildLowCashNotice(Node cash, LowCashWarning warning)
    {
        var notice = cash.CreateChild("Low Cash Notice");
        notice.Add(new RectNode { AnchorMin = new(0f, 1f), AnchorMax = new(0f, 1f), Pivot = new(0f, 0f), Size = LowCashNoticeSize })
            .Node.LocalPosition = new Vector3(0f, 12f, 0f);
        notice.Add(new Image { Color = PopupLook.Coral, Rounded = LowCashNoticeSize.Y / 2f, RaycastTarget = false });
        var text = notice.CreateChild("Text");
        text.Add(new RectNode()).Stretched(24f, 4f, 24f, 4f);
        warning.NoticeText = text.Add(new Text
        {
            Content = "Low on cash!",
            FontSize = 30f,
            Color = PopupLook.DarkInk,
            Alignment = TextAlignment.MiddleCenter,
            WordWrap = false,
            BestFit = true,
            MinFontSize = 20f,
            RichText = false,
        });
        warning.Notice = notice;
    }

    /// <summary>Labels the cash card's floating changes ("+$19", "-$2") use, built once with the scene.</summary>
    public const int CashChangeLabels = 5;

    /// <summary>The floating changes rise in the card's right end, beside the figure, toward its top edge.</summary>
    private static void BuildCashChanges(Node cash)
    {
        var changes = cash.CreateChild("Cash Changes");
        changes.Add(new RectNode()).Stretched();
        var labels = new Text[CashChangeLabels];
        for (int i = 0; i < labels.Length; i++)
        {
            var node = changes.CreateChild("Change " + (i + 1));
            node.Add(new RectNode { AnchorMin = new(1f, 0f), AnchorMax = new(1f, 0f), Pivot = new(1f, 0.5f), Size = new(200f, 50f) })
                .Node.LocalPosition = new Vector3(-22f, CashPanelSize.Y * 0.5f + 4f, 0f);
            labels[i] = node.Add(new Text
            {
                FontSize = 40f,
                Alignment = TextAlignment.MiddleRight,
                WordWrap = false,
                RichText = false,
            });
        }
        changes.Add(new CashChangePopups { Labels = labels, Gain = PopupLook.Mint, Cost = PopupLook.Coral });
    }

    private static Node BuildPauseMenu(Node hudNode, GUIManagerGame hud, AudioSource clicks)
    {
        var menu = hudNode.CreateChild("Pause Menu");
        menu.Active = false;
        menu.Add(new Canvas { SortOrder = PauseMenuSortOrder });

        var backdrop = menu.CreateChild("Backdrop");
        backdrop.Add(new RectNode()).Stretched();
        backdrop.Add(new Image { Color = new Color(0.01f, 0.02f, 0.06f, 0.62f) }); // takes every press while paused

        var box = menu.CreateChild("Box");
        box.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(620f, 630f));
        PopupLook.Card(box, radius: 48f, blocksPointer: true);

        var title = box.CreateChild("Title");
        title.Add(new RectNode { AnchorMin = new(0f, 0f), AnchorMax = new(1f, 0f), Pivot = new(0.5f, 0f), Size = new(0f, 110f) })
            .Node.LocalPosition = new Vector3(0f, 40f, 0f);
        title.Add(new Text { Content = "Paused", FontSize = 76f, Color = PopupLook.Ink, Alignment = TextAlignment.MiddleCenter, WordWrap = false });

        var resume = PopupLook.Button(box, "Resume", "Resume", PopupLook.Mint, PopupLook.DarkInk, new Vector2(400f, 100f), 48f);
        resume.Node.LocalPosition = new Vector3(0f, -40f, 0f);
        PopupLook.Clicks(resume, clicks);
        resume.OnClick.AddListener(hud.Resume);

        var quit = PopupLook.Button(box, "Quit", "Quit", PopupLook.Coral, PopupLook.DarkInk, new Vector2(400f, 100f), 48f);
        quit.Node.LocalPosition = new Vector3(0f, 210f, 0f);
        PopupLook.Clicks(quit, clicks);
        quit.OnClick.AddListener(hud.Quit);

        hud.Settings = SettingsPanel.Build(hudNode, SettingsSortOrder, clicks);
        var settings = PopupLook.Button(box, "Settings", "Settings", PopupLook.Sunny, PopupLook.DarkInk, new Vector2(400f, 100f), 48f);
        settings.Node.LocalPosition = new Vector3(0f, 85f, 0f);
        PopupLook.Clicks(settings, clicks);
        settings.OnClick.AddListener(hud.Settings.Open);
        return menu;
    }
}
