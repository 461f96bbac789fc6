using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// The timeline runner: plays a level's steps one after another and listens on the event hub for what releases
/// each next step.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="number">
/// <item>A step is current from the moment it starts (<see cref="ReadyTimeline"/> takes it off the list), not from
/// when its message appears. The release test looks only at the current step's <see cref="TimelineObject.WaitFor"/>
/// when the happening occurs, so a happening during a step's own waits releases the next step at once; both
/// routines then run side by side and each performs its own game event when its waits end.</item>
/// <item>Only a wait handler starts the next step; a step's routine never does.</item>
/// <item>All waits are in game time: a dialog slows them to a tenth, the pause stops them. A delay of 0 goes on at
/// the next frame in which game time moves.</item>
/// <item>The cash counter <c>_lastAmount</c> is never reset when a step starts: the game event
/// <see cref="TimelineObject.EventTypes.EarnCash"/> sets it to the level cash, and payments add to it only while the
/// current step waits for <see cref="TimelineObject.WaitEvents.EarnCash"/>.</item>
/// <item>Subscribed to the hub while enabled, so the handlers are in place before any first frame of the scene.</item>
/// </list>
/// </remarks>
public class LevelSystem : Component
{
    /// <summary>The steps not yet started, in order. Steps stored here at design time play before the script's own.</summary>
    public List<TimelineObject> TimelineObjects = new();

    private TimelineObject? _last;
    private int _lastAmount;
    private int _objectivesInFlight;

    /// <summary>Steps whose routine has started and not yet reached its game event, in the order they started.</summary>
    private readonly List<(TimelineObject Step, Routine Routine)> _unfinished = new();

    /// <summary>A step has opened play: the purchase buttons, the timer or the controls.</summary>
    private bool _playOpened;

    /// <summary>A skip is performing the opening's events; the objectives still to come count as pending meanwhile.</summary>
    private bool _skipping;

    private static readonly Func<bool> GameTimeMoved = () => GameTime.Delta > 0f;

    public LevelSystem()
    {
        WhileEnabled
            .On<Events.DialogStateChanged>(h => Events.OnDialogStateChanged += h, h => Events.OnDialogStateChanged -= h, DialogStateChanged)
            .On<Events.BuilderSlotsChanged>(h => Events.OnBuilderSlotsChanged += h, h => Events.OnBuilderSlotsChanged -= h, BuilderSlotsChanged)
            .On<Events.ManufacturedItem>(h => Events.OnManufacturedItem += h, h => Events.OnManufacturedItem -= h, ManufacturedItem)
            .On<Events.ShipArrived>(h => Events.OnShipArrived += h, h => Events.OnShipArrived -= h, ShipArrived)
            .On<Events.EarnedCash>(h => Events.OnEarnedCash += h, h => Events.OnEarnedCash -= h, EarnedCash);
    }

    /// <summary>The step most recently started, or null before the first one.</summary>
    public TimelineObject? Current => _last;

    /// <summary>The cash counter of the wait <see cref="TimelineObject.WaitEvents.EarnCash"/>, in dollars.</summary>
    public int CashCounter => _lastAmount;

    /// <summary>
    /// True while the script still has an objective to add: a step that adds one is waiting in the list, or has
    /// started and not yet reached its game event. The quest list holds its success back meanwhile, so a level is
    /// not won on its first objectives before the rest have been set.
    /// </summary>
    public bool ObjectivesPending
    {
        get
        {
            if (_objectivesInFlight > 0 || _skipping) return true;
            foreach (var step in TimelineObjects)
                if (AddsObjective(step)) return true;
            return false;
        }
    }

    private static bool AddsObjective(TimelineObject step) => step.TimelineExecuteEvent is
        TimelineObject.EventTypes.AddCashQuest or TimelineObject.EventTypes.AddDockQuest or
        TimelineObject.EventTypes.AddShipQuest or TimelineObject.EventTypes.AddDestroyQuest;

    protected override void OnFirstFrame() => ReadyTimeline();

    protected override void OnFrame() => CheckCashAdvance();

    /// <summary>Makes the first waiting step current and starts playing it; with no step left, current becomes none.</summary>
    public void ReadyTimeline()
    {
        _last = TimelineObjects.Count > 0 ? TimelineObjects[0] : null;
        if (_last is null) return;
        TimelineObjects.RemoveAt(0);
        // A step's routine always waits before its game event, so it is unfinished as it starts.
        _unfinished.Add((_last, StartRoutine(ProcessTimeline(_last))));
    }

    /// <summary>
    /// True while the level's opening can be skipped: what is left of its script is messages the player only reads
    /// (every step left waits for a dialog) and none of it has opened play yet. A script that waits for the player
    /// to do something (the tutorial's) is never skipped.
    /// </summary>
    public bool CanSkipIntro
    {
        get
        {
            if (_playOpened || (_unfinished.Count == 0 && TimelineObjects.Count == 0)) return false;
            for (int i = 0; i < _unfinished.Count; i++)
                if (_unfinished[i].Step.WaitFor != TimelineObject.WaitEvents.Dialog) return false;
            for (int i = 0; i < TimelineObjects.Count; i++)
                if (TimelineObjects[i].WaitFor != TimelineObject.WaitEvents.Dialog) return false;
            return true;
        }
    }

    /// <summary>
    /// Jumps to where the opening would have ended: every step not yet done performs its game event now, in the
    /// script's order (cash, objectives, controls, timer, ship bays), none of them shows its message, and the camera
    /// turns to the last step's view. The script is then over, as if its last step had been released. False (and
    /// nothing changes) when the opening cannot be skipped. Messages already up are the caller's to put away.
    /// </summary>
    public bool SkipIntro()
    {
        if (!CanSkipIntro) return false;
        var steps = new List<TimelineObject>(_unfinished.Count + TimelineObjects.Count);
        foreach (var (step, routine) in _unfinished)
        {
            StopRoutine(routine);
            steps.Add(step);
        }
        _unfinished.Clear();
        steps.AddRange(TimelineObjects);
        TimelineObjects.Clear();
        if (steps.Count == 0) return false;
        _last = steps[^1];
        Log.Info("Skipping the level's opening: " + steps.Count + " steps");
        Events.InvokeLookAt(_last.LookTarget);
        _skipping = true;
        try
        {
            foreach (var step in steps) Finish(step);
        }
        finally
        {
            _skipping = false;
        }
        return true;
    }

    private void Finish(TimelineObject step)
    {
        for (int i = 0; i < _unfinished.Count; i++)
            if (ReferenceEquals(_unfinished[i].Step, step))
            {
                _unfinished.RemoveAt(i);
                break;
            }
        if (step.TimelineExecuteEvent is TimelineObject.EventTypes.EnableAll or TimelineObject.EventTypes.EnableTimeline
            or TimelineObject.EventTypes.ShowDockUI or TimelineObject.EventTypes.ShowShipUI or TimelineObject.EventTypes.EnableTruck)
            _playOpened = true;
        SubEvent(step);
    }

    /// <summary>Starts the next step if one is left; otherwise the script is over and the final step stays current.</summary>
    public void StartProcess()
    {
        if (TimelineObjects.Count > 0) ReadyTimeline();
    }

    /// <summary>Plays one step: wait, camera target, wait, message, wait, game event. Ends there.</summary>
    public IEnumerator<Wait> ProcessTimeline(TimelineObject timelineObject)
    {
        bool objective = AddsObjective(timelineObject);
        if (objective) _objectivesInFlight++;
        try
        {
            yield return Pause(timelineObject.BeforeEventDelay);
            Events.InvokeLookAt(timelineObject.LookTarget);
            yield return Pause(timelineObject.BeforeDialogDelay);
            if (!string.IsNullOrEmpty(timelineObject.Message))
                Events.InvokeOnDialogRequest(timelineObject.Message, Events.DialogTypes.Dialog);
            yield return Pause(timelineObject.AfterDialogDelay);
            Finish(timelineObject);
        }
        finally
        {
            // Also when the routine is stopped with its component: a runner that is gone adds nothing more.
            if (objective) _objectivesInFlight--;
        }
    }

    // Wait.Seconds(0) would go on at the next frame even at game speed 0; a paused game must hold every step.
    private static Wait Pause(float seconds) => seconds > 0f ? Wait.Seconds(seconds) : Wait.Until(GameTimeMoved);

    /// <summary>Performs the step's game event.</summary>
    public void SubEvent(TimelineObject timelineObject)
    {
        var run = DataLoader.Instance?.CurrentLevel;
        switch (timelineObject.TimelineExecuteEvent)
        {
            case TimelineObject.EventTypes.ShowDockUI:
                Events.InvokeShowUI(Events.UITypes.Dock);
                break;
            case TimelineObject.EventTypes.ShowShipUI:
                Events.InvokeShowUI(Events.UITypes.Ship);
                break;
            case TimelineObject.EventTypes.EnableTruck:
                OpenShipBay(run);
                break;
            case TimelineObject.EventTypes.StartingCash:
                // Handed-out cash, not earned: deliberately no OnEarnedCash, so cash objectives do not count it.
                run?.AddCash(timelineObject.Amount);
                break;
            case TimelineObject.EventTypes.NextLevel:
                Events.InvokeLevelLoad(timelineObject.Amount);
                break;
            case TimelineObject.EventTypes.Success:
                GameManager.Instance?.ShowSuccess();
                break;
            case TimelineObject.EventTypes.EarnCash:
                if (run is not null) _lastAmount = run.Cash;
                break;
            case TimelineObject.EventTypes.EnableTimeline:
                Events.InvokeShowTimer();
                break;
            case TimelineObject.EventTypes.AddCashQuest:
                AddQuest(QuestTask.QuestTypes.Cash, timelineObject.Amount);
                break;
            case TimelineObject.EventTypes.EnableAll:
                Events.InvokeShowUI(Events.UITypes.Dock);
                Events.InvokeShowUI(Events.UITypes.Ship);
                Events.InvokeShowTimer();
                OpenShipBay(run);
                break;
            case TimelineObject.EventTypes.AddDockQuest:
                AddQuest(QuestTask.QuestTypes.Docks, timelineObject.Amount);
                break;
            case TimelineObject.EventTypes.AddShipQuest:
                AddQuest(QuestTask.QuestTypes.Ships, timelineObject.Amount);
                break;
            case TimelineObject.EventTypes.AddDestroyQuest:
                AddQuest(QuestTask.QuestTypes.Destroy, timelineObject.Amount);
                break;
            // None, MakePackage, HaveCash and unknown values do nothing.
        }
    }

    private static void OpenShipBay(DataLevelExtended? run)
    {
        if (run is null) return;
        run.ShipSlots += 1;
        Events.InvokeShipSlotsChanged(run.ShipSlots);
    }

    private static void AddQuest(QuestTask.QuestTypes type, int target)
    {
        var quests = GameManager.Instance?.Quest;
        if (quests is null)
        {
            Log.Info("No quest list for a " + type + " objective");
            return;
        }
        quests.Quests.Add(new QuestTask { Quest = type, Target = target });
        quests.Active = true;
    }

    /// <summary>Handler of <c>OnDialogStateChanged</c>: a popup that has gone releases a step waiting for a dialog.</summary>
    public void DialogStateChanged(bool state)
    {
        if (!state && _last is { WaitFor: TimelineObject.WaitEvents.Dialog }) StartProcess();
    }

    /// <summary>Handler of <c>OnBuilderSlotsChanged</c>; the count is not looked at.</summary>
    public void BuilderSlotsChanged(int count)
    {
        if (_last is { WaitFor: TimelineObject.WaitEvents.Dock }) StartProcess();
    }

    public void ManufacturedItem()
    {
        if (_last is { WaitFor: TimelineObject.WaitEvents.Manufacturing }) StartProcess();
    }

    public void ShipArrived()
    {
        if (_last is { WaitFor: TimelineObject.WaitEvents.Ship }) StartProcess();
    }

    /// <summary>Handler of <c>OnEarnedCash</c>: counts payments while the current step waits for cash; never releases by itself.</summary>
    public void EarnedCash(int amount)
    {
        if (_last is { WaitFor: TimelineObject.WaitEvents.EarnCash }) _lastAmount += amount;
    }

    /// <summary>Every frame step: releases a step waiting for cash once the counter has reached its amount.</summary>
    public void CheckCashAdvance()
    {
        if (_last is { WaitFor: TimelineObject.WaitEvents.EarnCash } && _lastAmount >= _last.Amount) StartProcess();
    }
}
