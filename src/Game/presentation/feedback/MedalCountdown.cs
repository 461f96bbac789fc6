using System.Globalization;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Beside the medal timer: the whole seconds left before the next medal still held is lost ("42s"), in that
/// medal's colour; empty once every medal is gone.
/// </summary>
/// <remarks>
/// Reads the timer and the level's limits each frame and rewrites the label only when the number of seconds or
/// the medal changes. The labels of the first twenty minutes are made once for the whole game, so a running timer
/// allocates nothing; a longer clock makes its labels as they come.
/// </remarks>
public sealed class MedalCountdown : Component
{
    public TimerUI? Timer;
    public Text? Label;

    /// <summary>What the label sits on; hidden with it once there is nothing left to count.</summary>
    public Node? Backing;
    public Color GoldColor = new(1f, 0.82f, 0.25f);
    public Color SilverColor = new(0.85f, 0.88f, 0.95f);
    public Color BronzeColor = new(0.9f, 0.55f, 0.3f);

    private const int Prepared = 20 * 60;
    private static readonly Lazy<string[]> Labels = new(() =>
    {
        var labels = new string[Prepared];
        for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture) + "s";
        return labels;
    });

    private int _shownSeconds = -1;
    private int _shownMedal = -1;

    /// <summary>Seconds left on the next medal's clock (rounded up) and which medal: 0 gold, 1 silver, 2 bronze; -1 none.</summary>
    public static (int Seconds, int Medal) Left(TimerUI timer, int gold, int silver, int bronze)
    {
        if (!timer.Running) return (0, -1);
        float t = timer.TimeCounter;
        if (timer.HoldsGold) return (Up(gold - t), 0);
        if (timer.HoldsSilver) return (Up(silver - t), 1);
        if (timer.HoldsBronze) return (Up(bronze - t), 2);
        return (0, -1);
    }

    // Made while the scene is built, never in the middle of play.
    protected override void OnCreated() => _ = Labels.Value;

    private static int Up(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds));

    protected override void OnLateFrame()
    {
        if (Timer is null || Label is null || GameManager.Instance?.Level is not { } limits) return;
        var (seconds, medal) = Left(Timer, limits.TimerGold, limits.TimerSilver, limits.TimerBronze);
        if (seconds == _shownSeconds && medal == _shownMedal) return;
        _shownSeconds = seconds;
        _shownMedal = medal;
        Label.Content = medal < 0 ? "" : seconds < Prepared ? Labels.Value[seconds] : seconds.ToString(CultureInfo.InvariantCulture) + "s";
        Label.Color = medal switch { 0 => GoldColor, 1 => SilverColor, _ => BronzeColor };
        if (Backing is not null && Backing.Active != medal >= 0) Backing.SetActive(medal >= 0);
    }
}
