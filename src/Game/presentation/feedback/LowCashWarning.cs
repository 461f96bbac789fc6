using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Warns before the player is fired: while the level's cash is under <see cref="Threshold"/> dollars the cash card's
/// figure turns to <see cref="Warning"/> and beats, so cash running out is seen before it hits zero, not after.
/// </summary>
/// <remarks>
/// It follows the cash itself, not the rolling figure, and beats on unscaled time, so a paused level still shows it.
/// Nothing changes while the cash is at or above the threshold, and nothing is allocated.
/// </remarks>
public sealed class LowCashWarning : Component
{
    /// <summary>Dollars under which the warning shows: about ten crates' packing.</summary>
    public const int Threshold = 20;

    /// <summary>Beats per second of the warning colour.</summary>
    public const float BeatsPerSecond = 1.6f;

    public Text? Figure;
    public Color Normal = Color.White;
    public Color Warning = new(1f, 0.47f, 0.42f);

    private bool _warning;
    private double _clock;

    /// <summary>Whether the warning shows now.</summary>
    public bool Showing => _warning;

    protected override void OnFrame()
    {
        if (Figure is null || DataLoader.Instance?.CurrentLevel is not { } run) return;
        if (run.Cash >= Threshold)
        {
            if (!_warning) return;
            _warning = false;
            Figure.Color = Normal;
            return;
        }
        if (!_warning) _clock = 0;
        _warning = true;
        _clock += GameTime.UnscaledDelta;
        // Mostly the warning colour, easing a little back toward the normal one on each beat.
        float beat = 0.5f - 0.5f * MathF.Cos((float)(_clock * BeatsPerSecond * 2.0 * Math.PI));
        Figure.Color = Color.Lerp(Warning, Normal, 0.45f * beat);
    }
}
