using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>Marks a broken piece of a crate. It carries no behaviour; pieces are not tagged "Box", so nothing buys or burns them.</summary>
public sealed class EmptyBox : Component
{
}
