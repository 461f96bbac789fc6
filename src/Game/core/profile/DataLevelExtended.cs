using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>The working record of the level being played. Never stored.</summary>
/// <remarks>
/// The record is the one owner of the level's cash: every payment, cost, fee and grant goes through
/// <see cref="AddCash"/>, <see cref="SpendCash"/> or <see cref="SetCash"/>, and each change is announced on
/// <see cref="OnCashChanged"/>, so nobody has to watch the number frame by frame.
/// </remarks>
public sealed class DataLevelExtended
{
    /// <summary>A change of a run's cash: the run, and the dollars it changed by (negative for a cost).</summary>
    public delegate void CashChanged(DataLevelExtended run, int change);

    private sealed class Listeners { public CashChanged? OnCashChanged; }

    /// <summary>
    /// Raised after any run's cash changed. It is not per record because the level select replaces the record
    /// before every level; listeners compare the run with the current one when that matters. Like the event hub,
    /// the list belongs to the running engine.
    /// </summary>
    public static event CashChanged OnCashChanged
    {
        add => EngineLocal<Listeners>.Value.OnCashChanged += value;
        remove => EngineLocal<Listeners>.Value.OnCashChanged -= value;
    }

    /// <summary>
    /// A record of its own, not the one in the profile's list. Every place that makes a working
    /// record gives it a fresh all-zero <see cref="DataLevel"/> (the loader at start, the level select
    /// with the chosen level number), so that is the default here and the field is never null.
    /// </summary>
    public DataLevel ActiveLevel;
    /// <summary>Ship size class 1 to 3: which sizes of transport ship can arrive.</summary>
    public int ShipSize = 1;
    public int ShipSlots;
    public int DockSlots;
    public int Time;
    public bool Success;

    private int _cash;

    /// <summary>Whole dollars; below zero the level is lost. Set at construction, changed only through the cash operations.</summary>
    public int Cash
    {
        get => _cash;
        init => _cash = value;
    }

    public DataLevelExtended()
        : this(new DataLevel())
    {
    }

    public DataLevelExtended(DataLevel activeLevel)
    {
        ArgumentNullException.ThrowIfNull(activeLevel);
        ActiveLevel = activeLevel;
    }

    /// <summary>Adds <paramref name="dollars"/> (a payment or a grant); a negative amount is a cost.</summary>
    public void AddCash(int dollars) => Change(dollars);

    /// <summary>Takes <paramref name="dollars"/> away, even below zero: costs and fees are charged whatever is left.</summary>
    public void SpendCash(int dollars) => Change(-dollars);

    /// <summary>Puts the cash at <paramref name="dollars"/> (the level start).</summary>
    public void SetCash(int dollars) => Change(dollars - _cash);

    /// <summary>A purchase: charges <paramref name="price"/> and returns true when the cash covers it, else charges <paramref name="fee"/> and returns false.</summary>
    public bool TryBuy(int price, int fee)
    {
        if (_cash >= price)
        {
            SpendCash(price);
            return true;
        }
        SpendCash(fee);
        return false;
    }

    private void Change(int change)
    {
        // Wraps like the plain field did; the amounts in play are far from the limits.
        _cash = unchecked(_cash + change);
        if (change == 0) return;
        // A record changed with no engine running (a score worked out by hand) has nobody to tell.
        EngineLocal<Listeners>.ValueOrNull?.OnCashChanged?.Invoke(this, change);
    }
}
