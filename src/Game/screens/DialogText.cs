using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>Marks the message label of a popup template. No behaviour.</summary>
public sealed class DialogText : Component
{
}
