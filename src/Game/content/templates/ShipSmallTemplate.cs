using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>The small transport ship: pays 1 × each crate's value; hold 3.6 × 3.0 world units.</summary>
public static class ShipSmallTemplate
{
    public const int TruckSize = 1;
    public const float HoldLength = 3.6f;
    public const float HoldWidth = 3.0f;

    /// <summary>The colour of its stripes, to tell the sizes apart at a glance.</summary>
    public static readonly Material Stripe = Look.Lit(0.2f, 0.55f, 0.95f);

    public static Template Create() => new("Ship Small", root => ShipBuilder.Build(root, TruckSize, HoldLength, HoldWidth, Stripe));
}
