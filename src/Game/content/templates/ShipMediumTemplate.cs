using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>The medium transport ship: pays 2 × each crate's value; hold 4.8 × 3.8 world units.</summary>
public static class ShipMediumTemplate
{
    public const int TruckSize = 2;
    public const float HoldLength = 4.8f;
    public const float HoldWidth = 3.8f;

    /// <summary>The colour of its stripes, to tell the sizes apart at a glance.</summary>
    public static readonly Material Stripe = Look.Lit(0.25f, 0.8f, 0.4f);

    public static Template Create() => new("Ship Medium", root => ShipBuilder.Build(root, TruckSize, HoldLength, HoldWidth, Stripe));
}
