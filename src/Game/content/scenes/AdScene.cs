using System.Numerics;
using SunsideDock.Game.Ads;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// Scene 4: the ad interlude between a level and its results. The information panel tells a phone player that an
/// advertisement is coming; elsewhere, where no ad is shown, it says the results are being tallied.
/// </summary>
public static class AdScene
{
    public const int Number = SceneNumbers.AdInterlude;

    /// <summary>What the interlude says after a lost run, where no advertisement is shown.</summary>
    public const string LostHeading = "You're fired!";
    public const string LostMessage = "Security is walking you to the airlock. Your shift report is on its way.";

    public static void Build(Scene scene)
    {
        var cam = MenuBackdrop.Build(scene, new Vector3(-7f, 8f, 36f), new Vector3(1f, -4.5f, 0f), 46f,
            sunPosition: new Vector3(34f, 12f, -60f));
        SceneDressing.Apply(scene, cam, Number);

        var canvas = MenuLook.Canvas(scene, "Canvas");
        var panel = MenuLook.Centered(canvas, "Info Panel", new Vector2(0.5f, 1f), new Vector2(1040f, 320f), new Vector2(0f, -250f));
        MenuLook.Card(panel, 44f);

        bool phone = Device.Platform is DevicePlatform.Android or DevicePlatform.IOS;
        // A run that went broke (or was quit) is no shift well done: the same pause, in its own words.
        bool lost = DataLoader.Instance?.CurrentLevel is { Success: false };
        MenuLook.Label(panel, "Heading", phone ? "A word from our sponsors" : lost ? LostHeading : "Shift over!", 64f,
            lost ? MenuLook.Coral : MenuLook.Sunny, TextAlignment.TopCenter, 30f, 50f, 30f, 0f);
        MenuLook.Label(panel, "Message",
            phone
                ? "A short advertisement is on its way. Watching it earns you credits, then it's on to your results."
                : lost ? LostMessage : "The ships are settling their accounts. Your results are on their way.",
            36f, MenuLook.Ink, TextAlignment.TopCenter, 70f, 150f, 70f, 0f).LineSpacing = 1.3f;

        scene.CreateNode("Ad Interlude").Add(new AdManager { InfoPanel = panel });

        // Messages (purchases, rewards) pop up above everything else on the screen.
        PopupLayer.Build(scene.Root);
    }
}
