using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class SceneDressing
{
    /// <summary>Sounds of the reveal at scene start and of the cover before a scene change.</summary>
    public const string FadeInSound = "Sounds/fade_in";
    public const string FadeOutSound = "Sounds/fade_out";

    /// <summary>How the star field of a scene is laid out: how many stars, the box half-extents and the empty band.</summary>
    public readonly record struct StarLayout(int Stars, Vector3 Range, float DeadZone);

    /// <summary>
    /// The level scene's camera looks down at the play plane, so its stars lie in a wide, shallow box around the plane;
    /// the other scenes look along −z from near the origin and get a deep box.
    /// </summary>
    public static StarLayout StarsFor(int sceneNumber) => sceneNumber == LevelScene.Number
        ? new StarLayout(260, new Vector3(95f, 14f, 80f), 0f)
        : new StarLayout(220, new Vector3(90f, 60f, 90f), 12f);

    static partial void Dress(Scene scene, Node mainCamera, int sceneNumber)
    {
        DressCamera(mainCamera);

        var stars = StarsFor(sceneNumber);
        scene.CreateNode("Star Field").Add(new StarfieldGenerator
        {
            StarTemplate = StarTemplate.Template,
            Stars = stars.Stars,
            Range = stars.Range,
            DeadZone = stars.DeadZone,
        });

        // The music player and the developer tools live across scenes; whichever scene comes first brings them.
        if (scene.FindFirst<MusicManager>() is null) scene.Add(MusicTemplate.Template.Build());
        if (scene.FindFirst<SaveScreenShot>() is null) scene.Add(DevToolsTemplate.Template.Build());
    }

    /// <summary>The cover and reveal on the main camera: it starts fully covered, and the reveal runs as the scene starts.</summary>
    private static void DressCamera(Node camera)
    {
        camera.Add(new Crossveil { TransitionTime = 1f, FadeToColor = new Color(0.02f, 0.03f, 0.08f, 1f) });
        // The sounds sit on the camera node ahead of the driver, so they are live when its reveal starts.
        var fadeIn = camera.Add(new AudioSource { Clip = AudioClip.Load(FadeInSound) });
        var fadeOut = camera.Add(new AudioSource { Clip = AudioClip.Load(FadeOutSound) });
        camera.Add(new TransitionIn { SFXFadeIn = fadeIn, SFXFadeOut = fadeOut });
    }
}
