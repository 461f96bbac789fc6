using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>Marks the panel of a popup template (its child 0, the node that scales in and out). No behaviour.</summary>
public sealed class AnimatedPanel : Component
{
}
