using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Scripting;

/// <summary>
/// The level's medal timer: a bar that fills a third per medal as game time passes, and the gold, silver and bronze
/// icons, each hidden and its flag on the working record cleared when the counter reaches its limit.
/// </summary>
/// <remarks>
/// Idle until <c>OnShowTimer</c>; a further <c>OnShowTimer</c> restarts it from zero with all medals held and the
/// limits copied anew. The counter runs on game time, so it stops while paused and runs at a tenth behind a dialog.
/// </remarks>
public sealed class TimerUI : Component
{
    /// <summary>Where each medal's phase starts on the bar. Not 1/3 and 2/3: the bar ends a hair past full.</summary>
    public const float PhaseWidth = 0.3334f;
    public const float BronzePhaseStart = 0.6667f;

    /// <summary>The whole display, bar and icons; inactive until the timer starts (design-time).</summary>
    public Node? TimerElement;

    /// <summary>Game seconds since the timer (re)started.</summary>
    public float TimeCounter;

    /// <summary>The bar's fill (the name's spelling is the level's wiring): its horizontal local scale is the filled fraction, so its pivot sits at its left edge (design-time).</summary>
    public Image? Forground;

    public Image? GoldImage;
    public Image? SilverImage;
    public Image? BronzeImage;

    private int _goldTimer;
    private int _silverTimer;
    private int _bronzeTimer;
    private bool _gold = true;
    private bool _silver = true;
    private bool _bronze = true;
    private bool _active;

    private readonly Subscriptions _listening = new();

    public TimerUI() => _listening.On<Events.ShowTimer>(h => Events.OnShowTimer += h, h => Events.OnShowTimer -= h, StartTimer);

    /// <summary>Whether the timer has been started in this run.</summary>
    public bool Running => _active;

    /// <summary>Whole game seconds the timer has counted; 0 when it never started. The results screen scores it.</summary>
    public int ElapsedSeconds => !_active ? 0 : TimeCounter >= int.MaxValue ? int.MaxValue : (int)TimeCounter;

    public bool HoldsGold => _gold;
    public bool HoldsSilver => _silver;
    public bool HoldsBronze => _bronze;

    // Subscribed as soon as the scene is built rather than at the first frame: the level start raises OnShowTimer
    // from its own first frame, which may come before this one's.
    protected override void OnCreated() => _listening.Attach();

    protected override void OnDestroyed() => _listening.Detach();

    /// <summary>Handler of <c>OnShowTimer</c>: (re)starts the count with every medal held.</summary>
    public void StartTimer()
    {
        TimeCounter = 0f;
        _gold = _silver = _bronze = _active = true;

        if (GameManager.Instance?.Level is { } limits)
        {
            _goldTimer = limits.TimerGold;
            _silverTimer = limits.TimerSilver;
            _bronzeTimer = limits.TimerBronze;
        }

        if (DataLoader.Instance?.CurrentLevel?.ActiveLevel is { } medals)
        {
            medals.Bronze = true;
            medals.Silver = true;
            medals.Gold = true;
        }

        // A restart holds every medal again, so its icon shows again too.
        SetIcon(GoldImage, true);
        SetIcon(SilverImage, true);
        SetIcon(BronzeImage, true);
        if (TimerElement is not null) TimerElement.Active = true;
        SetFill(0f);
    }

    protected override void OnFrame()
    {
        if (!_active) return;
        TimeCounter += GameTime.Delta;
        CheckIconStatus();
        SetFill(Fill());
    }

    /// <summary>The bar's filled fraction for the current count, from the first medal still held.</summary>
    private float Fill()
    {
        if (_gold) return TimeCounter / _goldTimer * PhaseWidth;
        if (_silver) return (TimeCounter - _goldTimer) / (float)(_silverTimer - _goldTimer) * PhaseWidth + PhaseWidth;
        if (_bronze) return (TimeCounter - _silverTimer) / (float)(_bronzeTimer - _silverTimer) * PhaseWidth + BronzePhaseStart;
        return 1f;
    }

    /// <summary>A medal is lost in the step in which the counter reaches its limit (≥), gold first.</summary>
    private void CheckIconStatus()
    {
        var medals = DataLoader.Instance?.CurrentLevel?.ActiveLevel;
        if (TimeCounter >= _goldTimer && _gold)
        {
            _gold = false;
            SetIcon(GoldImage, false);
            if (medals is not null) medals.Gold = false;
        }
        if (TimeCounter >= _silverTimer && _silver)
        {
            _silver = false;
            SetIcon(SilverImage, false);
            if (medals is not null) medals.Silver = false;
        }
        if (TimeCounter >= _bronzeTimer && _bronze)
        {
            _bronze = false;
            SetIcon(BronzeImage, false);
            if (medals is not null) medals.Bronze = false;
        }
    }

    private void SetFill(float fraction)
    {
        if (Forground is { HasNode: true } bar) bar.Node.LocalScale = new Vector3(fraction, 1f, 1f);
    }

    private static void SetIcon(Image? icon, bool shown)
    {
        if (icon is { HasNode: true }) icon.Node.Active = shown;
    }
}
