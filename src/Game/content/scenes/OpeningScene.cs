using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// Scene 0: the profile holder comes to life here, a title card shows over the station, and the game moves on to
/// the title after <see cref="DelayLoadScene.DelayTimer"/>. A click anywhere moves on at once, through the same
/// guarded load, so the timer and the click never load twice.
/// </summary>
public static class OpeningScene
{
    public const int Number = SceneNumbers.Opening;

    public static void Build(Scene scene)
    {
        scene.CreateNode("Data Loader").Add(new DataLoader());

        var cam = MenuBackdrop.Build(scene, new Vector3(2f, 3f, 30f), new Vector3(-3f, -4.5f, -6f), 50f);
        SceneDressing.Apply(scene, cam, Number);

        var flow = scene.CreateNode("Flow");
        var gui = flow.Add(new GUIManagerLevel());
        flow.Add(new DelayLoadScene { GuiManager = gui, DelayTimer = 8f, NextLevel = SceneNumbers.Title });

        var canvas = MenuLook.Canvas(scene, "Canvas");

        // The whole screen is the skip control; it draws nothing.
        var skip = canvas.CreateChild("Skip");
        skip.Add(new RectNode()).Stretched();
        skip.Add(new Image { Color = Color.Clear });
        skip.Add(new Button()).OnClick.AddListener(() => gui.StartRoutine(gui.DelayNextLevel(SceneNumbers.Title)));

        var card = MenuLook.Centered(canvas, "Title Card", new Vector2(0.5f, 1f), new Vector2(1300f, 400f), new Vector2(0f, -300f));
        MenuLook.Card(card, 48f, blocksPointer: false);
        MenuLook.Label(card, "Title", "Sunside Dock", 132f, MenuLook.Sunny, TextAlignment.TopCenter, 40f, 40f, 40f, 0f);
        MenuLook.Label(card, "Tagline", "Your first day as dock manager, on a station beside the sun.", 40f, MenuLook.SoftInk,
            TextAlignment.TopCenter, 40f, 212f, 40f, 0f);
        MenuLook.Label(card, "Motto", "Pack the crates.  Load the ships.  Keep the cash above zero.", 34f, MenuLook.Mint,
            TextAlignment.TopCenter, 40f, 300f, 40f, 0f);

        MenuLook.LabelAt(canvas, "Hint", "Click anywhere to continue", 30f, MenuLook.SoftInk.WithAlpha(0.85f),
            new Vector2(0.5f, 1f), new Vector2(900f, 60f), new Vector2(0f, -50f));
    }
}
