using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// Watches a running level scene through the hub and reaches its scripting parts; works in whichever engine runs on
/// the calling thread, headless or windowed. Everything raised on the hub is written down in <see cref="Heard"/>.
/// </summary>
internal class LevelProbe
{
    /// <summary>A level number with no script: only stored steps play.</summary>
    public const int Unscripted = 42;

    /// <summary>For a test's design: puts steps in the level script's list before its first frame, as if stored in the scene.</summary>
    public static Action<Scene> Stored(params TimelineObject[] steps) =>
        s => s.Find("Level Script")!.GetComponent<LevelDesigner>()!.TimelineObjects.AddRange(steps);

    /// <summary>The component that listens for the probe; put it in the scene (or across scenes) before its first frame.</summary>
    public Component MakeRecorder() => new Recorder(this);

    /// <summary>Every raise seen on the hub, oldest first: "look Ship", "dialog: …", "toast: …", "ui Dock", "ship 1",
    /// "dock 1", "timer", "popup up", "popup gone", "cash 40", "load 4".</summary>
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

    public IEnumerable<string> Dialogs => Heard.Where(h => h.StartsWith("dialog: ")).Select(h => h["dialog: ".Length..]);
    public IEnumerable<string> Looks => Heard.Where(h => h.StartsWith("look ")).Select(h => h["look ".Length..]);

    public int PopupsUp { get; private set; }

    /// <summary>Popups asked for and not yet gone: appearing, up or leaving.</summary>
    public int PopupsPending { get; private set; }

    /// <summary>A popup has appeared and the player has not confirmed it yet.</summary>
    public bool AwaitingConfirm { get; protected set; }

    public DataLevelExtended Run => DataLoader.Instance!.CurrentLevel!;
    public GameManager Game => GameManager.Instance!;
    public LevelManager Level => Game.Level!;
    public QuestManager Quests => Game.Quest!;
    public LevelDesigner Script => Scenes.FindFirst<LevelDesigner>()!;
    public TimerUI Timer => Scenes.FindFirst<TimerUI>()!;
    public QuestUI QuestPanel => Scenes.FindFirst<QuestUI>()!;

    // ---------------------------------------------------------------- the player's hands

    /// <summary>
    /// The player's OK on the dialog that is up, as its button's click does it. (The headless harness presses Return
    /// or clicks the button through the host instead.) A toast needs nothing; it goes by itself.
    /// </summary>
    public virtual void ConfirmPopup()
    {
        AwaitingConfirm = false;
        OldestOkButton()?.OnClick.Invoke();
    }

    /// <summary>The OK button of the oldest dialog still waiting for the player, or null.</summary>
    public static Button? OldestOkButton()
    {
        foreach (var dialog in Scenes.Active.FindAll<DialogCanvas>())
            if (dialog.Interactive is { Interactable: true } ok) return ok;
        return null;
    }

    /// <summary>A dock bought: one more dock slot, announced as the dock controller does.</summary>
    public void BuyDock()
    {
        Run.DockSlots += 1;
        Events.InvokeBuilderSlotsChanged(Run.DockSlots);
    }

    /// <summary>One ship payment, as a leaving ship makes it: cash first, then the hub, then the toast.</summary>
    public void ShipPays(int amount)
    {
        Run.AddCash(amount);
        Events.InvokeOnEarnedCash(amount);
        Events.InvokeOnDialogRequest("Received $" + amount + " for shipment", Events.DialogTypes.Toast);
    }

    private void Hear(string entry)
    {
        Heard.Add(entry);
        HeardFrames.Add(GameTime.Frame);
    }

    private sealed class Recorder : Component
    {
        private readonly LevelProbe _p;
        public Recorder(LevelProbe p)
        {
            _p = p;
            WhileEnabled
                .On<Events.LookAt>(h => Events.OnLookAt += h, h => Events.OnLookAt -= h, Look)
                .On<Events.DialogRequest>(h => Events.OnDialogRequest += h, h => Events.OnDialogRequest -= h, Dialog)
                .On<Events.DialogStateChanged>(h => Events.OnDialogStateChanged += h, h => Events.OnDialogStateChanged -= h, State)
                .On<Events.ShowUI>(h => Events.OnShowUI += h, h => Events.OnShowUI -= h, Ui)
                .On<Events.ShipSlotsChanged>(h => Events.OnShipSlotsChanged += h, h => Events.OnShipSlotsChanged -= h, Ship)
                .On<Events.BuilderSlotsChanged>(h => Events.OnBuilderSlotsChanged += h, h => Events.OnBuilderSlotsChanged -= h, Dock)
                .On<Events.ShowTimer>(h => Events.OnShowTimer += h, h => Events.OnShowTimer -= h, Timer)
                .On<Events.EarnedCash>(h => Events.OnEarnedCash += h, h => Events.OnEarnedCash -= h, Cash)
                .On<Events.LevelLoad>(h => Events.OnLevelLoad += h, h => Events.OnLevelLoad -= h, Load);
        }

        private void Look(Events.LookTargets t) => _p.Hear("look " + t);
        private void Dialog(string m, Events.DialogTypes t)
        {
            _p.PopupsPending++;
            _p.Hear((t == Events.DialogTypes.Dialog ? "dialog: " : "toast: ") + m);
        }
        private void State(bool up)
        {
            _p.PopupsUp += up ? 1 : -1;
            if (!up) _p.PopupsPending--;
            _p.AwaitingConfirm = up;
            _p.Hear(up ? "popup up" : "popup gone");
        }
        private void Ui(Events.UITypes t) => _p.Hear("ui " + t);
        private void Ship(int n) => _p.Hear("ship " + n);
        private void Dock(int n) => _p.Hear("dock " + n);
        private void Timer() => _p.Hear("timer");
        private void Cash(int n) => _p.Hear("cash " + n);
        private void Load(int n) => _p.Hear("load " + n);
    }
}
