using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>One level run as a replay file holds it: who made it, what it started from, how it ended, and its frames.</summary>
public sealed class RunReplay
{
    public required string GameVersion { get; init; }

    /// <summary>Local time at the end of the run; names the file.</summary>
    public required DateTime RecordedAt { get; init; }

    public required RunSetup Setup { get; init; }

    public required RunOutcome Outcome { get; init; }

    /// <summary>The level scene's frames; its start holds the seed.</summary>
    public required InputRecording Recording { get; init; }

    public int Seed => Recording.Start.Seed;

    /// <summary>A profile that gives the level scene what the recorded run had: its upgrades and credits, every level open.</summary>
    public DataScene StandInProfile()
    {
        var profile = ProfileDefaults.NewProfile();
        var s = Setup;
        profile.Credits = s.Credits;
        profile.DockSpeed = s.DockSpeed;
        profile.ShipSpeed = s.ShipSpeed;
        profile.GravitySpeed = s.GravitySpeed;
        profile.CashMultiplier = s.CashMultiplier;
        profile.CashStart = s.CashStart;
        profile.Turbo = s.Turbo;
        foreach (var level in profile.Levels) level.Unlocked = true;
        return profile;
    }

    /// <summary>The game's version as replays name it.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(RunReplay).Assembly.GetName().Version?.ToString() ?? "0";
}
