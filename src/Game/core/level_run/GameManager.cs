using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// The level scene's controller: the one instance the scene reaches for its starting values, its objectives and
/// the pause flag, and the judge of the run's end (cash below zero loses; the objectives or a script step win).
/// </summary>
public sealed class GameManager : Component
{
    public const string FiredMessage = "You ran out of cash!  You are fired!!!";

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

    // Registration happens as the scene is built rather than at the first frame, so that every other first-frame
    // step of the level scene (the level script reads the limits through it) already finds it.
    protected override void OnCreated() => Register();

    protected override void OnFirstFrame() => Register();

    private void Register()
    {
        if (!SingleInstance<GameManager>.Claim(this)) Spawner.Destroy(Node);
    }

    protected override void OnDestroyed() => SingleInstance<GameManager>.Release(this);

    protected override void OnFrame()
    {
        var run = DataLoader.Instance?.CurrentLevel;
        if (_dying || run is null || run.Cash >= 0) return;
        _dying = true;
        StartRoutine(Failure());
    }

    /// <summary>Declares the level won; ignored while the success routine is already running.</summary>
    public void ShowSuccess()
    {
        if (_success) return;
        _success = true;
        StartRoutine(SuccessRoutine());
    }

    private IEnumerator<Wait> Failure()
    {
        MusicManager.Instance?.Silence();
        Death?.Play();
        Events.InvokeOnDialogRequest(FiredMessage, Events.DialogTypes.Dialog);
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
        if (DataLoader.Instance?.CurrentLevel is { } run)
        {
            run.Success = success;
            // Whole seconds of the medal timer, for the results screen; 0 when the level never started it.
            run.Time = Scenes.FindFirst<TimerUI>()?.ElapsedSeconds ?? 0;
        }
        // The cash display and the pause button go as the level ends.
        if (Scenes.FindFirst<GUIManagerGame>() is { } hud) hud.Node.SetActive(false);
        Events.InvokeLevelLoad(4);
    }
}
