namespace SunsideDock.Game.Core;

/// <summary>
/// The player's profile and the root of the save file. The field names, their order and their
/// types are the save file's layout (see <see cref="ProfileFile"/>); renaming one breaks old saves.
/// </summary>
public sealed class DataScene
{
    /// <summary>The save format number; written into every new profile, never tested on load.</summary>
    public const int CurrentVersion = 3;

    public int Version = CurrentVersion;
    public int Credits;
    public int DockSpeed;
    public int ShipSpeed;
    public int GravitySpeed;
    public int CashMultiplier;
    public int CashStart;
    // Nothing reads or changes it; kept so old files round-trip.
    public int Turbo;
    public int OpenedAds;
    public int SuccessAds;
    public int FailedAds;
    /// <summary>One record per level; the record of level n is at index n (see <see cref="ProfileRepair"/>).</summary>
    public List<DataLevel> Levels = new();
}
