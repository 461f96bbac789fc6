using SunsideDock.Game.Core;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// Plays a level's script as a player would, standing in for the simulation where a step waits for it: confirms
/// every dialog once it has appeared; when a step waiting for a dock, a packed crate or a docked ship has played
/// out, buys a dock, packs a crate (paying for it) or brings a ship in; when a step without a message waits for
/// a popup, sells a crate, whose payment toast then goes by itself. A step has played out once its waits are over
/// and every popup asked for has gone, as a player reads a message before acting on it.
/// </summary>
internal sealed class ScriptPlayer
{
    public const int PackingCost = 5;
    public const int Payment = 25;

    private readonly LevelProbe _h;
    private readonly HeadlessHost? _host;
    private readonly HashSet<TimelineObject> _handled = new();
    private TimelineObject? _step;
    private double _stepStarted;

    /// <summary>A player for a level run frame by frame elsewhere (call <see cref="Tick"/> each frame).</summary>
    public ScriptPlayer(LevelProbe probe) => _h = probe;

    /// <summary>A player that runs the headless host's frames itself.</summary>
    public ScriptPlayer(LevelFixture h) : this((LevelProbe)h) => _host = h.Host;

    /// <summary>Dollars the player's own actions changed the cash by (payments in, packing out).</summary>
    public int CashFromPlay { get; private set; }

    /// <summary>Whether to sell a crate (a payment toast) when a step without a message waits for a popup.</summary>
    public bool SellOnSilentSteps { get; set; } = true;

    /// <summary>Plays until the script has no step left and the last one has played out; false if that took too long.</summary>
    public bool PlayToEnd(float maxGameSeconds = 400f) => Play(null, maxGameSeconds);

    /// <summary>Plays until <paramref name="stop"/> holds (checked before each frame); false if it never did.</summary>
    public bool PlayUntil(Func<bool> stop, float maxGameSeconds = 400f) => Play(stop, maxGameSeconds);

    private bool Play(Func<bool>? stop, float maxGameSeconds)
    {
        var host = _host ?? throw new InvalidOperationException("This player does not run the frames.");
        int frames = (int)(maxGameSeconds / host.FrameTime) * 4;
        for (int i = 0; i < frames; i++)
        {
            if (stop is not null && stop()) return true;
            if (_h.AwaitingConfirm)
            {
                _h.ConfirmPopup();
                continue;
            }
            var state = Tick();
            if (state == Progress.Stuck) return false;
            if (stop is null && state == Progress.Finished) return true;
            host.Step();
        }
        return false;
    }

    public enum Progress { Playing, Finished, Stuck }

    /// <summary>
    /// One frame's decision, for a caller that runs the frames itself: acts on the current step once it has played
    /// out. Confirming dialogs is the caller's part.
    /// </summary>
    public Progress Tick()
    {
        var script = _h.Script;
        var current = script.Current;
        if (current is null) return Progress.Stuck;
        if (current != _step)
        {
            _step = current;
            _stepStarted = GameTime.Time;
        }
        bool playedOut = GameTime.Time - _stepStarted >=
            current.BeforeEventDelay + current.BeforeDialogDelay + current.AfterDialogDelay + 0.5f && _h.PopupsPending == 0;
        if (playedOut && _handled.Add(current)) Act(current);
        return playedOut && script.TimelineObjects.Count == 0 ? Progress.Finished : Progress.Playing;
    }

    private void Act(TimelineObject step)
    {
        var run = _h.Run;
        switch (step.WaitFor)
        {
            case TimelineObject.WaitEvents.Dock:
                _h.BuyDock();
                break;
            case TimelineObject.WaitEvents.Manufacturing:
                run.SpendCash(PackingCost);
                CashFromPlay -= PackingCost;
                Events.InvokeManufacturedItem();
                break;
            case TimelineObject.WaitEvents.Ship:
                Events.InvokeShipArrived();
                break;
            case TimelineObject.WaitEvents.Dialog when step.Message.Length == 0 && _h.Script.TimelineObjects.Count > 0:
                if (!SellOnSilentSteps) break;
                CashFromPlay += Payment;
                _h.ShipPays(Payment);
                break;
        }
    }
}
