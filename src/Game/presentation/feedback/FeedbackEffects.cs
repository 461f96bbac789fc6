using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// The level's bursts for what happens on the floor: coins that fly from a paying ship into the cash card, a flare
/// and embers where a crate meets the sun, sparks where crates knock, a dust puff where one falls apart, and a
/// small puff at the door of a dock that packs. Each kind has its own pooled emitter and sound.
/// </summary>
/// <remarks>
/// Coins are world particles that seek a point a little in front of the camera on the line through the cash
/// card, so on screen they land on the card; the point is worked out again every frame, as the camera turns.
/// Each coin that lands kicks <see cref="Card"/>. Knocks come in pairs and in clusters, so their sparks and sound
/// are spaced by <see cref="KnockSpacingSeconds"/>. Every sound is heard where its burst is on screen, and each
/// source varies its plays and shares the engine's voice limit (set up with the scene's sound fields), so a cluster of
/// knocks or a crowd of crates in the sun thins out instead of piling up.
/// </remarks>
public sealed class FeedbackEffects : Component
{
    /// <summary>Coins for a payment: a few for any payment, one more per this many dollars, up to the most.</summary>
    public const int MinCoins = 6;
    public const int DollarsPerCoin = 6;
    public const int MaxCoins = 48;

    /// <summary>World units in front of the camera at which the coins meet the card's line.</summary>
    public const float CardDepth = 14f;

    /// <summary>Game seconds between two knock effects.</summary>
    public const float KnockSpacingSeconds = 0.12f;

    public ParticleEmitter? Coins;
    public ParticleEmitter? Flare;
    public ParticleEmitter? Embers;
    public ParticleEmitter? Sparks;
    public ParticleEmitter? Dust;
    public ParticleEmitter? DoorPuff;

    /// <summary>Where the coins land: the cash card's coin.</summary>
    public RectNode? CardTarget;
    public CardPulse? Card;

    public AudioSource? CoinSFX;
    public AudioSource? FlareSFX;
    public AudioSource? KnockSFX;
    public AudioSource? DustSFX;

    private double _lastKnock = double.NegativeInfinity;

    // Payments whose coins are still in the air: the spill of tings waits for the first coin to reach the card.
    private int _spillsPending;
    private float _spillPitch = 1f;
    private const int MaxSpillsPending = 4;

    // Where crates burnt a moment ago: such a crate falls apart in the next frame step, and its flare already says
    // so; a puff of dust on top would only pile a third sound on the same crate. Fixed slots: nothing allocated.
    private readonly Vector3[] _burnAt = new Vector3[8];
    private readonly double[] _burnTime = new double[8];
    private int _burnNext;

    /// <summary>Game seconds and world units within which a break counts as the burnt crate's own.</summary>
    public const float BurnBreakSeconds = 0.5f;
    public const float BurnBreakDistance = 2f;

    public FeedbackEffects()
    {
        Array.Fill(_burnTime, double.NegativeInfinity);
        WhileEnabled
            .On<Cues.Paid>(h => Cues.OnShipPaid += h, h => Cues.OnShipPaid -= h, ShipPaid)
            .On<Cues.Happened>(h => Cues.OnCrateBurnt += h, h => Cues.OnCrateBurnt -= h, CrateBurnt)
            .On<Cues.Happened>(h => Cues.OnCrateKnocked += h, h => Cues.OnCrateKnocked -= h, CrateKnocked)
            .On<Cues.Happened>(h => Cues.OnCrateBroken += h, h => Cues.OnCrateBroken -= h, CrateBroken)
            .On<Cues.Happened>(h => Cues.OnDockPacked += h, h => Cues.OnDockPacked -= h, DockPacked);
    }

    /// <summary>How many coins a payment of <paramref name="amount"/> dollars throws (none for an empty hold).</summary>
    public static int CoinsFor(int amount) => amount <= 0 ? 0 : Math.Clamp(MinCoins + amount / DollarsPerCoin, MinCoins, MaxCoins);

    protected override void OnCreated()
    {
        if (Coins is { } coins) coins.Arrived = CoinLanded;
    }

    protected override void OnFrame()
    {
        if (Coins is { } coins) coins.SeekTarget = CardPoint();
    }

    private void CoinLanded()
    {
        Card?.Kick(0.35f);
        if (_spillsPending == 0 || CoinSFX is not { } sfx) return;
        _spillsPending--;
        // Heard where the coins land, at the cash card.
        if (CardPoint() is { } card) sfx.PlayOneShotAt(sfx.Clip, card, 1f, _spillPitch);
        else sfx.PlayOneShot(sfx.Clip);
    }

    private Vector3? CardPoint()
    {
        var camera = Camera.Main;
        if (camera is null || CardTarget?.ScreenRect is not { IsEmpty: false } rect) return null;
        var ray = camera.ScreenRay(rect.Center);
        return ray.GetPoint(CardDepth);
    }

    private void ShipPaid(Vector3 shipPosition, int amount)
    {
        int count = CoinsFor(amount);
        if (count == 0 || Coins is not { } coins) return;
        coins.SeekTarget = CardPoint();
        // A bigger payment throws its coins harder as well as more of them.
        float push = 1f + Math.Min(amount, 300) / 300f;
        coins.Emit(count, shipPosition + new Vector3(0f, 1.5f, 0f), push);
        // The ship's own departure and the till already sound at the ship; the coins ring as they reach the card,
        // a moment later and on the card's side, where they are heard rather than lost in that cluster. A big
        // payment rings a little lower and fuller.
        float pitch = amount >= 100 ? 0.9f : 1.05f;
        if (coins.SeekTarget is null)
        {
            // No card to fly to (the HUD is not up): they ring at the ship instead of never.
            CoinSFX?.PlayOneShotAt(CoinSFX.Clip, shipPosition, 1f, pitch);
            return;
        }
        if (_spillsPending < MaxSpillsPending) _spillsPending++;
        _spillPitch = pitch;
    }

    private void CrateBurnt(Vector3 position)
    {
        Flare?.Emit(18, position);
        Embers?.Emit(14, position);
        FlareSFX?.PlayOneShotAt(FlareSFX.Clip, position);
        _burnAt[_burnNext] = position;
        _burnTime[_burnNext] = GameTime.Time;
        _burnNext = (_burnNext + 1) % _burnAt.Length;
    }

    private void CrateKnocked(Vector3 position)
    {
        double now = GameTime.Time;
        if (now - _lastKnock < KnockSpacingSeconds) return;
        _lastKnock = now;
        Sparks?.Emit(7, position);
        KnockSFX?.PlayOneShotAt(KnockSFX.Clip, position);
    }

    private void CrateBroken(Vector3 position)
    {
        Dust?.Emit(16, position);
        if (!JustBurnt(position)) DustSFX?.PlayOneShotAt(DustSFX.Clip, position);
    }

    private bool JustBurnt(Vector3 position)
    {
        double now = GameTime.Time;
        for (int i = 0; i < _burnAt.Length; i++)
            if (now - _burnTime[i] <= BurnBreakSeconds && Vector3.DistanceSquared(_burnAt[i], position) <= BurnBreakDistance * BurnBreakDistance)
                return true;
        return false;
    }

    private void DockPacked(Vector3 position) => DoorPuff?.Emit(8, position + new Vector3(0f, -0.6f, -0.4f));
}
