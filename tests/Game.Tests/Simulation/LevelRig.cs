using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

/// <summary>
/// A headless game on the level scene's shipping floor: the opening scene makes the profile, then scene 5 is
/// built with the level controller, the level camera, the HUD canvas and the simulation's own part of the level
/// scene (or the whole level scene). Records every dialog request and the hub's simulation events.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    private LevelSimulation? _parts;

    public LevelRig(Action<DataScene>? profile = null, int seed = 1, bool wholeScene = false, Action<LevelManager>? level = null)
    {
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("Profile").Add(new DataLoader()))
            .Add(LevelScene.Number, s =>
            {
                if (wholeScene) LevelScene.Build(s);
                else _parts = BuildFloor(s, level);
            })
            .Add(4, _ => { });
        Host = new HeadlessHost(catalog, seed: seed);
        Host.Step();
        profile?.Invoke(DataLoader.Instance!.LevelScores);
        // No story in these runs: a level number without a script, so no dialog slows the floor down.
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 42 });
        Events.OnDialogRequest += (message, kind) => Dialogs.Add((message, kind));
        Events.OnManufacturedItem += () => Manufactured++;
        Events.OnDestroyBox += () => Destroyed++;
        Events.OnShipArrived += () => Arrived++;
        Events.OnEarnedCash += amount => Earned.Add(amount);
        Events.OnShowScore += (score, position) => Scores.Add((score, position));
        Scenes.Load(LevelScene.Number);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LevelSimulation Parts => _parts ?? throw new InvalidOperationException("The whole level scene was built; find its parts in the scene.");

    public DataLevelExtended Run => DataLoader.Instance!.CurrentLevel!;

    public DataScene Profile => DataLoader.Instance!.LevelScores;

    public readonly List<(string Message, Events.DialogTypes Kind)> Dialogs = new();
    public readonly List<int> Earned = new();
    public readonly List<(int Score, Vector3 Position)> Scores = new();
    public int Manufactured;
    public int Destroyed;
    public int Arrived;

    /// <summary>Game seconds since the level scene was built.</summary>
    public double Time => Host.Engine.Clock.Time;

    /// <summary>The level scene as <see cref="LevelScene.Build"/> makes it, down to the simulation's part.</summary>
    private static LevelSimulation BuildFloor(Scene scene, Action<LevelManager>? configure)
    {
        var controller = scene.CreateNode("Game");
        var level = controller.Add(new LevelManager());
        configure?.Invoke(level);
        var game = controller.Add(new GameManager { Level = level });
        var rig = scene.CreateNode("Camera Rig");
        var cameraNode = rig.CreateChild("Main Camera");
        cameraNode.Tag = Camera.MainTag;
        cameraNode.LocalPosition = LevelScene.CameraOffset;
        cameraNode.LookAt(new Vector3(0f, 0f, -6f));
        var camera = cameraNode.Add(new Camera { FieldOfView = 50f, Far = 400f });
        var canvas = scene.CreateNode("HUD");
        canvas.Add(new Canvas());
        return LevelScene.BuildSimulationParts(new LevelSceneContext
        {
            Scene = scene, Game = game, Level = level, CameraRig = rig, Camera = camera, Canvas = canvas,
        });
    }

    /// <summary>Every crate root in the scene (on the field, in a gripper or in a hold).</summary>
    public List<Game.Simulation.Box> Crates() => Host.Scene.FindAll<Game.Simulation.Box>();

    /// <summary>Raises the slot count as a purchase would, then lets the dock slide in.</summary>
    public Game.Simulation.Maker ShowDock(int slot)
    {
        Events.InvokeBuilderSlotsChanged(slot);
        Host.RunFor(Game.Simulation.Maker.MoveSeconds + 0.1f);
        return Parts.Makers[slot - 1];
    }

    /// <summary>Opens bays up to <paramref name="count"/> as the timeline or a purchase would.</summary>
    public void OpenBays(int count)
    {
        for (int i = 1; i <= count; i++) Events.InvokeShipSlotsChanged(i);
    }

    /// <summary>Steps until the bay's ship has flown in and opened its lid.</summary>
    public Game.Simulation.Truck WaitForDockedShip(Game.Simulation.TruckHolder bay)
    {
        Assert.True(Host.RunUntil(() => bay.Ship is { Ready: true }, 60 * 60), "no ship docked in " + bay.Node.Name);
        return bay.Ship!;
    }

    /// <summary>A fresh crate from the real template at a world point, let loose as a robot would; its first frame has run.</summary>
    public Game.Simulation.Box SpawnCrate(Vector3 at, bool loose = true)
    {
        var node = Spawner.Spawn(Game.Content.Templates.CrateTemplate.Create(), at, Quaternion.Identity);
        if (loose) Game.Simulation.Helper.SetLoose(node);
        Host.Step();
        return node.GetComponent<Game.Simulation.Box>()!;
    }

    public Vector2 ScreenPoint(Vector3 world) =>
        Host.ScreenPointOf(world) ?? throw new InvalidOperationException($"{world} is not in view.");

    public void Dispose() => Host.Dispose();
}
