using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// The level scene in a headless host: scene 0 makes the profile, scene 5 is the real level scene (plus whatever a
/// test adds to it before its first frame), scene 4 stands for the ad interlude. Everything raised on the hub is
/// written down in <see cref="Heard"/> in order.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    private readonly TestAssets _assets;

    private LevelHarness(int levelId, Action<Scene>? design, float frameTime, bool standInPopups)
    {
        _assets = new TestAssets("Sounds/quest_update");
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("Loader").Add(new DataLoader()))
            .Add(4, _ => { })
            .Add(LevelScene.Number, s =>
            {
                LevelScene.Build(s);
                s.CreateNode("Recorder").Add(new Recorder(this));
                if (standInPopups) s.CreateNode("Popup Stand-in").Add(new DialogStandIn());
                design?.Invoke(s);
            });
        Host = new HeadlessHost(catalog, resources: _assets.Loader, frameTime: frameTime);
        Host.Step();
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = levelId });
        Scenes.Load(LevelScene.Number);
        Host.Step();
    }

    /// <summary>Loads the level scene for <paramref name="levelId"/>; the scene's first frame has run when this returns.</summary>
    /// <remarks>Until the level scene has its own popups, a stand-in shows them and reports them on the hub the same way.</remarks>
    public static LevelHarness Start(int levelId, Action<Scene>? design = null, float frameTime = 1f / 60f, bool standInPopups = true) =>
        new(levelId, design, frameTime, standInPopups);

    public HeadlessHost Host { get; }

    /// <summary>Every raise seen on the hub, oldest first: "look Ship", "dialog: …", "toast: …", "ui Dock", "ship 1",
    /// "timer", "popup up", "popup gone", "cash 40", "load 4".</summary>
    public List<string> Heard { get; } = new();

    /// <summary>The frame number of each entry of <see cref="Heard"/>.</summary>
    public List<long> HeardFrames { get; } = new();

    /// <summary>The frame in which <paramref name="entry"/> was first heard, or -1.</summary>
    public long FrameOf(string entry)
    {
        int i = Heard.IndexOf(entry);
        return i < 0 ? -1 : HeardFrames[i];
    }

    /// <summary>The entries of <see cref="Heard"/> that are one of <paramref name="kinds"/> (prefix match), in order.</summary>
    public List<string> HeardOf(params string[] kinds) => Heard.Where(h => kinds.Any(h.StartsWith)).ToList();

    public int PopupsUp { get; private set; }

    /// <summary>A popup has appeared and the player has not confirmed it yet.</summary>
    public bool AwaitingConfirm { get; private set; }

    public DataLevelExtended Run => DataLoader.Instance!.CurrentLevel!;
    public GameManager Game => GameManager.Instance!;
    public LevelManager Level => Game.Level!;
    public QuestManager Quests => Game.Quest!;
    public LevelDesigner Script => Host.Scene.FindFirst<LevelDesigner>()!;

    /// <summary>For a test's design: puts steps in the level script's list before its first frame, as if stored in the scene.</summary>
    public static Action<Scene> Stored(params TimelineObject[] steps) =>
        s => s.Find("Level Script")!.GetComponent<LevelDesigner>()!.TimelineObjects.AddRange(steps);

    /// <summary>A level number with no script: only stored steps play.</summary>
    public const int Unscripted = 42;

    /// <summary>One ship payment, as a leaving ship makes it: cash first, then the hub, then the toast.</summary>
    public void ShipPays(int amount)
    {
        Run.Cash += amount;
        Events.InvokeOnEarnedCash(amount);
        Events.InvokeOnDialogRequest("Received $" + amount + " for shipment", Events.DialogTypes.Toast);
    }
    public TimerUI Timer => Host.Scene.FindFirst<TimerUI>()!;
    public QuestUI QuestPanel => Host.Scene.FindFirst<QuestUI>()!;

    public IEnumerable<string> Dialogs => Heard.Where(h => h.StartsWith("dialog: ")).Select(h => h["dialog: ".Length..]);
    public IEnumerable<string> Looks => Heard.Where(h => h.StartsWith("look ")).Select(h => h["look ".Length..]);

    public int Plays(string clip) => ((SilentAudioBackend)Host.Engine.Audio).PlaysOf(clip);

    // ---------------------------------------------------------------- the player

    /// <summary>Confirms the popup that is up: Return on the real popups, the stand-in's own confirm otherwise.</summary>
    public void ConfirmPopup()
    {
        AwaitingConfirm = false;
        if (Host.Scene.FindFirst<DialogStandIn>() is { } standIn) standIn.Confirm();
        else Host.PressKey(Key.Return);
        Host.Step();
    }

    /// <summary>Steps until a dialog popup has appeared (the hub said so), or the frame budget runs out.</summary>
    public bool RunUntilPopup(int maxFrames = 60 * 60) => Host.RunUntil(() => AwaitingConfirm, maxFrames);

    /// <summary>A dock bought: one more dock slot, announced as the dock controller does.</summary>
    public void Hear(string entry)
    {
        Heard.Add(entry);
        HeardFrames.Add(GameTime.Frame);
    }

    public void BuyDock()
    {
        Run.DockSlots += 1;
        Events.InvokeBuilderSlotsChanged(Run.DockSlots);
    }

    private sealed class Recorder : Component
    {
        private readonly LevelHarness _h;
        public Recorder(LevelHarness h) => _h = h;

        protected override void OnEnabled()
        {
            Events.OnLookAt += Look;
            Events.OnDialogRequest += Dialog;
            Events.OnDialogStateChanged += State;
            Events.OnShowUI += Ui;
            Events.OnShipSlotsChanged += Ship;
            Events.OnBuilderSlotsChanged += Dock;
            Events.OnShowTimer += Timer;
            Events.OnEarnedCash += Cash;
            Events.OnLevelLoad += Load;
        }

        protected override void OnDisabled()
        {
            Events.OnLookAt -= Look;
            Events.OnDialogRequest -= Dialog;
            Events.OnDialogStateChanged -= State;
            Events.OnShowUI -= Ui;
            Events.OnShipSlotsChanged -= Ship;
            Events.OnBuilderSlotsChanged -= Dock;
            Events.OnShowTimer -= Timer;
            Events.OnEarnedCash -= Cash;
            Events.OnLevelLoad -= Load;
        }

        private void Look(Events.LookTargets t) => _h.Hear("look " + t);
        private void Dialog(string m, Events.DialogTypes t) => _h.Hear((t == Events.DialogTypes.Dialog ? "dialog: " : "toast: ") + m);
        private void State(bool up)
        {
            _h.PopupsUp += up ? 1 : -1;
            _h.AwaitingConfirm = up;
            _h.Hear(up ? "popup up" : "popup gone");
        }
        private void Ui(Events.UITypes t) => _h.Hear("ui " + t);
        private void Ship(int n) => _h.Hear("ship " + n);
        private void Dock(int n) => _h.Hear("dock " + n);
        private void Timer() => _h.Hear("timer");
        private void Cash(int n) => _h.Hear("cash " + n);
        private void Load(int n) => _h.Hear("load " + n);
    }

    public void Dispose()
    {
        Host.Dispose();
        _assets.Dispose();
    }
}
