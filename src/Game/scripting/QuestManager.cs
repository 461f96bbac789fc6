using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// The level's objectives: counts their progress from the hub's events, keeps the panel up to date and, when every
/// objective is complete, announces success and hands over to the level run.
/// </summary>
/// <remarks>
/// Inactive until the first objective is added; every addition reactivates it, which re-bases each task on the
/// working record (<see cref="SetQuests"/>). The handlers count whether or not it is active. Success needs every
/// task complete and no objective still to come from the script (<see cref="LevelSystem.ObjectivesPending"/>); it
/// makes the list inactive for good, leaving the panel on its last text.
/// </remarks>
public sealed class QuestManager : Component
{
    public const string SuccessMessage = "Success, you've completed the level!";

    /// <summary>The objectives in the order added; entries are never removed.</summary>
    public List<QuestTask> Quests = new();

    /// <summary>The panel that shows the list (design-time).</summary>
    public QuestUI? QuestUIElement;

    /// <summary>The level's timeline runner (design-time); success waits while it still has objectives to add.</summary>
    public LevelSystem? Timeline;

    private bool _active;

    // Listens from its first frame until it is destroyed, not while enabled.
    private readonly Subscriptions _listening = new();

    public QuestManager()
    {
        _listening
            .On<Events.ShipSlotsChanged>(h => Events.OnShipSlotsChanged += h, h => Events.OnShipSlotsChanged -= h, ShipSlotsChanged)
            .On<Events.BuilderSlotsChanged>(h => Events.OnBuilderSlotsChanged += h, h => Events.OnBuilderSlotsChanged -= h, BuilderSlotsChanged)
            .On<Events.EarnedCash>(h => Events.OnEarnedCash += h, h => Events.OnEarnedCash -= h, EarnedCash)
            .On<Events.RepairDock>(h => Events.OnRepairDock += h, h => Events.OnRepairDock -= h, RepairDock)
            .On<Events.DestroyBox>(h => Events.OnDestroyBox += h, h => Events.OnDestroyBox -= h, DestroyBox);
    }

    /// <summary>Setting true re-bases every task and refreshes the panel; setting false only stores.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            if (!value) return;
            SetQuests();
            QuestUIElement?.ShowQuests();
        }
    }

    protected override void OnFirstFrame() => _listening.Attach();

    protected override void OnDestroyed() => _listening.Detach();

    protected override void OnFrame()
    {
        if (!_active) return;
        // The text is built before the completion check, so the frame that completes the last task still shows
        // it in white at 100 %.
        QuestUIElement?.ShowQuests();
        UpdateQuests();
        CheckLevelSuccess();
    }

    public void UpdateQuestUI() => QuestUIElement?.ShowQuests();

    /// <summary>Re-bases every task on the working record; completion flags are left as they are.</summary>
    public void SetQuests()
    {
        var run = DataLoader.Instance?.CurrentLevel;
        foreach (var task in Quests)
        {
            switch (task.Quest)
            {
                case QuestTask.QuestTypes.Cash: task.Current = run?.Cash ?? 0; break;
                case QuestTask.QuestTypes.Docks: task.Current = run?.DockSlots ?? 0; break;
                case QuestTask.QuestTypes.Ships: task.Current = run?.ShipSlots ?? 0; break;
                case QuestTask.QuestTypes.Repair:
                case QuestTask.QuestTypes.Destroy: task.Current = 0; break;
            }
        }
    }

    public void ShipSlotsChanged(int count) => Advance(QuestTask.QuestTypes.Ships, 1);

    public void BuilderSlotsChanged(int count) => Advance(QuestTask.QuestTypes.Docks, 1);

    /// <summary>A ship's payment in dollars; cash handed out or spent is never seen here.</summary>
    public void EarnedCash(int amount) => Advance(QuestTask.QuestTypes.Cash, amount);

    public void RepairDock() => Advance(QuestTask.QuestTypes.Repair, 1);

    public void DestroyBox() => Advance(QuestTask.QuestTypes.Destroy, 1);

    private void Advance(QuestTask.QuestTypes type, int by)
    {
        foreach (var task in Quests)
            if (task.Quest == type) task.Current += by;
    }

    private void UpdateQuests()
    {
        foreach (var task in Quests)
            if (!task.Completed && task.Current >= task.Target) task.Completed = true;
    }

    private void CheckLevelSuccess()
    {
        if (Quests.Count == 0) return;
        foreach (var task in Quests)
            if (!task.Completed) return;
        if (Timeline is { ObjectivesPending: true }) return;
        _active = false;
        Events.InvokeOnDialogRequest(SuccessMessage, Events.DialogTypes.Dialog);
        GameManager.Instance?.ShowSuccess();
    }
}
