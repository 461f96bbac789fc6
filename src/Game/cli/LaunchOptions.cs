namespace SunsideDock.Game.Cli;

/// <summary>What the command line asked of this run. Null or false everywhere means "as the settings say".</summary>
public sealed record LaunchOptions
{
    /// <summary>True: windowed for this run; false: fullscreen for this run; null: as last time.</summary>
    public bool? Windowed { get; init; }

    /// <summary>The folder for the profile, the settings, the log and screenshots; null for the per-user folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the game's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Ends the run after this many frames (scripted checks); null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>A JPEG of the run's last frames is written here; needs <see cref="Frames"/>.</summary>
    public string? Screenshot { get; init; }

    /// <summary>A replay file to watch as soon as the profile is read; null starts the game as usual.</summary>
    public string? Replay { get; init; }
}
