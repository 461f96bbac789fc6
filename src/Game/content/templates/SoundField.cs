using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>The sounds of scenes and templates: one audio source per sound field, its clip from assets/Sounds.</summary>
public static class SoundField
{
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

    /// <summary>A new source on <paramref name="node"/> playing "Sounds/<paramref name="clip"/>"; a missing file stays silent.</summary>
    public static AudioSource Add(Node node, string clip, float volume = 1f) =>
        node.Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + clip), Volume = volume });
}
