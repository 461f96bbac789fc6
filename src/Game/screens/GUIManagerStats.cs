using System.Numerics;
using System.Globalization;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The results screen's controller: scores the run that just ended, awards credits, reveals the four partial scores
/// one after another and then the total and the medals, stores the best score and (after a win) the medals, unlocks
/// the next level after a win, and finally offers the button back to the level select. All waits are game seconds.
/// </summary>
public sealed class GUIManagerStats : Component
{
    /// <summary>Seconds the time score starts from; each second the level took costs a point.</summary>
    public const int TimeBudgetSeconds = 90;

    /// <summary>The last level whose win unlocks a next one (level 9 unlocks free play).</summary>
    public const int LastUnlockingLevel = 9;

    public const string LostText = "You Lost\r\n+0 Credits";

    public AudioSource? SFXScoreLight;
    public AudioSource? SFXScoreHeavy;
    public Text? CreditsText;

    /// <summary>The report's heading and the credits line's backing: a lost run reads as one at a glance.</summary>
    public Text? Heading;
    public Image? CreditsBacking;

    /// <summary>The heading of a lost run's report.</summary>
    public const string LostHeading = "Shift report: fired";

    /// <summary>Coral for a lost run's heading and credits line, over a dark red backing roomy enough for both lines.</summary>
    public static readonly Color LostInk = new(1f, 0.5f, 0.42f);
    public static readonly Color LostBacking = new(0.32f, 0.04f, 0.06f, 0.55f);
    public static readonly Vector2 LostBackingSize = new(400f, 136f);
    public const float LostCreditsFontSize = 36f;

    /// <summary>The five score lines; each label carries a <see cref="ScoreText"/>.</summary>
    public Text? CashScore, TimeScore, DockScore, ShipScore, HighScore;

    /// <summary>
    /// The medal points' own line, revealed after the ship line, so the lines on the card add up to the total. The
    /// points count after a loss too (the medals still flagged), so the line shows then as well.
    /// </summary>
    public Text? MedalScore;

    /// <summary>Shown at the end; its click is bound to <see cref="Continue"/>.</summary>
    public Button? ReadyButton;

    public Image? Bronze, Silver, Gold;

    /// <summary>Shown with <see cref="ReadyButton"/> when <see cref="ReplayAvailable"/> says the run can be watched again; its click is bound to <see cref="Watch"/>.</summary>
    public Button? WatchButton;

    /// <summary>Whether the run on the screen has a replay (design-time; none: no button).</summary>
    public Func<bool>? ReplayAvailable;

    /// <summary>Plays the run on the screen again (design-time).</summary>
    public Action? WatchReplay;

    /// <summary>The working record of the level just played, taken at the first frame.</summary>
    public DataLevelExtended? LastDataLevel;

    /// <summary>Developer switch: score a fixed test run instead of the real one.</summary>
    public bool DoDebug;

    private bool _leaving;

    // The reveal in progress: the next step to show, and the routine showing it (a press lands the rest at once).
    private int _nextStep;
    private Routine? _reveal;
    private Scores _scores;
    private DataLevelExtended? _run;

    /// <summary>The scores of one run, as the screen computes them.</summary>
    public readonly record struct Scores(int Cash, int Time, int Docks, int Ships, int Medals, int Credits, int Total);

    /// <summary>Scores a run: cash / 10, 90 − time (0 to 90), 100 a dock, 100 a bay, 100 a medal; credits only for a win.</summary>
    public static Scores ScoreRun(DataLevelExtended run)
    {
        int cash = (int)(run.Cash / 10f);
        int time = Math.Clamp(TimeBudgetSeconds - run.Time, 0, TimeBudgetSeconds);
        int docks = run.DockSlots * 100;
        int ships = run.ShipSlots * 100;
        var level = run.ActiveLevel;
        int flags = (level.Bronze ? 1 : 0) + (level.Silver ? 1 : 0) + (level.Gold ? 1 : 0);
        int credits = run.Success ? 1 + flags : 0;
        return new Scores(cash, time, docks, ships, flags * 100, credits, cash + docks + time + ships + flags * 100);
    }

    /// <summary>The debug run: a won tutorial with 2 docks, 2 bays, $1000, 15 s and the bronze medal.</summary>
    public static DataLevelExtended DebugRun() => new(new DataLevel { LevelID = 0, Score = 1000, Bronze = true })
    {
        ShipSize = 1,
        Success = true,
        ShipSlots = 2,
        DockSlots = 2,
        Cash = 1000,
        Time = 15,
    };

    // A level that ended behind a dialog leaves the game at a tenth of its speed; menus run at full speed.
    protected override void OnCreated() => GameTime.Scale = 1f;

    protected override void OnFirstFrame()
    {
        LastDataLevel = DataLoader.Instance?.CurrentLevel;
        if (DoDebug) LastDataLevel = DebugRun();
        // Without a profile holder there is nothing to score; an empty lost run shows the screen's plain form.
        LastDataLevel ??= new DataLevelExtended();

        SetActive(CashScore, false);
        SetActive(TimeScore, false);
        SetActive(DockScore, false);
        SetActive(ShipScore, false);
        SetActive(HighScore, false);
        SetActive(MedalScore, false);
        SetActive(ReadyButton, false);
        SetActive(WatchButton, false);
        SetActive(Bronze, false);
        SetActive(Silver, false);
        SetActive(Gold, false);
        _reveal = StartRoutine(ScoreRoutine(LastDataLevel));
    }

    private static void SetActive(Component? widget, bool active) => widget?.Node.SetActive(active);

    /// <summary>
    /// Everything the run earns goes into the profile the moment the screen opens, in one write: the credits, the
    /// best score, the medals and the unlock. The reveal that follows is only animation, so closing the window (or
    /// losing the process) at any moment of it keeps all of it.
    /// </summary>
    private static void StoreRun(DataLevelExtended run, Scores scores)
    {
        run.ActiveLevel.Score = scores.Total;
        if (DataLoader.Instance is not { } loader) return;
        loader.AddCredits(scores.Credits);
        TryUnlockNextLevel(run);
        SaveStats(run);
        loader.Flush();
    }

    private void ShowLoss()
    {
        if (Heading is not null)
        {
            Heading.Content = LostHeading;
            Heading.Color = LostInk;
        }
        if (CreditsText is not null)
        {
            CreditsText.Color = LostInk;
            CreditsText.FontSize = LostCreditsFontSize;
        }
        if (CreditsBacking is not null)
        {
            CreditsBacking.Color = LostBacking;
            if (CreditsBacking.GetComponent<RectNode>() is { } rect) rect.Size = LostBackingSize;
        }
    }

    /// <summary>Game seconds after each step of the reveal before the next one: cash, time, docks, ships, medals, total.</summary>
    private static readonly float[] StepWaits = { 0.5f, 0.5f, 0.5f, 0.5f, 1.5f, 0f };

    private IEnumerator<Wait> ScoreRoutine(DataLevelExtended run)
    {
        _run = run;
        _scores = ScoreRun(run);
        if (CreditsText is not null)
            CreditsText.Content = run.Success ? "Credits\r\n+" + _scores.Credits.ToString(CultureInfo.InvariantCulture) : LostText;
        if (!run.Success) ShowLoss();
        StoreRun(run, _scores);
        yield return Wait.Seconds(2f);

        while (_nextStep < StepWaits.Length)
        {
            float wait = StepWaits[_nextStep];
            RevealStep(_nextStep++);
            if (wait > 0f) yield return Wait.Seconds(wait);
        }
        _reveal = null;
    }

    /// <summary>One step of the reveal: a partial line with its light sound, or the total, the medals and the buttons.</summary>
    private void RevealStep(int step)
    {
        switch (step)
        {
            case 0: Reveal(CashScore, _scores.Cash, SFXScoreLight); break;
            case 1: Reveal(TimeScore, _scores.Time, SFXScoreLight); break;
            case 2: Reveal(DockScore, _scores.Docks, SFXScoreLight); break;
            case 3: Reveal(ShipScore, _scores.Ships, SFXScoreLight); break;
            case 4: if (MedalScore is not null) Reveal(MedalScore, _scores.Medals, SFXScoreLight); break;
            default:
                var level = _run!.ActiveLevel;
                Reveal(HighScore, level.Score, SFXScoreHeavy);
                if (_run.Success)
                {
                    if (level.Bronze) SetActive(Bronze, true);
                    if (level.Silver) SetActive(Silver, true);
                    if (level.Gold) SetActive(Gold, true);
                }
                SetActive(ReadyButton, true);
                SetActive(WatchButton, ReplayAvailable?.Invoke() == true);
                break;
        }
    }

    /// <summary>True while the lines are still being revealed one by one (the buttons are not up yet).</summary>
    public bool IsRevealing => _reveal is { } r && r.IsRunning;

    /// <summary>
    /// Shows every line not yet revealed, the total, the medals and the buttons at once, each count on its score: a
    /// player who presses on while the card is still filling in sees the whole result, and the next press leaves.
    /// The run is already scored and stored, so nothing is skipped but the wait.
    /// </summary>
    public void RevealAll()
    {
        if (!IsRevealing || _reveal is not { } routine) return;
        StopRoutine(routine);
        _reveal = null;
        // Only the total's heavy sound, not a burst of light ones on top of it.
        var light = SFXScoreLight;
        SFXScoreLight = null;
        while (_nextStep < StepWaits.Length) RevealStep(_nextStep++);
        SFXScoreLight = light;
        FinishCounting();
    }

    private static void Reveal(Text? line, int value, AudioSource? sound)
    {
        if (line is not null)
        {
            line.Node.SetActive(true);
            if (line.GetComponent<ScoreText>() is { } score) score.TargetValue = value;
        }
        sound?.Play();
    }

    private static void TryUnlockNextLevel(DataLevelExtended run)
    {
        int id = run.ActiveLevel.LevelID;
        if (id > LastUnlockingLevel || !run.Success || DataLoader.Instance is not { } loader) return;
        var levels = loader.LevelScores.Levels;
        if (id + 1 < 0 || id + 1 >= levels.Count) return;
        Log.Info("Unlocked " + (id + 1).ToString(CultureInfo.InvariantCulture));
        levels[id + 1].Unlocked = true;
        loader.Save();
    }

    /// <summary>Adds the medals won (after a win only) and keeps the better score, then asks for a save.</summary>
    private static void SaveStats(DataLevelExtended run)
    {
        if (DataLoader.Instance is not { } loader) return;
        var levels = loader.LevelScores.Levels;
        var level = run.ActiveLevel;
        if (level.LevelID < 0 || level.LevelID >= levels.Count) return;
        var rec = levels[level.LevelID];
        if (level.Bronze && run.Success) rec.Bronze = true;
        if (level.Silver && run.Success) rec.Silver = true;
        if (level.Gold && run.Success) rec.Gold = true;
        if (level.Score > rec.Score) rec.Score = level.Score;
        loader.Save();
    }

    /// <summary>True once a button has started leaving the screen.</summary>
    public bool IsLeaving => _leaving;

    // Return does what a click on the shown button does, like the messages elsewhere; while the card is still
    // filling in it shows the rest at once.
    protected override void OnFrame()
    {
        if (!Input.KeyDown(Key.Return)) return;
        if (IsRevealing) RevealAll();
        else if (ReadyButton is { Node.ActiveInScene: true }) Continue();
    }

    /// <summary>
    /// Bound to <see cref="ReadyButton"/>: while the card is still filling in or any line is still counting up, shows
    /// every line on its score, so a player in a hurry sees what was earned; once everything stands, back to the
    /// level select.
    /// </summary>
    public void Continue()
    {
        if (_leaving) return;
        if (IsRevealing) { RevealAll(); return; }
        if (FinishCounting()) return;
        ReturnToMenu();
    }

    private bool FinishCounting()
    {
        bool any = false;
        Text?[] lines = [CashScore, TimeScore, DockScore, ShipScore, MedalScore, HighScore];
        foreach (var line in lines)
        {
            if (line is not { Node.ActiveInScene: true } || line.GetComponent<ScoreText>() is not { IsCounting: true } count) continue;
            count.Finish();
            any = true;
        }
        return any;
    }

    /// <summary>Back to the level select. A second press while leaving does nothing.</summary>
    public void ReturnToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        Events.InvokeLevelLoad(SceneNumbers.LevelSelect);
    }

    /// <summary>Bound to <see cref="WatchButton"/>: the run again, as a replay. Guarded like <see cref="ReturnToMenu"/>.</summary>
    public void Watch()
    {
        if (_leaving || WatchReplay is null) return;
        _leaving = true;
        WatchReplay();
    }
}
