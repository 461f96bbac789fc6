using SunsideDock.Game.Core;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// The purchase flow the dock and ship-bay buttons share: enough cash buys the slot and says so; too little
/// still costs the fee, and the player is told that too.
/// </summary>
public static class SlotPurchase
{
    /// <summary>Dollars charged for a refused purchase.</summary>
    public const int Fee = 5;

    /// <summary>Tries to buy at <paramref name="price"/>; the run that paid, or null when refused or with no run.</summary>
    public static DataLevelExtended? TryBuy(int price, string expandedMessage, string refusedMessage)
    {
        if (DataLoader.Instance?.CurrentLevel is not { } run) return null;
        bool bought = run.Cash >= price;
        Events.InvokeOnDialogRequest(bought ? expandedMessage : refusedMessage, Events.DialogTypes.Dialog);
        return run.TryBuy(price, Fee) ? run : null;
    }
}
