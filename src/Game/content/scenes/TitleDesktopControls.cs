using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// What the title screen has for a desktop: Settings and Quit buttons under the title card, the game's version in
/// the bottom-right corner, the settings panel, and the "Quit?" question that Esc brings up.
/// </summary>
public static class TitleDesktopControls
{
    /// <summary>Sort orders above the title's own canvas: the settings panel, and the question above it.</summary>
    public const int SettingsSortOrder = 30, QuestionSortOrder = 40;

    public static readonly Vector2 SmallButtonSize = new(260f, 84f);

    /// <summary>Reference pixels from the title card's bottom edge down to the buttons' centres.</summary>
    public const float BelowCard = 90f;

    /// <param name="canvas">The title's canvas node.</param>
    /// <param name="card">The title card: the buttons hang under it, so they stay with it at any UI scale.</param>
    public static void Build(Scene scene, Node canvas, Node card)
    {
        var root = scene.CreateNode("Desktop Controls");
        var settings = SettingsPanel.Build(root, SettingsSortOrder);
        var quit = root.Add(new QuitQuestion { Settings = settings });

        var settingsButton = MenuLook.Button(card, "Settings Button", "Settings", MenuLook.FillLight, MenuLook.Ink,
            new Vector2(0.5f, 1f), SmallButtonSize, new Vector2(-140f, BelowCard), 40f);
        settingsButton.OnClick.AddListener(settings.Open);
        var quitButton = MenuLook.Button(card, "Quit Button", "Quit", MenuLook.Coral, MenuLook.DarkInk,
            new Vector2(0.5f, 1f), SmallButtonSize, new Vector2(140f, BelowCard), 40f);
        quitButton.OnClick.AddListener(quit.Quit);

        MenuLook.LabelAt(canvas, "Version", "v" + GameVersion.Text, 26f, MenuLook.SoftInk, new Vector2(1f, 1f),
            new Vector2(240f, 40f), new Vector2(-140f, -36f), TextAlignment.MiddleRight);

        quit.Panel = BuildQuestion(root, quit);
    }

    private static Node BuildQuestion(Node root, QuitQuestion quit)
    {
        var panel = root.CreateChild("Quit Question");
        panel.Active = false;
        panel.Add(new Canvas { SortOrder = QuestionSortOrder });
        var backdrop = panel.CreateChild("Backdrop");
        backdrop.Add(new RectNode()).Stretched();
        backdrop.Add(new Image { Color = new Color(0.01f, 0.02f, 0.06f, 0.62f) });

        var card = MenuLook.FitsOnScreen(MenuLook.Widget(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(600f, 340f)));
        MenuLook.Card(card, 44f);
        MenuLook.Label(card, "Question", QuitQuestion.Question, 76f, MenuLook.Ink, TextAlignment.TopCenter, 20f, 44f, 20f, 0f);
        var yes = MenuLook.Button(card, "Quit", "Quit", MenuLook.Coral, MenuLook.DarkInk, new Vector2(0.5f, 1f),
            SmallButtonSize, new Vector2(-145f, -80f), 40f);
        yes.OnClick.AddListener(quit.Quit);
        var no = MenuLook.Button(card, "Stay", "Stay", MenuLook.Mint, MenuLook.DarkInk, new Vector2(0.5f, 1f),
            SmallButtonSize, new Vector2(145f, -80f), 40f);
        no.OnClick.AddListener(quit.Stay);
        return panel;
    }
}
