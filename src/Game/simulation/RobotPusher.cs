using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>Marks the solid part of a loader robot that shoves crates aside as it swings. It carries no behaviour.</summary>
public sealed class RobotPusher : Component
{
}
