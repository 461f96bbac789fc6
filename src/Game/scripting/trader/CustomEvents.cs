using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// Sets off a random event in the level scene (the trader) every 90 to 499 game seconds. A trigger that finds the
/// previous event still running logs a warning, spawns nothing and draws the next wait.
/// </summary>
public sealed class CustomEvents : Component
{
    public const string AlreadyRunningWarning = "Could not trigger CustomEvent, as a custom event is already running";

    /// <summary>Shortest and one past the longest wait, in whole game seconds.</summary>
    public const int MinSeconds = 90, MaxSecondsExclusive = 500;

    public Template? EventTemplate;

    /// <summary>Game seconds to the next trigger; redrawn at the first frame and after each trigger.</summary>
    public float Timer = 500f;

    private Node? _runningEvent;

    /// <summary>The running event's object, or null when none is alive.</summary>
    public Node? RunningEvent => _runningEvent is { IsGone: false } running ? running : null;

    protected override void OnFirstFrame() => Timer = Draw();

    protected override void OnFrame()
    {
        Timer -= GameTime.Delta;
        if (Timer >= 0f) return;
        if (RunningEvent is not null)
        {
            Log.Warning(AlreadyRunningWarning);
        }
        else if (EventTemplate is not null)
        {
            var copy = EventTemplate.Build();
            _runningEvent = copy;
            copy.SetParent(Node, keepWorldTransform: true);
            copy.Active = true;
        }
        Timer = Draw();
    }

    private static float Draw() => Rng.Range(MinSeconds, MaxSecondsExclusive);
}
