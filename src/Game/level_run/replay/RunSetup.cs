namespace SunsideDock.Game.LevelRun;

/// <summary>
/// What a level run started from besides its input: the level, the profile's upgrade levels and credits, and the
/// level scene's starting values, and the two settings that steer play (the widgets' size, where a click lands; reduced
/// motion, how fast the camera turns and so where a drag goes). A replay plays with exactly these.
/// </summary>
public readonly record struct RunSetup(
    int Level, int Credits, int DockSpeed, int ShipSpeed, int GravitySpeed, int CashMultiplier, int CashStart, int Turbo,
    int StartingCash, int StartingDockSlots, int StartingShipSlots, int StartingShipSize, int UiScalePercent = 0, bool ReduceMotion = false);
