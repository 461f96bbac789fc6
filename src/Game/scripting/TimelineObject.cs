using SunsideDock.Game.Core;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// One step of a level's script: wait, turn the camera, maybe show a message, wait again, perform a game event,
/// then hold the script until <see cref="WaitFor"/> happens. A plain record; <see cref="LevelSystem"/> plays it.
/// </summary>
public sealed class TimelineObject
{
    /// <summary>What releases the step after this one.</summary>
    public enum WaitEvents
    {
        /// <summary>Any popup, dialog or toast, has gone from the screen.</summary>
        Dialog = 0,
        /// <summary>The number of dock slots changed.</summary>
        Dock = 1,
        /// <summary>A loader robot carried a crate out.</summary>
        Manufacturing = 2,
        /// <summary>A transport ship docked.</summary>
        Ship = 3,
        /// <summary>The runner's cash counter reached <see cref="Amount"/>.</summary>
        EarnCash = 4,
    }

    /// <summary>The game event performed at the end of the step (see <see cref="LevelSystem.SubEvent"/>).</summary>
    public enum EventTypes
    {
        None = 0,
        ShowDockUI = 1,
        ShowShipUI = 2,
        MakePackage = 3,
        EnableTruck = 4,
        StartingCash = 5,
        HaveCash = 6,
        NextLevel = 7,
        Success = 8,
        EarnCash = 9,
        EnableTimeline = 10,
        AddCashQuest = 11,
        EnableAll = 12,
        AddDockQuest = 13,
        AddShipQuest = 14,
        AddDestroyQuest = 15,
    }

    public WaitEvents WaitFor = WaitEvents.Dialog;
    public EventTypes TimelineExecuteEvent = EventTypes.None;

    /// <summary>Game seconds before the camera target is announced.</summary>
    public float BeforeEventDelay = 2f;

    public Events.LookTargets LookTarget = Events.LookTargets.Normal;

    /// <summary>Game seconds between the camera target and the message.</summary>
    public float BeforeDialogDelay = 2f;

    /// <summary>Game seconds between the message and the game event.</summary>
    public float AfterDialogDelay;

    /// <summary>The step's dialog text; empty shows no dialog.</summary>
    public string Message = "";

    /// <summary>The game event's argument (dollars, a target, a scene number); also the cash the wait <see cref="WaitEvents.EarnCash"/> needs.</summary>
    public int Amount;
}
