using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>Scene 1: the title, with the game's name, a few words on how to play and the control that goes on to the level select.</summary>
public static class TitleScene
{
    public const int Number = SceneNumbers.Title;

    public static void Build(Scene scene)
    {
        var cam = MenuBackdrop.Build(scene, new Vector3(4f, 5f, 33f), new Vector3(-8.5f, -0.5f, -4f), 46f,
            sunPosition: new Vector3(20f, 13f, -56f));
        SceneDressing.Apply(scene, cam, Number);

        var menu = scene.CreateNode("Menu").Add(new GUIManagerMenu { Level = SceneNumbers.LevelSelect });

        var canvas = MenuLook.Canvas(scene, "Canvas");
        // The card and the buttons hanging under it, as one column that shrinks whole when the window leaves too little room.
        float reach = TitleDesktopControls.BelowCard + TitleDesktopControls.SmallButtonSize.Y * 0.5f;
        var column = MenuLook.Widget(canvas, "Title Column", new Vector2(0f, 0.5f), new Vector2(860f, 760f + 2f * reach), new Vector2(110f, 0f));
        MenuLook.FitsOnScreen(column);
        var card = MenuLook.Widget(column, "Title Card", new Vector2(0.5f, 0.5f), new Vector2(860f, 760f));
        MenuLook.Card(card, 44f);

        MenuLook.Label(card, "Title", "Sunside Dock", 104f, MenuLook.Sunny, TextAlignment.TopCenter, 30f, 50f, 30f, 0f);
        MenuLook.Label(card, "Subtitle", "Shipping manager wanted. Sunburn optional.", 34f, MenuLook.SoftInk,
            TextAlignment.TopCenter, 40f, 180f, 40f, 0f);

        MenuLook.Label(card, "How To Play",
            "<color=#FFC24D>Drag</color> the drifting crates onto the waiting ships.\n" +
            "Ships <color=#6BDB99>pay</color> for their load when they leave.\n" +
            "Crates that touch the sun are lost.\n" +
            "Keep your cash <color=#FF806B>above zero</color>, or you're fired!",
            32f, MenuLook.Ink, TextAlignment.TopLeft, 64f, 290f, 40f, 0f).LineSpacing = 1.5f;

        var play = MenuLook.Button(card, "Play Button", "Play", MenuLook.Sunny, MenuLook.DarkInk,
            new Vector2(0.5f, 1f), new Vector2(420f, 120f), new Vector2(0f, -120f), 60f);
        play.OnClick.AddListener(menu.NextLevel);

        TitleDesktopControls.Build(scene, canvas, card);
    }
}
