using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// The game's replay switch on the command line, <c>--replay FILE</c>, and the director every desktop run gets.
/// </summary>
public static class ReplayLaunch
{
    public const string Option = "--replay";

    /// <summary>The file after <c>--replay</c> (or in <c>--replay=FILE</c>), null when the switch is absent.</summary>
    /// <exception cref="ArgumentException">The switch is there without a file.</exception>
    public static string? FileFrom(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
            {
                var value = args[i][(Option.Length + 1)..];
                return value.Length > 0 ? value : throw new ArgumentException($"{Option} needs a replay file.");
            }
            if (args[i] != Option) continue;
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{Option} needs a replay file.");
            return args[i + 1];
        }
        return null;
    }

    /// <summary>Puts a <see cref="ReplayDirector"/> among the engine's lasting nodes, with the file to play first, if any.</summary>
    public static ReplayDirector Install(Engine engine, string? file)
    {
        engine.MakeCurrent();
        return engine.Persistent.CreateChild("Replays").Add(new ReplayDirector
        {
            LaunchFile = file is null ? null : Path.GetFullPath(file),
        });
    }
}
