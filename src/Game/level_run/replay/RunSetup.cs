namespace SunsideDock.Game.LevelRun;

/// <summary>
/// What a level run started from besides its input: the level, the profile's upgrade levels and credits, and the
/// level scene's starting values. A replay gives the level scene a profile with exactly these.
/// </summary>
public readonly record struct RunSetup(
    int Level, int Credits, int DockSpeed, int ShipSpeed, int GravitySpeed, int CashMultiplier, int CashStart, int Turbo,
    int StartingCash, int StartingDockSlots, int StartingShipSlots, int StartingShipSize);
