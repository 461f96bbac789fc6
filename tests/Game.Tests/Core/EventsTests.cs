/*
 * Exercises the static Events hub: how subscriptions are counted and removed, what a raise does
 * while handlers change the list, and when a level load is announced. Subscriptions belong to the
 * game that is current on the thread, so a test makes its host before it subscribes or raises. The
 * table-driven test pairs Raises, whose keys are the expected text, with Ear, which turns what it
 * hears into that same text. A new event needs a handler in Ear, an entry in Raises and a new
 * count in the coverage test.
 */
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Core;

public class EventsTests
{
    /// <summary>
    /// Scenes 2 and 5 exist because the tests raise level loads for those numbers. The step means
    /// that the node or component made by scene0 is already there when the caller gets the host.
    /// </summary>
    private static HeadlessHost Host(Action<Scene>? scene0 = null)
    {
        var host = new HeadlessHost(new SceneCatalog().Add(0, scene0 ?? (_ => { })).Add(2, _ => { }).Add(5, _ => { }));
        host.Step();
        return host;
    }

    private sealed class Listener
    {
        public readonly List<int> Heard = new();
        /// <summary>
        /// Naming this method at a subscription makes a new delegate each time; two of them are
        /// equal when both the listener object and the method are the same.
        /// </summary>
        public void Earned(int amount) => Heard.Add(amount);
    }

    [Fact]
    public void Subscriptions_CountDuplicates_AndUnsubscribeRemovesOneEqualEntry()
    {
        using var host = Host();
        var l = new Listener();
        Events.InvokeOnEarnedCash(5); // no subscribers: nothing happens
        Events.OnEarnedCash += l.Earned;
        // The second subscription is kept as its own entry instead of being merged, so one raise
        // of 1 is heard as 1, 1.
        Events.OnEarnedCash += l.Earned;
        Events.InvokeOnEarnedCash(1);
        Assert.Equal(new[] { 1, 1 }, l.Heard);

        // A fresh delegate of the same target and method removes one entry.
        Events.OnEarnedCash -= new Events.EarnedCash(l.Earned);
        Events.InvokeOnEarnedCash(2);
        Assert.Equal(new[] { 1, 1, 2 }, l.Heard);

        // Removing what is not there changes nothing.
        Events.OnEarnedCash -= new Listener().Earned;
        Events.InvokeOnEarnedCash(3);
        Assert.Equal(new[] { 1, 1, 2, 3 }, l.Heard);

        Events.OnEarnedCash -= l.Earned;
        Events.InvokeOnEarnedCash(4);
        // The four entries are 1, 1, 2 and 3; the raise of 4 finds an empty list again.
        Assert.Equal(4, l.Heard.Count);
    }

    [Fact]
    public void Raise_CallsExactlyTheEntriesItRead_WhenHandlersChangeSubscriptions()
    {
        using var host = Host();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void SelfRemoving()
        {
            calls.Add("self");
            Events.OnShipArrived -= SelfRemoving;
            Events.OnShipArrived += Late;
        }
        Events.OnShipArrived += SelfRemoving;
        // Two equal entries are needed here: the first call removes one of them and adds Late
        // while the raise is still running. The second must be called all the same, and neither
        // Late may be heard yet.
        Events.OnShipArrived += SelfRemoving;

        Events.InvokeShipArrived();
        Assert.Equal(new[] { "self", "self" }, calls);

        calls.Clear();
        // Each of the two calls before swapped one SelfRemoving for one Late, so the list now
        // holds Late twice.
        Events.InvokeShipArrived();
        Assert.Equal(new[] { "late", "late" }, calls);
    }

    [Fact]
    public void HandlersOfOneGame_AreNotHeardByAnother()
    {
        using var a = Host();
        var heard = new List<int>();
        // This goes onto the list of a, which is current until the next line makes a second host.
        Events.OnEarnedCash += heard.Add;
        using var b = Host();
        Events.InvokeOnEarnedCash(7); // b is current on this thread now
        Assert.Empty(heard);
        a.Engine.MakeCurrent();
        Events.InvokeOnEarnedCash(8);
        // The 7 was not held back for later: once a is current again, its handler hears just the
        // 8.
        Assert.Equal(new[] { 8 }, heard);
    }

    [Fact]
    public void LevelLoad_WithoutTransition_RequestsAndAnnouncesInTheSameCall_WhileOldSceneStands()
    {
        using var host = Host(s => s.CreateNode("old"));
        // The state is captured inside the handler, since the order is what counts: the request
        // for scene 5 must already be pending while the old node can still be found. Reading it
        // after the call would not prove that.
        var seen = new List<(int level, bool oldStillThere, int pending)>();
        Events.OnLevelLoad += level => seen.Add((level, host.Scene.Find("old") is not null, host.Engine.PendingScene));

        Events.InvokeLevelLoad(5);
        Assert.Equal(new[] { (5, true, 5) }, seen);
        // The scene change itself waits for this step; the raise only requested it.
        host.Step();
        Assert.Equal(5, Scenes.Current);
        Assert.Null(host.Scene.Find("old"));
    }

    /// <summary>
    /// Keeps the done callback instead of calling it, so that the test decides when the fade ends.
    /// </summary>
    private sealed class FakeFade : Component, ISceneExitTransition
    {
        public Action? Pending;
        public void FadeOut(Action done) => Pending = done;
    }

    [Fact]
    public void LevelLoad_WithTransition_WaitsForTheFadeToFinish()
    {
        FakeFade fade = null!;
        // The scene builder runs inside Host, so fade is set before the first use below.
        using var host = Host(s => fade = s.CreateNode("camera").Add(new FakeFade()));
        var levels = new List<int>();
        Events.OnLevelLoad += levels.Add;

        Events.InvokeLevelLoad(2);
        // Three frames pass to show that time alone does not end the wait: with the callback still
        // held, neither the announcement nor the scene change happens.
        host.Step(3);
        Assert.Empty(levels);
        Assert.Equal(0, Scenes.Current);

        // Finishing the fade announces the level inside this call, but the scene is current only
        // after the next step.
        fade.Pending!();
        Assert.Equal(new[] { 2 }, levels);
        host.Step();
        Assert.Equal(2, Scenes.Current);
    }

    /// <summary>Hears all sixteen events, each as its name and arguments.</summary>
    private sealed class Ear
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// One removal for each subscription, holding the very delegate that was added.
        /// </summary>
        private readonly List<Action> _leave = new();

        /// <summary>
        /// Subscribes to the lists of the current game, so a host must exist first. The texts made
        /// here are compared whole with the keys of Raises, so a changed format must be changed in
        /// both places.
        /// </summary>
        public Ear()
        {
            Events.EarnedCash earnedCash = a => Heard.Add($"EarnedCash {a}");
            Events.OnEarnedCash += earnedCash;
            _leave.Add(() => Events.OnEarnedCash -= earnedCash);
            Events.DialogRequest dialogRequest = (m, t) => Heard.Add($"DialogRequest {m} {t}");
            Events.OnDialogRequest += dialogRequest;
            _leave.Add(() => Events.OnDialogRequest -= dialogRequest);
            // The message is turned into text within the call, so nothing passed by reference is
            // kept. HasNumber is written too, to tell a plain request (False) from one built
            // around a number (True).
            Events.DialogShow dialogShow = (in DialogMessage m, Events.DialogTypes t) => Heard.Add($"DialogShow {m} {m.HasNumber} {t}");
            Events.OnDialogShow += dialogShow;
            _leave.Add(() => Events.OnDialogShow -= dialogShow);
            Events.DialogStateChanged dialogStateChanged = v => Heard.Add($"DialogStateChanged {v}");
            Events.OnDialogStateChanged += dialogStateChanged;
            _leave.Add(() => Events.OnDialogStateChanged -= dialogStateChanged);
            Events.LookAt lookAt = t => Heard.Add($"LookAt {t}");
            Events.OnLookAt += lookAt;
            _leave.Add(() => Events.OnLookAt -= lookAt);
            Events.BuilderSlotsChanged builderSlotsChanged = c => Heard.Add($"BuilderSlotsChanged {c}");
            Events.OnBuilderSlotsChanged += builderSlotsChanged;
            _leave.Add(() => Events.OnBuilderSlotsChanged -= builderSlotsChanged);
            Events.ShowUI showUI = u => Heard.Add($"ShowUI {u}");
            Events.OnShowUI += showUI;
            _leave.Add(() => Events.OnShowUI -= showUI);
            Events.ManufacturedItem manufacturedItem = () => Heard.Add("ManufacturedItem");
            Events.OnManufacturedItem += manufacturedItem;
            _leave.Add(() => Events.OnManufacturedItem -= manufacturedItem);
            Events.ShipArrived shipArrived = () => Heard.Add("ShipArrived");
            Events.OnShipArrived += shipArrived;
            _leave.Add(() => Events.OnShipArrived -= shipArrived);
            Events.ShipSlotsChanged shipSlotsChanged = c => Heard.Add($"ShipSlotsChanged {c}");
            Events.OnShipSlotsChanged += shipSlotsChanged;
            _leave.Add(() => Events.OnShipSlotsChanged -= shipSlotsChanged);
            Events.RefreshUI refreshUI = () => Heard.Add("RefreshUI");
            Events.OnRefreshUI += refreshUI;
            _leave.Add(() => Events.OnRefreshUI -= refreshUI);
            Events.ShowTimer showTimer = () => Heard.Add("ShowTimer");
            Events.OnShowTimer += showTimer;
            _leave.Add(() => Events.OnShowTimer -= showTimer);
            Events.RepairDock repairDock = () => Heard.Add("RepairDock");
            Events.OnRepairDock += repairDock;
            _leave.Add(() => Events.OnRepairDock -= repairDock);
            Events.DestroyBox destroyBox = () => Heard.Add("DestroyBox");
            Events.OnDestroyBox += destroyBox;
            _leave.Add(() => Events.OnDestroyBox -= destroyBox);
            Events.LevelLoad levelLoad = l => Heard.Add($"LevelLoad {l}");
            Events.OnLevelLoad += levelLoad;
            _leave.Add(() => Events.OnLevelLoad -= levelLoad);
            // The coordinates are written one by one, which keeps the text at 40 1 2 3 whatever
            // format the vector type itself would use.
            Events.ShowScore showScore = (sc, at) => Heard.Add($"ShowScore {sc} {at.X} {at.Y} {at.Z}");
            Events.OnShowScore += showScore;
            _leave.Add(() => Events.OnShowScore -= showScore);
        }

        /// <summary>Unsubscribes every handler.</summary>
        public void Leave() => _leave.ForEach(a => a());
    }

    /// <summary>
    /// Each key is the exact text Ear must hear, with several events joined by " + " in the order
    /// they arrive; each value is the raise that causes it. The two dialog entries reach the same
    /// two events in different ways, which is why sixteen entries match sixteen events.
    /// </summary>
    private static readonly Dictionary<string, Action> Raises = new()
    {
        ["EarnedCash 17"] = () => Events.InvokeOnEarnedCash(17),
        // A request reaches the presenter's list and the listeners' list, a numbered one with its text made for the latter.
        ["DialogShow hello False Toast + DialogRequest hello Toast"] = () => Events.InvokeOnDialogRequest("hello", Events.DialogTypes.Toast),
        ["DialogShow Received $-5 for it True Dialog + DialogRequest Received $-5 for it Dialog"] =
            () => Events.InvokeOnDialogRequest("Received $", -5, " for it", Events.DialogTypes.Dialog),
        ["DialogStateChanged True"] = () => Events.InvokeOnDialogStateChanged(true),
        ["LookAt Sun"] = () => Events.InvokeLookAt(Events.LookTargets.Sun),
        ["BuilderSlotsChanged 3"] = () => Events.InvokeBuilderSlotsChanged(3),
        ["ShowUI Ship"] = () => Events.InvokeShowUI(Events.UITypes.Ship),
        ["ManufacturedItem"] = Events.InvokeManufacturedItem,
        ["ShipArrived"] = Events.InvokeShipArrived,
        ["ShipSlotsChanged 2"] = () => Events.InvokeShipSlotsChanged(2),
        ["RefreshUI"] = Events.InvokeOnRefreshUI,
        ["ShowTimer"] = Events.InvokeShowTimer,
        ["RepairDock"] = Events.InvokeOnRepairDock,
        ["DestroyBox"] = Events.InvokeOnDestroyBox,
        ["LevelLoad 2"] = () => Events.InvokeLevelLoad(2),
        ["ShowScore 40 1 2 3"] = () => Events.InvokeShowScore(40, new System.Numerics.Vector3(1, 2, 3)),
    };

    /// <summary>
    /// The theory receives the keys and looks the action up again, so a test case is named by a
    /// plain string.
    /// </summary>
    public static TheoryData<string> RaiseNames => new(Raises.Keys);

    [Theory]
    [MemberData(nameof(RaiseNames))]
    public void EachRaise_ReachesItsOwnListOnly_WithItsArguments(string heard)
    {
        using var host = Host();
        var ear = new Ear();
        Raises[heard]();
        // Comparing the whole list also proves that no other event fired. A dialog key splits into
        // two texts, DialogShow first and DialogRequest second.
        Assert.Equal(heard.Split(" + "), ear.Heard);

        // Unsubscribing takes the handler off that list again.
        ear.Leave();
        Raises[heard]();
        // A handler left behind would raise the count: a dialog raise would go from two entries to
        // three or four.
        Assert.Equal(heard.Split(" + ").Length, ear.Heard.Count);
    }

    [Fact]
    public void TheTableCoversEveryEvent()
    {
        // Reflection counts the public events, so adding one fails here until the expected number
        // and the table are brought up to date.
        int events = typeof(Events).GetEvents().Length;
        Assert.Equal(16, events);
        Assert.Equal(events, Raises.Count);
    }
}
