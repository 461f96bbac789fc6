using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// The level scene's controller: the one instance the scene reaches for its starting values, its objectives and
/// the pause flag, and the judge of the run's end (cash below zero loses; the objectives or a script step win;
/// the pause menu's quit abandons the shift).
/// </summary>
public sealed class GameManager : Component
{
    public const string FiredMessage = "You ran out of cash!  You are fired!!!";
    public const string AbandonedMessage = "You abandoned your shift. Come back when you are ready to work!";

    /// <summary>The cash a quit leaves the run with: an abandoned shift forfeits the takings and scores as a debt.</summary>
    public const int QuitCash = -100;

    /// <summary>Game seconds between the end of a run and leaving for the ad interlude.</summary>
    public const float EndDelaySeconds = 3f;

    /// <summary>The live instance; one left over from an earlier visit of the level scene no longer counts.</summary>
    public static GameManager? Instance => SingleInstance<GameManager>.Live;

    public LevelManager? Level;
    /// <summary>The scene's objectives (design-time).</summary>
    public QuestManager? Quest;
    public AudioSource? Death;
    public AudioSource? Success;

    /// <summary>The player has paused the level; set and cleared by the pause menu.</summary>
    public bool IsPaused;

    private bool _dying;
    private bool _success;

    public GameManager() => WhileEnabled.On<DataLevelExtended.CashChanged>(
        h => DataLevelExtended.OnCashChanged += h, h => DataLevelExtended.OnCashChanged -= h, CashChanged);

    /// <summary>True once the run has been lost (by debt or a quit); it cannot be lost twice.</summary>
    public bool IsLost => _dying;

    // Registration happens as the scene is built rather than at the first frame, so that every other first-frame
    // step of the level scene (the level script reads the limits through it) already finds it.
    protected override void OnCreated() => Register();

    // A run that was already in debt before this controller could hear about it is judged as it starts.
    protected override void OnFirstFrame()
    {
        Register();
        if (DataLoader.Instance?.CurrentLevel is { Cash: < 0 }) Lose(FiredMessage);
    }

    private void Register()
    {
        if (!SingleInstance<GameManager>.Claim(this)) Spawner.Destroy(Node);
    }

    protected override void OnDestroyed() => SingleInstance<GameManager>.Release(this);

    private void CashChanged(DataLevelExtended run, int change)
    {
        if (run.Cash < 0 && run == DataLoader.Instance?.CurrentLevel && SingleInstance<GameManager>.Live == this)
            Lose(FiredMessage);
    }

    /// <summary>Declares the level won; ignored while the success routine is already running.</summary>
    public void ShowSuccess()
    {
        if (_success) return;
        _success = true;
        StampTime();
        StartRoutine(SuccessRoutine());
    }

    /// <summary>The pause menu's quit: the run ends through the failure routine, told as an abandoned shift.</summary>
    public void Quit()
    {
        if (!Lose(AbandonedMessage)) return;
        // The debt is set after the run is already lost, so it is not taken for running out of cash.
        if (DataLoader.Instance?.CurrentLevel is { } run) run.SetCash(QuitCash);
    }

    private bool Lose(string message)
    {
        if (_dying) return false;
        _dying = true;
        StampTime();
        StartRoutine(Failure(message));
        return true;
    }

    // The run's time is the moment it was decided, not the end of the closing pause.
    private static void StampTime()
    {
        if (DataLoader.Instance?.CurrentLevel is { } run)
            // Whole seconds of the medal timer, for the results screen; 0 when the level never started it.
            run.Time = Scenes.FindFirst<TimerUI>()?.ElapsedSeconds ?? 0;
    }

    private IEnumerator<Wait> Failure(string message)
    {
        MusicManager.Instance?.Silence();
        Death?.Play();
        Events.InvokeOnDialogRequest(message, Events.DialogTypes.Dialog);
        yield return Wait.Seconds(EndDelaySeconds);
        Leave(false);
    }

    private IEnumerator<Wait> SuccessRoutine()
    {
        MusicManager.Instance?.Silence();
        Success?.Play();
        yield return Wait.Seconds(EndDelaySeconds);
        Leave(true);
        _success = false;
    }

    private static void Leave(bool success)
    {
        if (DataLoader.Instance?.CurrentLevel is { } run) run.Success = success;
        // The cash display and the pause button go as the level ends.
        if (Scenes.FindFirst<GUIManagerGame>() is { } hud) hud.Node.SetActive(false);
        Events.InvokeLevelLoad(SceneNumbers.AdInterlude);
    }
}
