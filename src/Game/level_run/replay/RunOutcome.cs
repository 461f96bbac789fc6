namespace SunsideDock.Game.LevelRun;

/// <summary>How a level run ended, as the results screen will score it, with what became of its crates.</summary>
public readonly record struct RunOutcome(
    bool Success, int Score, int Cash, int Time, int DockSlots, int ShipSlots,
    int CratesSold, int CratesLost, bool Bronze, bool Silver, bool Gold)
{
    public override string ToString() =>
        $"{(Success ? "won" : "lost")}, score {Score}, ${Cash}, {Time} s, {DockSlots} docks, {ShipSlots} bays, " +
        $"{CratesSold} crates sold, {CratesLost} lost, medals {(Bronze ? "B" : "-")}{(Silver ? "S" : "-")}{(Gold ? "G" : "-")}";
}
