using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>The director every desktop run gets, with the file of <c>--replay FILE</c> if there was one.</summary>
public static class ReplayLaunch
{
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
