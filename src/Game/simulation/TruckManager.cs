using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// The ship bays, the ship purchase button and the arrival clock: a ship goes to the first free open bay each
/// time the clock runs out, sooner the more cash the player holds and the higher the ship-speed upgrade.
/// </summary>
/// <remarks>
/// Like the dock controller it sets up and subscribes as the scene is built: the level start announces its
/// starting bays at the level controller's first frame, which comes before this one's.
/// </remarks>
public sealed class TruckManager : Component
{
    public const string ExpandedMessage = "You've expanded your ship bays by 1.";
    public const string RefusedMessage = "Insufficient funds to expand ships.  NSF fee of 5$!";

    public const int Fee = SlotPurchase.Fee;

    /// <summary>Speed factor gained per ship-speed upgrade level.</summary>
    public const float SpeedPerUpgrade = 0.1f;

    public const float AppearSeconds = 0.5f;

    /// <summary>Ships of each kind built as the level is built: one per bay and two more still flying off.</summary>
    public const int PooledShips = 6;

    public TruckHolder[] Holders = Array.Empty<TruckHolder>();

    public Template? ShipSmallTemplate;
    public Template? ShipMediumTemplate;
    public Template? ShipLargeTemplate;

    /// <summary>Dollars for the next ship slot.</summary>
    public int NextBuy = 100;

    public Text? Pricing;

    /// <summary>The purchase button with its price label; hidden at start.</summary>
    public Node? TruckUI;

    private float _timer;
    private float _check = 10f;
    private readonly Subscriptions _listening = new();

    /// <summary>Game seconds on the arrival clock, and the interval it last worked out (before the upgrade factor).</summary>
    public float Clock => _timer;
    public float Check => _check;

    public TruckManager() => _listening
        .On<Events.ShipSlotsChanged>(h => Events.OnShipSlotsChanged += h, h => Events.OnShipSlotsChanged -= h, CheckSlots)
        .On<Events.ShowUI>(h => Events.OnShowUI += h, h => Events.OnShowUI -= h, ShowUI);

    protected override void OnCreated()
    {
        _listening.Attach();
        foreach (var template in new[] { ShipSmallTemplate, ShipMediumTemplate, ShipLargeTemplate })
            if (template is not null) Scenes.Active.Pool(template).Prewarm(PooledShips);
        foreach (var bay in Holders)
        {
            bay.ClearHolder(true);
            bay.Node.SetActive(false);
        }
        TruckUI?.SetActive(false);
    }

    protected override void OnDestroyed() => _listening.Detach();

    /// <summary>Seconds between arrivals before the upgrade factor: 25 at no cash down to 5 at 1000 or more.</summary>
    public static float IntervalFor(int cash) => (1000 - Math.Clamp(cash, 0, 1000)) / 50f + 5f;

    public static float SpeedFactor() => (DataLoader.Instance?.LevelScores.ShipSpeed ?? 0) * SpeedPerUpgrade + 1f;

    protected override void OnFrame()
    {
        int cash = DataLoader.Instance?.CurrentLevel?.Cash ?? 0;
        _check = IntervalFor(cash);
        _timer += GameTime.Delta;
        float factor = SpeedFactor();
        // A ship held back only until a bay's last ship has flown clear keeps the clock where it is: it goes the
        // moment the bay is clear, so no arrival is lost to the wait.
        if (_timer * factor > _check && TryLoadTruck()) _timer = 0f;
    }

    public void ShowUI(Events.UITypes uitype)
    {
        if (uitype != Events.UITypes.Ship || TruckUI is not { IsGone: false } ui) return;
        if (ui.Active) return;
        Screens.PopIn.Show(ui, AppearSeconds);
    }

    /// <summary>
    /// Sends a ship to the first open bay that is free and clear of its last ship; nothing when there is none.
    /// False when a ship is owed but must wait for a free bay whose last ship is still pulling out.
    /// </summary>
    public bool TryLoadTruck()
    {
        bool clearing = false;
        foreach (var bay in Holders)
        {
            if (!bay.Node.ActiveInScene || !bay.Available) continue;
            if (!bay.IsClear)
            {
                clearing = true;
                continue;
            }
            if (ChooseTemplate() is { } template) bay.LoadTruck(template);
            return true;
        }
        return !clearing;
    }

    /// <summary>The kind of ship for the current ship size class, by a uniform draw r from 0 to 100.</summary>
    public Template? ChooseTemplate()
    {
        int size = DataLoader.Instance?.CurrentLevel?.ShipSize ?? 1;
        float r = Rng.Range(0f, 100f);
        return size switch
        {
            1 => ShipSmallTemplate,
            2 => r > 60f ? ShipMediumTemplate : ShipSmallTemplate,
            3 => r > 80f ? ShipLargeTemplate : r > 50f ? ShipMediumTemplate : ShipSmallTemplate,
            _ => null,
        };
    }

    /// <summary>Bound to the purchase button.</summary>
    public void TryBuy()
    {
        if (SlotPurchase.TryBuy(NextBuy, ExpandedMessage, RefusedMessage) is not { } run) return;
        run.ShipSlots += 1;
        Events.InvokeShipSlotsChanged(run.ShipSlots);
    }

    public void CheckSlots(int expected)
    {
        int open = 0;
        foreach (var bay in Holders)
            if (bay.Node.ActiveInScene) open++;
        if (open < expected)
        {
            foreach (var bay in Holders)
            {
                if (bay.Node.ActiveInScene) continue;
                bay.Node.SetActive(true);
                break;
            }
            TryLoadTruck();
        }
        BuilderSlotsChanged(expected);
    }

    /// <summary>
    /// Despite the name (kept for the level's wiring), this is about ship bays, not docks: with <paramref name="count"/>
    /// bays open it sets the ship size class, the next bay's price and its label, and takes the button away at four.
    /// It hears nothing by itself; only <see cref="CheckSlots"/> calls it.
    /// </summary>
    public void BuilderSlotsChanged(int count)
    {
        var run = DataLoader.Instance?.CurrentLevel;
        if (count >= 4)
        {
            if (TruckUI is { } ui) Spawner.Destroy(ui);
        }
        else if (count is >= 1 and <= 3)
        {
            if (run is not null) run.ShipSize = count;
            NextBuy = count switch { 1 => 100, 2 => 300, _ => 500 };
        }
        if (Pricing is { } label) label.Content = "$" + NextBuy;
    }
}
