using System.Reflection;

namespace SunsideDock.Game.Core;

/// <summary>The game's version as players see it: on the title screen, in the log's first line and from the command line.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The log's first line.</summary>
    public static string Banner => "Sunside Dock " + Text;
}
