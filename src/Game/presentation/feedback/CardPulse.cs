using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Makes a HUD element swell and settle each time it is kicked (a coin landing on the cash card, the cash going
/// up), and tints an image toward <see cref="Flash"/> while it is swollen.
/// </summary>
/// <remarks>
/// Kicks add up to a ceiling, so a stream of coins keeps the card bouncing without it growing out of bounds. It
/// runs on unscaled time: a pulse that starts just before a pause or a dialog still settles.
/// </remarks>
public sealed class CardPulse : Component
{
    /// <summary>Extra scale at a full pulse (0.3: 30 % larger).</summary>
    public float Swell = 0.3f;

    /// <summary>Share of the pulse that dies away per second.</summary>
    public float Decay = 5f;

    public Image? Tinted;
    public Color Flash = new(1f, 0.95f, 0.6f);

    private float _pulse;
    private float _phase;
    private Color _rest;
    private bool _haveRest;

    /// <summary>The pulse now, 0 (at rest) to 1.</summary>
    public float Level => _pulse;

    public CardPulse()
    {
        WhileEnabled.On<DataLevelExtended.CashChanged>(h => DataLevelExtended.OnCashChanged += h,
            h => DataLevelExtended.OnCashChanged -= h, CashChanged);
    }

    public void Kick(float amount) => _pulse = Math.Min(1f, _pulse + amount);

    private void CashChanged(DataLevelExtended run, int change)
    {
        if (change > 0 && ReferenceEquals(run, DataLoader.Instance?.CurrentLevel)) Kick(0.25f);
    }

    protected override void OnFirstFrame()
    {
        if (Tinted is null) return;
        _rest = Tinted.Color;
        _haveRest = true;
    }

    protected override void OnFrame()
    {
        float dt = GameTime.UnscaledDelta;
        if (_pulse <= 0f && _phase == 0f) return;
        _phase += dt * 18f;
        _pulse = MathF.Max(0f, _pulse - _pulse * Decay * dt - 0.02f * dt);
        // A little overshoot as it settles reads as springy rather than a plain swell.
        float wobble = 1f + 0.25f * MathF.Sin(_phase);
        float s = 1f + Swell * _pulse * wobble;
        Node.LocalScale = new Vector3(s, s, 1f);
        if (_haveRest && Tinted is { } image) image.Color = Color.Lerp(_rest, Flash, Math.Clamp(_pulse * 1.5f, 0f, 1f));
        if (_pulse <= 0.001f)
        {
            _pulse = 0f;
            _phase = 0f;
            Node.LocalScale = Vector3.One;
            if (_haveRest && Tinted is { } rest) rest.Color = _rest;
        }
    }
}
