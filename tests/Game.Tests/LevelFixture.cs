using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Tests.Scripting;
using SunsideDock.Platform;
using Sim = SunsideDock.Game.Simulation;
using Templates = SunsideDock.Game.Content.Templates;

namespace SunsideDock.Game.Tests;

/// <summary>
/// The level scene in a headless host, the one fixture of the level's tests. Scene 0 makes the profile holder (kept
/// across scenes, as in the game), scene 5 is the level scene and scene 4 an empty stand-in for the ad interlude
/// the level run leaves for. It records what the hub carries: every raise in <see cref="LevelProbe.Heard"/>,
/// every popup request, payment, score pop-up and simulation event, and every popup state edge with its time.
/// </summary>
/// <remarks>
/// Three ways in: <see cref="Start"/> plays a level's script with test sounds only; <see cref="Scene"/> opens the
/// whole scene with the game's assets and no story; <see cref="Floor"/> builds only the shipping floor (or the whole
/// scene) for the simulation's tests, with a chosen seed, profile and starting values.
/// </remarks>
internal sealed class LevelFixture : LevelProbe, IDisposable
{
    private readonly TestAssets? _assets;
    private LevelSimulation? _parts;

    private LevelFixture(int levelId, Action<Scene>? design, float frameTime, int seed, string[]? testSounds,
        bool floorOnly, Action<DataScene>? profile, Action<LevelManager>? level)
    {
        if (testSounds is not null) _assets = new TestAssets(testSounds);
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("Profile").Add(new DataLoader()))
            .Add(4, _ => { })
            .Add(LevelScene.Number, s =>
            {
                if (floorOnly) _parts = BuildFloor(s, level);
                else LevelScene.Build(s);
                s.CreateNode("Recorder").Add(MakeRecorder());
                design?.Invoke(s);
            });
        Host = new HeadlessHost(catalog, seed: seed, frameTime: frameTime, resources: _assets?.Loader);
        Host.Step();
        profile?.Invoke(DataLoader.Instance!.LevelScores);
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = levelId });
        Events.OnDialogRequest += (message, kind) => Requests.Add((message, kind));
        Events.OnManufacturedItem += () => Manufactured++;
        Events.OnDestroyBox += () => Destroyed++;
        Events.OnShipArrived += () => Arrived++;
        Events.OnEarnedCash += amount => Earned.Add(amount);
        Events.OnShowScore += (score, position) => Scores.Add((score, position));
        Scenes.Load(LevelScene.Number);
        // The scene is built at the start of the next frame, before that frame's clock moves on.
        LoadTime = GameTime.Time;
        Host.Step();
        Events.OnDialogStateChanged += visible => States.Add((visible, GameTime.Time));
    }

    /// <summary>Plays level <paramref name="levelId"/>'s script with test sounds; the scene's first frame has run when this returns.</summary>
    public static LevelFixture Start(int levelId, Action<Scene>? design = null, float frameTime = 1f / 60f) =>
        new(levelId, design, frameTime, seed: 1, testSounds: ["Sounds/quest_update"], floorOnly: false, profile: null, level: null);

    /// <summary>The whole level scene with the game's assets and no story; <paramref name="extra"/> adds to it after the builder.</summary>
    public static LevelFixture Scene(Action<Scene>? extra = null) =>
        new(Unscripted, extra, 1f / 60f, seed: 1, testSounds: null, floorOnly: false, profile: null, level: null);

    /// <summary>
    /// The shipping floor: the level controller, the level camera, the HUD canvas and the simulation's own part of
    /// the level scene (or, with <paramref name="wholeScene"/>, all of it), with no story.
    /// </summary>
    public static LevelFixture Floor(Action<DataScene>? profile = null, int seed = 1, bool wholeScene = false, Action<LevelManager>? level = null,
        float frameTime = 1f / 60f) =>
        new(Unscripted, null, frameTime, seed, testSounds: null, floorOnly: !wholeScene, profile, level);

    /// <summary>The scenes a level needs for a probe in another host (a real window): the profile, the level scene with the probe's recorder, the stand-in interlude.</summary>
    public static SceneCatalog Catalog(LevelProbe probe, Action<Scene>? design) => new SceneCatalog()
        .Add(0, s => s.CreateNode("Profile").Add(new DataLoader()))
        .Add(4, _ => { })
        .Add(LevelScene.Number, s =>
        {
            LevelScene.Build(s);
            s.CreateNode("Recorder").Add(probe.MakeRecorder());
            design?.Invoke(s);
        });

    public HeadlessHost Host { get; }

    /// <summary>Game time at which the level scene was built (the HUD's timers count from here).</summary>
    public double LoadTime { get; }

    public readonly List<(string Message, Events.DialogTypes Kind)> Requests = new();
    public readonly List<(bool Visible, double Time)> States = new();
    public readonly List<int> Earned = new();
    public readonly List<(int Score, Vector3 Position)> Scores = new();
    public int Manufactured;
    public int Destroyed;
    public int Arrived;

    public LevelSimulation Parts => _parts ?? throw new InvalidOperationException("The whole level scene was built; find its parts in the scene.");

    public DataScene Profile => DataLoader.Instance!.LevelScores;

    public GUIManagerGame Hud => Host.Scene.FindFirst<GUIManagerGame>()
        ?? Host.Scene.Root.GetComponentInChildren<GUIManagerGame>(includeInactive: true)!;

    public ShowDialog Presenter => Hud.Node.GetComponentInChildren<ShowDialog>(includeInactive: true)!;

    public static double Time => GameTime.Time;

    public static float Speed => GameTime.Scale;

    /// <summary>Confirm dialogs by clicking their OK button through the host rather than by Return.</summary>
    public bool ClickOk { get; set; }

    public int Plays(string clip) => ((SilentAudioBackend)Host.Engine.Audio).PlaysOf(clip);

    public int Count(string logLine) => Host.LogLines.Count(l => l == logLine);

    /// <summary>The label's text now.</summary>
    public static string TextOf(Node popup) => popup.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    /// <summary>Raises a request between frames, as a component would, and returns the popup it made (or null).</summary>
    public Node? Request(string message, Events.DialogTypes kind)
    {
        var parent = kind == Events.DialogTypes.Toast ? Presenter.ToastPopups! : Presenter.DialogPopups!;
        int before = parent.ChildCount;
        Events.InvokeOnDialogRequest(message, kind);
        return parent.ChildCount > before ? parent.GetChild(parent.ChildCount - 1) : null;
    }

    /// <summary>Steps until the condition holds; fails the test if it never does within the limit.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60, string what = "condition")
    {
        if (!Host.RunUntil(condition, maxFrames)) Assert.Fail($"Timed out waiting for {what}");
    }

    /// <summary>Confirms the dialog that is up through the host's input, by Return or a click on OK, and runs the frames that see it.</summary>
    public override void ConfirmPopup()
    {
        AwaitingConfirm = false;
        if (ClickOk && OldestOkButton() is { } ok)
        {
            Assert.True(Host.Click(ok.Node), "the OK button is on screen");
            return;
        }
        Host.PressKey(Key.Return);
        Host.Step();
    }

    /// <summary>Steps until <paramref name="until"/> holds, confirming each popup once it has appeared; false if it never did.</summary>
    public bool RunConfirming(Func<bool> until, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            if (AwaitingConfirm) ConfirmPopup();
            else Host.Step();
        }
        return until();
    }

    // ---------------------------------------------------------------- the shipping floor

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
    public List<Sim.Box> Crates() => Host.Scene.FindAll<Sim.Box>();

    /// <summary>Raises the slot count as a purchase would, then lets the dock slide in.</summary>
    public Sim.Maker ShowDock(int slot)
    {
        Events.InvokeBuilderSlotsChanged(slot);
        Host.RunFor(Sim.Maker.MoveSeconds + 0.1f);
        return Parts.Makers[slot - 1];
    }

    /// <summary>Opens bays up to <paramref name="count"/> as the timeline or a purchase would.</summary>
    public void OpenBays(int count)
    {
        for (int i = 1; i <= count; i++) Events.InvokeShipSlotsChanged(i);
    }

    /// <summary>Steps until the bay's ship has flown in and opened its lid.</summary>
    public Sim.Truck WaitForDockedShip(Sim.TruckHolder bay)
    {
        Assert.True(Host.RunUntil(() => bay.Ship is { Ready: true }, 60 * 60), "no ship docked in " + bay.Node.Name);
        return bay.Ship!;
    }

    /// <summary>A fresh crate from the real template at a world point, let loose as a robot would; its first frame has run.</summary>
    public Sim.Box SpawnCrate(Vector3 at, bool loose = true)
    {
        var node = Spawner.Spawn(Templates.CrateTemplate.Create(), at, Quaternion.Identity);
        if (loose) Sim.Helper.SetLoose(node);
        Host.Step();
        return node.GetComponent<Sim.Box>()!;
    }

    public Vector2 ScreenPoint(Vector3 world) =>
        Host.ScreenPointOf(world) ?? throw new InvalidOperationException($"{world} is not in view.");

    public void Dispose()
    {
        Host.Dispose();
        _assets?.Dispose();
    }
}
