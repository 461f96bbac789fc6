using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// The level's four dock slots, the dock purchase button and its price label. Docks slide in as slots are
/// bought or granted; the fourth slot takes the button away.
/// </summary>
/// <remarks>
/// It hides the docks and subscribes as the scene is built rather than at its first frame: the level start
/// announces the starting slots at the level controller's first frame, which comes earlier, and docks owned
/// at start must not be missed (nor hidden again afterwards).
/// </remarks>
public sealed class DockManager : Component
{
    public const string ExpandedMessage = "You've expanded your dock space by 1.";
    public const string RefusedMessage = "Insufficient funds to expand dock.  NSF fee of 5$!";

    /// <summary>Dollars charged for a refused purchase.</summary>
    public const int Fee = SlotPurchase.Fee;

    /// <summary>Game seconds of the button's grow-in.</summary>
    public const float AppearSeconds = 0.5f;

    public Maker? Slot1;
    public Maker? Slot2;
    public Maker? Slot3;
    public Maker? Slot4;

    /// <summary>The purchase button with its price label; hidden at start.</summary>
    public Node? DockUI;

    /// <summary>Dollars for the next dock slot; before any slot exists, the first dock's price.</summary>
    public int NextBuy;

    public Text? Pricing;

    private readonly Subscriptions _listening = new();

    public DockManager() => _listening
        .On<Events.ShowUI>(h => Events.OnShowUI += h, h => Events.OnShowUI -= h, ShowUI)
        .On<Events.BuilderSlotsChanged>(h => Events.OnBuilderSlotsChanged += h, h => Events.OnBuilderSlotsChanged -= h, BuilderSlotsChanged);

    protected override void OnCreated()
    {
        Slot1?.Hide(true);
        Slot2?.Hide(true);
        Slot3?.Hide(true);
        Slot4?.Hide(true);
        DockUI?.SetActive(false);
        _listening.Attach();
    }

    protected override void OnDestroyed() => _listening.Detach();

    public void ShowUI(Events.UITypes uitype)
    {
        if (uitype != Events.UITypes.Dock || DockUI is not { IsGone: false } ui) return;
        if (ui.Active) return;
        Screens.PopIn.Show(ui, AppearSeconds);
    }

    /// <summary>Bound to the purchase button.</summary>
    public void TryBuy()
    {
        if (SlotPurchase.TryBuy(NextBuy, ExpandedMessage, RefusedMessage) is not { } run) return;
        run.DockSlots += 1;
        Events.InvokeBuilderSlotsChanged(run.DockSlots);
    }

    public void BuilderSlotsChanged(int count)
    {
        if (count >= 5) return;
        switch (count)
        {
            case 1:
                Slot1?.Show(false);
                NextBuy = 50;
                break;
            case 2:
                Slot2?.Show(false);
                NextBuy = 250;
                break;
            case 3:
                Slot3?.Show(false);
                NextBuy = 500;
                break;
            case 4:
                Slot4?.Show(false);
                if (DockUI is { } ui) Spawner.Destroy(ui);
                break;
        }
        if (Pricing is { } label) label.Content = "$" + NextBuy;
    }
}
