namespace SunsideDock.Game.Core;

/// <summary>The working record of the level being played. Never stored.</summary>
public sealed class DataLevelExtended
{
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
    /// <summary>Whole dollars; below zero the level is lost.</summary>
    public int Cash;
    public int Time;
    public bool Success;

    public DataLevelExtended()
        : this(new DataLevel())
    {
    }

    public DataLevelExtended(DataLevel activeLevel)
    {
        ArgumentNullException.ThrowIfNull(activeLevel);
        ActiveLevel = activeLevel;
    }
}
