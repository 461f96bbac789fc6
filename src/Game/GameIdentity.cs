using SunsideDock.Platform;

namespace SunsideDock.Game;

/// <summary>The game's name and its per-user data folder, handed to the framework's hosts.</summary>
public static class GameIdentity
{
    public static readonly AppIdentity Value = new("Sunside Dock", "SunsideDock");
}
