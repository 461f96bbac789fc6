using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>The simulation's pieces of a built level scene, for the scene's other parts and for tests.</summary>
public sealed class LevelSimulation
{
    public required DockManager Docks { get; init; }
    /// <summary>The four docks in the order their slots open.</summary>
    public required Maker[] Makers { get; init; }
    public required TruckManager Ships { get; init; }
    /// <summary>The four bays in the order they open.</summary>
    public required TruckHolder[] Bays { get; init; }
    public required Node Sun { get; init; }
    /// <summary>The purchase buttons in the bottom corners of the screen.</summary>
    public required Node DockButton { get; init; }
    public required Node ShipButton { get; init; }
}
