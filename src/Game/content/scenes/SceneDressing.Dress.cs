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
    /// the other scenes look along −z from near the origin and get a deep box. Neither wants the empty band round
    /// x = 0: it would run down the middle of the picture.
    /// </summary>
    public static StarLayout StarsFor(int sceneNumber) => sceneNumber == LevelScene.Number
        ? new StarLayout(340, new Vector3(95f, 14f, 80f), 0f)
        : new StarLayout(260, new Vector3(90f, 60f, 90f), 0f);

    /// <summary>A deep indigo that the wipe patterns read against, over the navy of space and the stars alike.</summary>
    public static readonly Color CoverColour = new(0.14f, 0.1f, 0.32f, 1f);

    static partial void Dress(Scene scene, Node mainCamera, int sceneNumber)
    {
        DressCamera(mainCamera);
        SceneBackdrop.Build(scene, mainCamera);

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
        camera.Add(new Crossveil { TransitionTime = 1f, FadeToColor = CoverColour });
        // The sounds sit on the camera node ahead of the driver, so they are live when its reveal starts.
        var fadeIn = camera.Add(new AudioSource { Clip = AudioClip.Load(FadeInSound) });
        var fadeOut = camera.Add(new AudioSource { Clip = AudioClip.Load(FadeOutSound) });
        camera.Add(new TransitionIn { SFXFadeIn = fadeIn, SFXFadeOut = fadeOut });
    }
}
