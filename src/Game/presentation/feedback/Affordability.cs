using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Shows on a purchase button whether the player can pay for it before they click: a price the money does not
/// cover turns red and the button's face (and the pill under the price, where there is one) goes muted; enough
/// money puts them back as they were designed.
/// </summary>
/// <remarks>
/// Asked again whenever the level's cash changes, a slot is bought (prices move up with the slots) or a screen
/// refreshes after an upgrade purchase, and looked at in the late frame step, after every change of the frame.
/// </remarks>
public sealed class Affordability : Component
{
    public Func<int>? Price;
    public Func<int>? Funds;

    public Text? PriceLabel;
    public Image? Face;

    /// <summary>The shape the price sits on, if it has one of its own (a pill that reads as the button itself).</summary>
    public Image? Backing;

    /// <summary>The backing's colour while the money is short; none keeps it as designed.</summary>
    public Color? ShortBacking;

    public Color ShortColor = new(1f, 0.42f, 0.38f);

    /// <summary>How far the face fades toward grey, 0..1, when the money is short.</summary>
    public float Mute = 0.55f;

    private Color _price, _face, _backing;
    private bool _captured;
    private bool _dirty = true;

    /// <summary>As last shown.</summary>
    public bool CanAfford { get; private set; } = true;

    public Affordability()
    {
        WhileEnabled
            .On<DataLevelExtended.CashChanged>(h => DataLevelExtended.OnCashChanged += h, h => DataLevelExtended.OnCashChanged -= h, (_, _) => _dirty = true)
            .On<Events.BuilderSlotsChanged>(h => Events.OnBuilderSlotsChanged += h, h => Events.OnBuilderSlotsChanged -= h, _ => _dirty = true)
            .On<Events.ShipSlotsChanged>(h => Events.OnShipSlotsChanged += h, h => Events.OnShipSlotsChanged -= h, _ => _dirty = true)
            .On<Events.RefreshUI>(h => Events.OnRefreshUI += h, h => Events.OnRefreshUI -= h, () => _dirty = true);
    }

    protected override void OnEnabled() => _dirty = true;

    protected override void OnLateFrame()
    {
        if (!_dirty || Price is null || Funds is null) return;
        _dirty = false;
        if (!_captured)
        {
            _price = PriceLabel?.Color ?? Color.White;
            _face = Face?.Color ?? Color.White;
            _backing = Backing?.Color ?? Color.White;
            _captured = true;
        }
        CanAfford = Funds() >= Price();
        if (PriceLabel is { } label) label.Color = CanAfford ? _price : ShortColor;
        if (Face is { } face)
        {
            var grey = new Color(0.3f, 0.32f, 0.36f, _face.A * 0.75f);
            face.Color = CanAfford ? _face : Color.Lerp(_face, grey, Mute);
        }
        if (Backing is { } backing && ShortBacking is { } muted) backing.Color = CanAfford ? _backing : muted;
    }
}
