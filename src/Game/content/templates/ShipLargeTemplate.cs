using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>The large transport ship: pays 3 × each crate's value; hold 6.0 × 4.6 world units.</summary>
public static class ShipLargeTemplate
{
    public const int TruckSize = 3;
    public const float HoldLength = 6.0f;
    public const float HoldWidth = 4.6f;

    /// <summary>The colour of its stripes, to tell the sizes apart at a glance.</summary>
    public static readonly Material Stripe = Look.Lit(0.95f, 0.5f, 0.15f);

    public static Template Create() => new("Ship Large", root => ShipBuilder.Build(root, TruckSize, HoldLength, HoldWidth, Stripe));
}
