using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Presentation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// Scene 5, where every level is played. The builder lays down the controller, the camera and the HUD canvas,
/// then hands the context to each subsystem's part of the scene (one file each: LevelScene.*.cs).
/// </summary>
public static partial class LevelScene
{
    public const int Number = SceneNumbers.Level;

    /// <summary>The camera's resting place: above the field and slightly south, looking down at the play plane.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 34f, 22f);

    /// <summary>Share of its volume the music keeps while a level's closing jingle plays (about −12 dB).</summary>
    public const float JingleDuck = 0.25f;

    public static void Build(Scene scene)
    {
        var controller = scene.CreateNode("Game");
        var level = controller.Add(new LevelManager());
        var game = controller.Add(new GameManager
        {
            Level = level,
            Death = controller.CreateChild("Death Jingle").Add(new AudioSource { Clip = AudioClip.Load("Sounds/level_failure"), DucksMusic = JingleDuck }),
            Success = controller.CreateChild("Success Jingle").Add(new AudioSource { Clip = AudioClip.Load("Sounds/level_success"), DucksMusic = JingleDuck }),
        });

        var rig = scene.CreateNode("Camera Rig");
        var cameraNode = rig.CreateChild("Main Camera");
        cameraNode.Tag = Camera.MainTag;
        cameraNode.LocalPosition = CameraOffset;
        cameraNode.LookAt(new Vector3(0f, 0f, -6f));
        var camera = cameraNode.Add(new Camera { FieldOfView = 50f, Far = 400f });
        cameraNode.Add(new CameraFraming { DesignFieldOfView = camera.FieldOfView });

        var canvas = scene.CreateNode("HUD");
        canvas.Add(new Canvas());

        var context = new LevelSceneContext
        {
            Scene = scene,
            Game = game,
            Level = level,
            CameraRig = rig,
            Camera = camera,
            Canvas = canvas,
        };
        BuildWorld(context);
        BuildSimulation(context);
        BuildScripting(context);
        BuildHud(context);
        BuildPopups(context);
        BuildPresentation(context);
        SceneDressing.Apply(scene, cameraNode, Number);
    }

    /// <summary>Light, backdrop and decorations.</summary>
    static partial void BuildWorld(LevelSceneContext context);

    /// <summary>Docks, robots, the sun, ship bays and the purchase buttons.</summary>
    static partial void BuildSimulation(LevelSceneContext context);

    /// <summary>Timeline, level scripts, quests with their panel, the level timer, the trader.</summary>
    static partial void BuildScripting(LevelSceneContext context);

    /// <summary>Cash display, pause button and pause panel.</summary>
    static partial void BuildHud(LevelSceneContext context);

    /// <summary>The dialog and toast presenter; it goes last so popups draw above the HUD.</summary>
    static partial void BuildPopups(LevelSceneContext context);

    /// <summary>Camera views, music, transitions, developer tools.</summary>
    static partial void BuildPresentation(LevelSceneContext context);
}
