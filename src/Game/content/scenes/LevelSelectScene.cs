using System.Globalization;
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// Scene 2: the level select. A grid of level buttons (the tutorial and the nine story levels) with their locks,
/// best scores and medals, the free-play button under it, the credit balance and the upgrades panel.
/// </summary>
public static class LevelSelectScene
{
    public const int Number = SceneNumbers.LevelSelect;
    public const int StoryLevels = 9;

    public static readonly Vector2 ButtonSize = new(250f, 250f);
    public const float ButtonGap = 44f;
    public const int Columns = 5;

    /// <summary>Reference pixels from the board's top to the level grid's centre.</summary>
    public const float GridCentreY = 400f;

    public static void Build(Scene scene)
    {
        var cam = MenuBackdrop.Build(scene, new Vector3(2f, 16f, 27f), new Vector3(1f, -1f, 0f), 50f,
            sunPosition: new Vector3(-52f, -6f, -30f));
        SceneDressing.Apply(scene, cam, Number);

        var controller = scene.CreateNode("Level Select");
        var gui = controller.Add(new GUIManagerLevel
        {
            UpgradeSfx = controller.CreateChild("Upgrade Sound").Add(new AudioSource { Clip = AudioClip.Load("Sounds/upgrade_buy") }),
        });

        var canvas = MenuLook.Canvas(scene, "Canvas");
        BuildTopBar(canvas, gui);

        // The room under the top bar, so a board that has to shrink never slides under the bar's buttons.
        var room = canvas.CreateChild("Board Room");
        room.Add(new RectNode()).Stretched(top: TopBarBottom);
        var board = MenuLook.FitsOnScreen(MenuLook.Centered(room, "Board", new Vector2(0.5f, 0.5f), new Vector2(1560f, 840f),
            new Vector2(0f, 50f - TopBarBottom * 0.5f)));
        MenuLook.Card(board, 44f);
        MenuLook.Label(board, "Heading", "Choose your shift", 56f, MenuLook.Ink, TextAlignment.TopCenter, 0f, 34f, 0f, 0f);

        var gridSize = new Vector2(Columns * ButtonSize.X + (Columns - 1) * ButtonGap, 2 * ButtonSize.Y + ButtonGap);
        var grid = MenuLook.Centered(board, "Grid", new Vector2(0.5f, 0f), gridSize, new Vector2(0f, GridCentreY));
        var gridCorner = new Vector2(board.GetComponent<RectNode>()!.Size.X * 0.5f, GridCentreY) - gridSize * 0.5f;
        var tiles = new LevelButton[StoryLevels + 1];
        var hintPlaces = new Vector2[StoryLevels + 1];
        for (int level = 0; level <= StoryLevels; level++)
        {
            int column = level % Columns, row = level / Columns;
            var position = new Vector2(column * (ButtonSize.X + ButtonGap), row * (ButtonSize.Y + ButtonGap));
            tiles[level] = LevelButtonView.Build(grid, level, position, ButtonSize);
            // Just under the tile, over the row below (or the free-play button) while the pointer stays; under the
            // outer columns it keeps inside the board, which may sit close to the window's edge.
            var place = gridCorner + position + new Vector2(ButtonSize.X * 0.5f, ButtonSize.Y + LevelButtonView.HintGap);
            float half = LevelButtonView.HintSize.X * 0.5f;
            place.X = Math.Clamp(place.X, gridCorner.X + half, gridCorner.X + gridSize.X - half);
            hintPlaces[level] = place;
        }

        var freePlay = LevelButtonView.BuildFreePlay(board, new Vector2(gridSize.X, 120f));
        freePlay.OnClick.AddListener(gui.LaunchFreePlay);
        // Built last in the board so it draws over the tiles and the free-play button.
        LevelButtonView.BuildMedalHint(board, tiles, hintPlaces);

        var panel = UpgradesPanel.Build(canvas, gui);
        gui.UpgradeCanvas = panel;

        // Messages (purchases, rewards) pop up above everything else on the screen.
        gui.Popups = PopupLayer.Build(scene.Root, modal: true);
    }

    /// <summary>Reference pixels from the top edge to just under the top bar's buttons.</summary>
    public const float TopBarBottom = 130f;

    private static void BuildTopBar(Node canvas, GUIManagerLevel gui)
    {
        var back = MenuLook.Button(canvas, "Title Button", "Title", MenuLook.FillLight, MenuLook.Ink,
            new Vector2(0f, 0f), new Vector2(220f, 84f), new Vector2(170f, 76f), 38f);
        back.OnClick.AddListener(() => gui.StartLevel(SceneNumbers.Title));

        var credits = MenuLook.Centered(canvas, "Credits", new Vector2(1f, 0f), new Vector2(260f, 110f), new Vector2(-530f, 76f));
        // A plain badge like the upgrades panel's own, not a rimmed card: it counts, it is not a button.
        credits.Add(new Image { Color = new Color(0f, 0f, 0.05f, 0.35f), Rounded = 30f, RaycastTarget = false });
        var creditText = MenuLook.Label(credits, "Balance", "Credits\r\n0", 34f, MenuLook.Sunny);
        creditText.LineSpacing = 1.15f;
        credits.Add(new UpdateUI { InfoText = creditText, UIType = UpdateUI.UITypes.Credit });

        var open = MenuLook.Button(canvas, "Upgrades Button", "Upgrades", MenuLook.Mint, MenuLook.DarkInk,
            new Vector2(1f, 0f), new Vector2(300f, 96f), new Vector2(-220f, 76f), 42f);
        open.OnClick.AddListener(gui.ShowUpgrades);
    }

    internal static string Name(int level) => level == 0 ? "Tutorial" : "Level " + level.ToString(CultureInfo.InvariantCulture);
}
