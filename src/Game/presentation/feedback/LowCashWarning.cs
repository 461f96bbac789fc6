using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Warns before the player is fired. While the level's cash is under <see cref="Limit"/> — <see cref="Threshold"/>
/// dollars, or more while open docks are spending fast — the cash card's figure turns to <see cref="Warning"/> and
/// beats. Each time the cash drops into that zone an alarm sounds and the card jolts, and the first time in a level
/// a notice under the card says what is eating the cash.
/// </summary>
/// <remarks>
/// It follows the cash itself, not the rolling figure, and runs on unscaled time, so a paused level still shows it.
/// The alarm is armed again only once the cash has climbed clear of the zone by <see cref="RearmDollars"/>, so cash
/// hovering at the edge does not ring on every crate. Nothing is allocated.
/// </remarks>
public sealed class LowCashWarning : Component
{
    /// <summary>Dollars under which the warning always shows: about ten crates' packing.</summary>
    public const int Threshold = 20;

    /// <summary>Seconds of the open docks' packing the cash should cover before it counts as low.</summary>
    public const float LeadSeconds = 10f;

    /// <summary>Dollars above the zone the cash must climb before the alarm sounds again.</summary>
    public const int RearmDollars = 15;

    /// <summary>Beats per second of the warning colour.</summary>
    public const float BeatsPerSecond = 1.6f;

    /// <summary>Unscaled seconds the first warning's notice stays up.</summary>
    public const float NoticeSeconds = 4.5f;

    public Text? Figure;
    public Color Normal = Color.White;
    public Color Warning = new(1f, 0.47f, 0.42f);

    /// <summary>The level's docks: what they spend while open sets how much cash is "low".</summary>
    public Maker[] Docks = [];

    /// <summary>Played as the cash drops into the zone.</summary>
    public AudioSource? Alarm;

    /// <summary>Jolted as the cash drops into the zone.</summary>
    public CardPulse? Card;

    /// <summary>The first warning's notice (switched off until then), and its text, which names a crate's cost.</summary>
    public Node? Notice;
    public Text? NoticeText;

    private bool _warning;
    private bool _armed = true;
    private bool _noticeGiven;
    private double _clock;
    private float _noticeAge = -1f;

    /// <summary>Whether the warning shows now.</summary>
    public bool Showing => _warning;

    /// <summary>Whether the first warning's notice is up.</summary>
    public bool NoticeShowing => _noticeAge >= 0f;

    /// <summary>How many times the alarm has sounded (for the HUD's own checks).</summary>
    public int Alarms { get; private set; }

    /// <summary>Dollars under which the cash counts as low now.</summary>
    public int Limit
    {
        get
        {
            float perSecond = 0f;
            float factor = Maker.SpeedFactor();
            foreach (var dock in Docks)
                if (dock is { OpenState: true, Speed: > 0f }) perSecond += dock.Cost * factor / dock.Speed;
            return Math.Max(Threshold, (int)MathF.Ceiling(perSecond * LeadSeconds));
        }
    }

    protected override void OnCreated()
    {
        if (Notice is not null) Notice.Active = false;
    }

    protected override void OnFrame()
    {
        if (Figure is null || DataLoader.Instance?.CurrentLevel is not { } run) return;
        float dt = GameTime.UnscaledDelta;
        StepNotice(dt);
        int limit = Limit;
        if (run.Cash >= limit)
        {
            if (!_armed && run.Cash >= limit + RearmDollars) _armed = true;
            if (!_warning) return;
            _warning = false;
            Figure.Color = Normal;
            return;
        }
        if (!_warning)
        {
            _clock = 0;
            if (_armed) Raise(run.Cash);
        }
        _warning = true;
        _clock += dt;
        // Mostly the warning colour, easing a little back toward the normal one on each beat.
        float beat = 0.5f - 0.5f * MathF.Cos((float)(_clock * BeatsPerSecond * 2.0 * Math.PI));
        Figure.Color = Color.Lerp(Warning, Normal, 0.45f * beat);
    }

    private void Raise(int cash)
    {
        _armed = false;
        Alarms++;
        Alarm?.PlayOneShot(Alarm.Clip);
        Card?.Kick(1f);
        // Once cash is gone the level is over; a notice then would only sit on the loss.
        if (_noticeGiven || cash < 0 || Notice is null) return;
        _noticeGiven = true;
        if (NoticeText is not null) NoticeText.SetNumber("Low on cash! Each crate packed costs $", CrateCost());
        Notice.Active = true;
        Notice.LocalScale = Vector3.Zero;
        _noticeAge = 0f;
    }

    private int CrateCost()
    {
        int cost = 0;
        foreach (var dock in Docks) cost = Math.Max(cost, dock.Cost);
        return cost > 0 ? cost : 2;
    }

    private void StepNotice(float dt)
    {
        if (_noticeAge < 0f || Notice is null) return;
        _noticeAge += dt;
        float s;
        if (_noticeAge >= NoticeSeconds)
        {
            Notice.Active = false;
            _noticeAge = -1f;
            return;
        }
        if (_noticeAge < 0.3f) s = Easing.Evaluate(Ease.OutBack, _noticeAge / 0.3f);
        else if (_noticeAge > NoticeSeconds - 0.25f) s = (NoticeSeconds - _noticeAge) / 0.25f;
        else s = 1f;
        Notice.LocalScale = new Vector3(s, s, 1f);
    }
}
