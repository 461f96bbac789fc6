using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// The one channel through which components tell each other what happened, and the one way to change scenes.
/// </summary>
/// <remarks>
/// Each event is a multicast delegate, which is an immutable list: subscribing appends, unsubscribing removes the
/// last equal entry (same target and method, so a fresh delegate of the same method will do), and a raise calls
/// exactly the entries it read, in order, even if a handler changes the subscriptions meanwhile. The lists belong to
/// the running engine rather than to the process, so parallel test games never hear each other.
/// </remarks>
public static class Events
{
    public enum DialogTypes { Dialog = 0, Toast = 1 }

    public enum LookTargets { Normal = 0, Ship = 1, Sun = 2 }

    public enum UITypes { Dock = 0, Ship = 1 }

    public delegate void EarnedCash(int amount);
    public delegate void DialogRequest(string message, DialogTypes dialogType);
    public delegate void DialogShow(in DialogMessage message, DialogTypes dialogType);
    public delegate void DialogStateChanged(bool visible);
    public delegate void LookAt(LookTargets target);
    public delegate void BuilderSlotsChanged(int count);
    public delegate void ShowUI(UITypes uitype);
    public delegate void ManufacturedItem();
    public delegate void ShipArrived();
    public delegate void ShipSlotsChanged(int count);
    public delegate void RefreshUI();
    public delegate void ShowTimer();
    public delegate void RepairDock();
    public delegate void DestroyBox();
    public delegate void LevelLoad(int level);
    public delegate void ShowScore(int score, Vector3 position);

    private sealed class Lists
    {
        public EarnedCash? OnEarnedCash;
        public DialogRequest? OnDialogRequest;
        public DialogShow? OnDialogShow;
        public DialogStateChanged? OnDialogStateChanged;
        public LookAt? OnLookAt;
        public BuilderSlotsChanged? OnBuilderSlotsChanged;
        public ShowUI? OnShowUI;
        public ManufacturedItem? OnManufacturedItem;
        public ShipArrived? OnShipArrived;
        public ShipSlotsChanged? OnShipSlotsChanged;
        public RefreshUI? OnRefreshUI;
        public ShowTimer? OnShowTimer;
        public RepairDock? OnRepairDock;
        public DestroyBox? OnDestroyBox;
        public LevelLoad? OnLevelLoad;
        public ShowScore? OnShowScore;
    }

    private static Lists L => EngineLocal<Lists>.Value;

    public static event EarnedCash OnEarnedCash
    {
        add => L.OnEarnedCash += value;
        remove => L.OnEarnedCash -= value;
    }

    public static void InvokeOnEarnedCash(int amount) => L.OnEarnedCash?.Invoke(amount);

    public static event DialogRequest OnDialogRequest
    {
        add => L.OnDialogRequest += value;
        remove => L.OnDialogRequest -= value;
    }

    /// <summary>Heard by the presenter, which shows each request; <see cref="OnDialogRequest"/> is for those who only listen.</summary>
    public static event DialogShow OnDialogShow
    {
        add => L.OnDialogShow += value;
        remove => L.OnDialogShow -= value;
    }

    public static void InvokeOnDialogRequest(string message, DialogTypes dialogType)
    {
        var lists = L;
        lists.OnDialogShow?.Invoke(new DialogMessage(message), dialogType);
        lists.OnDialogRequest?.Invoke(message, dialogType);
    }

    /// <summary>
    /// A message with an amount in it (<c>("Received $", 120, " for shipment")</c>): the presenter shows it without a
    /// string; the text is made only when something listens to <see cref="OnDialogRequest"/>.
    /// </summary>
    public static void InvokeOnDialogRequest(string prefix, long number, string suffix, DialogTypes dialogType) =>
        InvokeOnDialogRequest(prefix, number, suffix, dialogType, default);

    /// <summary>
    /// The same with a small <paramref name="note"/> line that a toast shows under the message; listeners of
    /// <see cref="OnDialogRequest"/> get the message alone, word for word.
    /// </summary>
    public static void InvokeOnDialogRequest(string prefix, long number, string suffix, DialogTypes dialogType, ReadOnlyMemory<char> note)
    {
        var lists = L;
        var message = new DialogMessage(prefix, number, suffix, note);
        lists.OnDialogShow?.Invoke(message, dialogType);
        lists.OnDialogRequest?.Invoke(message.ToString(), dialogType);
    }

    /// <summary>Whether anything would show a dialog raised now (the opening scenes have no presenter).</summary>
    public static bool HasDialogListener => L.OnDialogShow is not null || L.OnDialogRequest is not null;

    public static event DialogStateChanged OnDialogStateChanged
    {
        add => L.OnDialogStateChanged += value;
        remove => L.OnDialogStateChanged -= value;
    }

    public static void InvokeOnDialogStateChanged(bool visible) => L.OnDialogStateChanged?.Invoke(visible);

    public static event LookAt OnLookAt
    {
        add => L.OnLookAt += value;
        remove => L.OnLookAt -= value;
    }

    public static void InvokeLookAt(LookTargets target) => L.OnLookAt?.Invoke(target);

    public static event BuilderSlotsChanged OnBuilderSlotsChanged
    {
        add => L.OnBuilderSlotsChanged += value;
        remove => L.OnBuilderSlotsChanged -= value;
    }

    public static void InvokeBuilderSlotsChanged(int count) => L.OnBuilderSlotsChanged?.Invoke(count);

    public static event ShowUI OnShowUI
    {
        add => L.OnShowUI += value;
        remove => L.OnShowUI -= value;
    }

    public static void InvokeShowUI(UITypes uitype) => L.OnShowUI?.Invoke(uitype);

    public static event ManufacturedItem OnManufacturedItem
    {
        add => L.OnManufacturedItem += value;
        remove => L.OnManufacturedItem -= value;
    }

    public static void InvokeManufacturedItem() => L.OnManufacturedItem?.Invoke();

    public static event ShipArrived OnShipArrived
    {
        add => L.OnShipArrived += value;
        remove => L.OnShipArrived -= value;
    }

    public static void InvokeShipArrived() => L.OnShipArrived?.Invoke();

    public static event ShipSlotsChanged OnShipSlotsChanged
    {
        add => L.OnShipSlotsChanged += value;
        remove => L.OnShipSlotsChanged -= value;
    }

    public static void InvokeShipSlotsChanged(int count) => L.OnShipSlotsChanged?.Invoke(count);

    public static event RefreshUI OnRefreshUI
    {
        add => L.OnRefreshUI += value;
        remove => L.OnRefreshUI -= value;
    }

    public static void InvokeOnRefreshUI() => L.OnRefreshUI?.Invoke();

    public static event ShowTimer OnShowTimer
    {
        add => L.OnShowTimer += value;
        remove => L.OnShowTimer -= value;
    }

    public static void InvokeShowTimer() => L.OnShowTimer?.Invoke();

    public static event RepairDock OnRepairDock
    {
        add => L.OnRepairDock += value;
        remove => L.OnRepairDock -= value;
    }

    public static void InvokeOnRepairDock() => L.OnRepairDock?.Invoke();

    public static event DestroyBox OnDestroyBox
    {
        add => L.OnDestroyBox += value;
        remove => L.OnDestroyBox -= value;
    }

    public static void InvokeOnDestroyBox() => L.OnDestroyBox?.Invoke();

    public static event LevelLoad OnLevelLoad
    {
        add => L.OnLevelLoad += value;
        remove => L.OnLevelLoad -= value;
    }

    public static event ShowScore OnShowScore
    {
        add => L.OnShowScore += value;
        remove => L.OnShowScore -= value;
    }

    public static void InvokeShowScore(int score, Vector3 position) => L.OnShowScore?.Invoke(score, position);

    /// <summary>
    /// Changes scene through the current scene's exit transition when it has one (the load starts when the fade
    /// has finished), else at once.
    /// </summary>
    public static void InvokeLevelLoad(int level)
    {
        var transition = Scenes.FindFirst<ISceneExitTransition>();
        if (transition is null)
        {
            StartLevelLoad(level);
            return;
        }
        transition.FadeOut(() => StartLevelLoad(level));
    }

    /// <summary>Asks for the scene (it replaces the current one after this frame), then tells the listeners which scene is coming.</summary>
    public static void StartLevelLoad(int level)
    {
        Scenes.Load(level);
        L.OnLevelLoad?.Invoke(level);
    }
}
