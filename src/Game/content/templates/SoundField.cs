using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>The sounds of scenes and templates: one audio source per sound field, its clip from assets/Sounds.</summary>
/// <remarks>
/// Sounds many objects make over and over (crates, docks' doors, robots, payments) vary a little in pitch and level
/// at each play and share a voice limit, so thirty crates knocking thin out instead of building a wall of one sound.
/// Sounds that belong to a place on the floor pan with where their object is on screen: a dock on the left is heard
/// on the left, the ship bays on the right.
/// </remarks>
public static class SoundField
{
    /// <summary>Each play's pitch and level are the set ones times 1 ± this.</summary>
    public const float Variation = 0.05f;

    /// <summary>How far placed sounds pan at the screen's edges (−1..1 is the full width).</summary>
    public const float PanWidth = 0.6f;

    public const string DoorOpen = "door_open";
    public const string DoorShut = "door_shut";
    public const string DockAdd = "dock_add";
    public const string DockRemove = "dock_remove";
    public const string CrateBreak = "crate_break";
    public const string ShipLidOpen = "lid_open";
    public const string ShipLidClose = "lid_close";
    public const string ShipLeave = "ship_leave";
    public const string CrateLoaded = "crate_loaded";
    public const string RobotArm = "robot_arm";
    public const string CrateRelease = "crate_release";
    public const string Cash = "cash_register";
    public const string CoinBurst = "coin_burst";
    public const string SunFlare = "sun_flare";
    public const string KnockSparks = "knock_sparks";
    public const string DustPuff = "dust_puff";
    public const string ResultsPunch = "results_punch";

    private static readonly HashSet<string> Repeated =
    [
        CrateBreak, CrateLoaded, CrateRelease, RobotArm, Cash, CoinBurst, SunFlare, KnockSparks, DustPuff, DoorOpen,
        DoorShut, ShipLidOpen, ShipLidClose,
    ];

    private static readonly HashSet<string> Placed =
    [
        DoorOpen, DoorShut, DockAdd, DockRemove, CrateBreak, ShipLidOpen, ShipLidClose, ShipLeave, CrateLoaded,
        RobotArm, CrateRelease, Cash,
    ];

    /// <summary>A new source on <paramref name="node"/> playing "Sounds/<paramref name="clip"/>"; a missing file stays silent.</summary>
    public static AudioSource Add(Node node, string clip, float volume = 1f)
    {
        var source = node.Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + clip), Volume = volume });
        if (Repeated.Contains(clip)) Vary(source);
        if (Placed.Contains(clip)) source.ScreenPan = PanWidth;
        return source;
    }

    /// <summary>Gives a source the per-play variation and the shared voice limit of the sounds heard over and over.</summary>
    public static AudioSource Vary(AudioSource source)
    {
        source.PitchVariation = Variation;
        source.VolumeVariation = Variation;
        source.LimitVoices = true;
        return source;
    }
}
