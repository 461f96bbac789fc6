using System.Globalization;
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Scripting;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Robustness.Bot;

/// <summary>
/// A deliberate player for the level scene. It looks at the screen's contents (dialogs, the purchase buttons and
/// their price labels, the docks, the ships in their bays with their stay gauges, the crates, the cash and the
/// objectives) and acts only through the host's input, as a player's hands would: Return or a click on OK for a
/// dialog, clicks on the purchase buttons, taps on docks, drags of crates onto open holds.
/// </summary>
/// <remarks>
/// One call of <see cref="Act"/> makes at most one move and runs the frames that move takes (a tap is two frames,
/// a drag a few more); when there is nothing worth doing it returns false and the caller runs a frame.
/// Policy, in order of priority:
/// <list type="number">
/// <item>Confirm the oldest dialog once it has fully appeared.</item>
/// <item>Answer the wandering trader: play its card game (and pick a card) only when the cash is plentiful, else
/// decline; its panel covers the floor while it waits for an answer.</item>
/// <item>Drag the crate nearest the sun onto the most paying ship that will stay long enough to take it.</item>
/// <item>Buy what the objectives still ask for, then more ship bays and docks while the cash keeps a reserve.</item>
/// <item>Keep a dock open only while a ship is there or on its way to take its crates (or always, when the level
/// asks for broken crates), since every crate packed costs cash.</item>
/// </list>
/// </remarks>
public sealed class LevelBot
{
    /// <summary>Game seconds a dialog has been on screen before the bot reads it as fully shown and confirms it.</summary>
    public const float ReadSeconds = ShowDialog.AnimationSeconds + 0.1f;

    /// <summary>Game seconds a ship must still stay for a crate dragged onto it now (the drag and the settle).</summary>
    public const float DragMarginSeconds = 1.0f;

    /// <summary>Frames a drag takes from press to release.</summary>
    public int DragFrames { get; set; } = 8;

    /// <summary>Confirm every other dialog by a click on its OK button rather than Return.</summary>
    public bool AlternateOkClicks { get; set; } = true;

    /// <summary>Where to write each move, for a look at how a level went; null for none.</summary>
    public TextWriter? Trace { get; set; }

    public int Confirms { get; private set; }
    public int Drags { get; private set; }
    public int DockPurchases { get; private set; }
    public int ShipPurchases { get; private set; }
    public int DockTaps { get; private set; }

    private readonly HeadlessHost _host;
    private readonly Dictionary<DialogCanvas, double> _dialogSeen = new();
    private readonly List<DialogCanvas> _dialogs = new();
    private readonly List<Button> _buttons = new();
    private readonly List<Text> _labels = new();
    private readonly List<Box> _crates = new();
    private readonly List<Maker> _docks = new();
    private readonly List<TruckHolder> _bays = new();
    private readonly Dictionary<Box, int> _dragTries = new();
    private readonly Dictionary<Truck, double> _shipSeen = new();
    private Scene? _scene;
    private double _nextDockDecision;

    // The bot's own choices draw from their own sequence, so that they leave the game's random numbers alone.
    private readonly Random _random;

    public LevelBot(HeadlessHost host, int seed = 1)
    {
        _host = host;
        _random = new Random(seed);
    }

    private Scene Scene => _host.Scene;
    private static double Now => GameTime.Time;

    /// <summary>Cash as the player reads it (the working record, which the HUD's counter rolls toward).</summary>
    private static int Cash => DataLoader.Instance?.CurrentLevel?.Cash ?? 0;

    /// <summary>Makes one move if one is worth making; false when it did nothing (run a frame then).</summary>
    public bool Act()
    {
        if (Scene.Number != LevelScene.Number) return false;
        if (!ReferenceEquals(_scene, Scene))
        {
            _scene = Scene;
            _dialogSeen.Clear();
            _dragTries.Clear();
            _shipSeen.Clear();
            // Nothing of the scene before may stay reachable from the bot.
            _crates.Clear();
            _docks.Clear();
            _bays.Clear();
            _buttons.Clear();
            _labels.Clear();
            _answered = null;
            _nextDockDecision = 0;
        }
        // The pause menu is no place to play from; resume if something put it up.
        if (GameManager.Instance is { IsPaused: true })
        {
            _host.PressKey(Key.Escape);
            _host.Step();
            return true;
        }
        // Ships are watched from the moment they show, to judge their stay by how fast their gauges fill.
        foreach (var bay in Bays()) StayLeft(bay);
        if (ConfirmDialog()) return true;
        if (DialogsWaiting > 0) return false;
        if (AnswerTrader()) return true;
        if (DragCrate()) return true;
        if (Buy()) return true;
        if (ManageDocks()) return true;
        return false;
    }

    private void Note(string what) =>
        Trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Now,8:0.00}  ${Cash,6}  {what}"));

    // ---------------------------------------------------------------- dialogs

    private int DialogsWaiting
    {
        get
        {
            int n = 0;
            foreach (var d in _dialogs) if (Waiting(d)) n++;
            return n;
        }
    }

    private static bool Waiting(DialogCanvas d) =>
        !d.Node.IsGone && d.IsActiveAndEnabled && d.Interactive is { Interactable: true, Enabled: true };

    private bool ConfirmDialog()
    {
        _dialogs.Clear();
        Scene.Root.GetComponentsInChildren(_dialogs);
        DialogCanvas? oldest = null;
        foreach (var d in _dialogs)
        {
            if (!Waiting(d)) continue;
            if (!_dialogSeen.TryGetValue(d, out double seen)) _dialogSeen[d] = seen = Now;
            if (oldest is null && Now - seen >= ReadSeconds) oldest = d;
        }
        if (_dialogSeen.Count > 8) Forget(_dialogSeen, d => d.Node.IsGone);
        if (oldest is null) return false;
        Confirms++;
        Note("confirm \"" + (oldest.Node.GetComponentInChildren<Text>()?.Content ?? "") + "\"");
        if (AlternateOkClicks && Confirms % 2 == 0 && _host.Click(oldest.Interactive!.Node)) return true;
        _host.PressKey(Key.Return);
        _host.Step();
        return true;
    }

    private static void Forget<T>(Dictionary<T, double> map, Func<T, bool> gone) where T : notnull
    {
        var dead = new List<T>();
        foreach (var key in map.Keys) if (gone(key)) dead.Add(key);
        foreach (var key in dead) map.Remove(key);
    }

    // ---------------------------------------------------------------- the floor as seen

    private List<TruckHolder> Bays()
    {
        _bays.Clear();
        Scene.Root.GetComponentsInChildren(_bays);
        return _bays;
    }

    private List<Maker> ShownDocks()
    {
        _docks.Clear();
        Scene.Root.GetComponentsInChildren(_docks);
        for (int i = _docks.Count - 1; i >= 0; i--)
        {
            var m = _docks[i];
            // Still sliding in from under the roof: not there yet for the player.
            if (!m.IsShown || Vector3.DistanceSquared(m.Node.Position, m.MakerOpen) > 0.01f) _docks.RemoveAt(i);
        }
        return _docks;
    }

    /// <summary>
    /// Game seconds the bay's ship will stay on, read as a player would off its stay gauge: the share it has filled
    /// since the ship was first seen, and how fast it fills. 0 when the ship is not there to take crates.
    /// </summary>
    private float StayLeft(TruckHolder bay)
    {
        if (bay.Available || bay.Ship is not { IsLeaving: false } ship || bay.Filler is not { } gauge) return 0f;
        if (!_shipSeen.TryGetValue(ship, out double seen))
        {
            _shipSeen[ship] = seen = Now;
            if (_shipSeen.Count > 8) Forget(_shipSeen, t => t.Node.IsGone || t.IsLeaving);
        }
        float fill = gauge.FillAmount, watched = (float)(Now - seen);
        // Too little on the gauge to judge its pace: count on the shortest stay.
        if (fill < 0.05f || watched < 0.5f) return TruckHolder.MinStaySeconds * (1f - fill) - watched;
        return watched * (1f - fill) / fill;
    }

    /// <summary>A ship with its lid open that will still be there after a drag.</summary>
    private bool Taking(TruckHolder bay) =>
        bay.Ship is { Ready: true, IsLeaving: false, BoxHolder: not null } && StayLeft(bay) > DragMarginSeconds;

    /// <summary>The open hold that pays most per crate, the longest-staying of those.</summary>
    private TruckHolder? BestHold()
    {
        TruckHolder? best = null;
        foreach (var bay in Bays())
        {
            if (!bay.Node.ActiveInScene || !Taking(bay)) continue;
            if (best is null || bay.Ship!.TruckSize > best.Ship!.TruckSize ||
                (bay.Ship!.TruckSize == best.Ship!.TruckSize && StayLeft(bay) > StayLeft(best)))
                best = bay;
        }
        return best;
    }

    /// <summary>A crate set loose on the field, free to be dragged.</summary>
    private bool Loose(Box box)
    {
        if (box.IsStowed || box.IsBreaking || box.Part is not { } part || !part.ActiveInScene) return false;
        if (box.Node.Parent != Scene.Root) return false; // still in a gripper
        return part.GetComponent<MouseCollect>() is { IsActiveAndEnabled: true };
    }

    // ---------------------------------------------------------------- the trader

    /// <summary>Cash above which the bot pays for the trader's card game; it returns less than it costs on average.</summary>
    public int TraderCashFloor { get; set; } = 600;

    public int TraderGames { get; private set; }

    private TraderEvent? _answered;

    private bool AnswerTrader()
    {
        _buttons.Clear();
        Scene.Root.GetComponentsInChildren(_buttons);
        Button? yes = null, no = null, card = null;
        int cards = 0;
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || _host.Engine.Ui.ScreenCenterOf(b.Node) is null) continue;
            var label = b.Node.GetComponentInChildren<Text>()?.Content ?? "";
            if (label.StartsWith("Deal me in", StringComparison.Ordinal)) yes = b;
            else if (label.StartsWith("No thanks", StringComparison.Ordinal)) no = b;
            else if (label == "?" && _random.Next(++cards) == 0) card = b; // a blind pick, uniformly among the backs
        }
        _buttons.Clear();
        if (card is not null)
        {
            Note("pick a trader's card");
            return _host.Click(card.Node);
        }
        if (yes is null || no is null) return false;
        // The offer's buttons stay up for a moment after an answer; one answer per trader.
        var trader = yes.Node.GetComponentInParent<TraderEvent>();
        if (trader is not null && ReferenceEquals(trader, _answered)) return false;
        _answered = trader;
        bool play = Cash >= TraderCashFloor;
        if (play) TraderGames++;
        Note(play ? "play the trader's card game" : "decline the trader");
        return _host.Click((play ? yes : no).Node);
    }

    // ---------------------------------------------------------------- crates

    /// <summary>Whether a press at the window point reaches the floor, not a panel or a button over it.</summary>
    private bool OnFloor(Vector2 point) => _host.Engine.Ui.HitTest(point) is null;

    private bool DragCrate()
    {
        // Breaking crates is the objective: let them burn, as long as the cash holds up well.
        if (WantsBrokenCrates && Cash >= 200) return false;
        var bay = BestHold();
        if (bay is null) return false;
        _crates.Clear();
        Scene.Root.GetComponentsInChildren(_crates);
        Box? pick = null;
        float pickZ = float.MaxValue;
        foreach (var box in _crates)
        {
            if (!Loose(box)) continue;
            var at = box.Part!.Position;
            if (_dragTries.TryGetValue(box, out int tries) && tries >= 3) continue;
            if (_host.ScreenPointOf(at) is not { } seen || !OnFloor(seen)) continue;
            // Nearest the sun first: it has the least time left.
            if (at.Z < pickZ)
            {
                pick = box;
                pickZ = at.Z;
            }
        }
        _crates.Clear();
        if (pick is null) return false;
        // Only crates still on the field are remembered: a gone crate must not be kept alive by the bot.
        if (_dragTries.Count > 16) Forget(_dragTries);
        _dragTries[pick] = _dragTries.GetValueOrDefault(pick) + 1;

        var from = _host.ScreenPointOf(pick.Part!.Position);
        var hold = bay.Ship!.BoxHolder!.Position;
        // The drag moves the crate to where the pointer's ray meets the play plane, keeping its own height.
        var to = _host.ScreenPointOf(new Vector3(hold.X, 0f, hold.Z));
        if (from is null || to is null) return false;
        _host.Drag(from.Value, to.Value, DragFrames);
        Drags++;
        if (pick.IsStowed || pick.Node.IsGone) _dragTries.Remove(pick);
        return true;
    }

    private static void Forget(Dictionary<Box, int> tries)
    {
        var dead = new List<Box>();
        foreach (var b in tries.Keys) if (b.Node.IsGone || b.IsStowed) dead.Add(b);
        foreach (var b in dead) tries.Remove(b);
    }

    // ---------------------------------------------------------------- purchases

    private readonly record struct Offer(Button Button, int Price);

    /// <summary>The purchase button whose title mentions <paramref name="word"/>, fully shown, with its price read off its label.</summary>
    private Offer? FindOffer(string word)
    {
        _buttons.Clear();
        Scene.Root.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || b.Node.LocalScale.X < 0.999f) continue;
            if (_host.Engine.Ui.ScreenCenterOf(b.Node) is null) continue;
            _labels.Clear();
            b.Node.GetComponentsInChildren(_labels);
            bool match = false;
            int price = -1;
            foreach (var l in _labels)
            {
                var text = l.Content;
                if (text.StartsWith('$') && int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int p)) price = p;
                else if (text.Contains(word, StringComparison.OrdinalIgnoreCase) && text.Contains("Buy", StringComparison.OrdinalIgnoreCase)) match = true;
            }
            if (match && price >= 0) return new Offer(b, price);
        }
        return null;
    }

    private int Target(QuestTask.QuestTypes type)
    {
        int target = 0;
        if (GameManager.Instance?.Quest is { } quests)
            foreach (var q in quests.Quests)
                if (q.Quest == type && !q.Completed) target = Math.Max(target, q.Target);
        return target;
    }

    private bool WantsBrokenCrates => Target(QuestTask.QuestTypes.Destroy) > 0;

    /// <summary>Cash below which packing would risk going under before the next payment: a crate from every dock, and a fee.</summary>
    private static int PackingFloor(int docks) => 2 * Math.Max(1, docks) + 6;

    /// <summary>Cash kept back after a purchase that no objective asks for: a few crates' packing and the fees.</summary>
    private int Reserve(int docks) => 40 + 20 * docks;

    private bool Buy()
    {
        var run = DataLoader.Instance?.CurrentLevel;
        if (run is null) return false;
        int docks = run.DockSlots, bays = run.ShipSlots, cash = Cash;

        var ship = FindOffer("ship");
        var dock = FindOffer("dock");

        // What the objectives ask for comes first, as long as the purchase leaves the cash above zero.
        int floor = PackingFloor(docks);
        if (ship is { } s && bays < Target(QuestTask.QuestTypes.Ships) && cash - s.Price >= floor) return Press(s, ref _shipBuys);
        if (dock is { } d && docks < Target(QuestTask.QuestTypes.Docks) && cash - d.Price >= floor) return Press(d, ref _dockBuys);

        // Beyond that: a first dock always (it is free); then keep about as many bays as docks, bays first,
        // since a ship takes every crate it is given and more bays mean fewer crates wasted.
        if (dock is { } d0 && docks == 0 && cash >= d0.Price) return Press(d0, ref _dockBuys);
        if (ship is { } s1 && bays <= docks && cash - s1.Price >= Reserve(docks)) return Press(s1, ref _shipBuys);
        if (dock is { } d1 && docks < bays && cash - d1.Price >= Reserve(docks + 1)) return Press(d1, ref _dockBuys);
        return false;
    }

    private int _dockBuys, _shipBuys;

    private bool Press(Offer offer, ref int counter)
    {
        counter++;
        Note($"buy {offer.Button.Node.Name} at ${offer.Price} with ${Cash}");
        DockPurchases = _dockBuys;
        ShipPurchases = _shipBuys;
        return _host.Click(offer.Button.Node);
    }

    // ---------------------------------------------------------------- docks

    private bool ManageDocks()
    {
        if (Now < _nextDockDecision) return false;
        var docks = ShownDocks();
        if (docks.Count == 0) return false;
        // With no ship bay at all there is nothing to sell to, and packing is the one way forward (the tutorial
        // waits for a packed crate before it opens a bay).
        bool noBays = (DataLoader.Instance?.CurrentLevel?.ShipSlots ?? 0) == 0;
        bool want = (WantsBrokenCrates || noBays || ShipComing()) && Cash >= PackingFloor(docks.Count);
        foreach (var m in docks)
        {
            if (m.OpenState == want) continue;
            // A press on the dock's roof: nothing stands between it and the camera there.
            var at = _host.ScreenPointOf(m.Node.Position + new Vector3(0f, LevelScene.DockSize.Y * 0.5f, 0f));
            if (at is null) continue;
            Note($"{(want ? "open" : "close")} {m.Node.Name}");
            _host.Tap(at.Value);
            DockTaps++;
            // Do not flap a door open and shut from one frame to the next.
            _nextDockDecision = Now + 0.5;
            return true;
        }
        return false;
    }

    /// <summary>Game seconds from opening a dock to its first crate coming loose (packing, then the robot's swing out).</summary>
    private static float FirstCrateSeconds => 3f / Maker.SpeedFactor() + 1.2f;

    /// <summary>Whether a ship is, or will be, in a bay to take a crate packed from now on.</summary>
    private bool ShipComing()
    {
        foreach (var bay in Bays())
        {
            if (!bay.Node.ActiveInScene || bay.Ship is not { IsLeaving: false }) continue;
            if (StayLeft(bay) > FirstCrateSeconds * 0.5f + DragMarginSeconds) return true;
        }
        // No ship is in to take what it packs: a shut dock costs nothing.
        return false;
    }
}
