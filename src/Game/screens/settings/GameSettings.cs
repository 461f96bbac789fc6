using System.Globalization;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// What the player can set, stored in <see cref="PlayerSettings.FileName"/> beside the profile. A new instance holds
/// the defaults. Property names are the file's keys (camel case); see <see cref="Repair"/> for the ranges.
/// </summary>
public sealed class GameSettings : ISettingsModel
{
    public const float DefaultVolume = 0.8f;
    public const int DefaultFrameRateCap = 90;
    public const int UnlimitedFrameRate = 0;

    // Before FrameRateCaps: static fields are set in the order they are written.
    private static readonly int[] Caps = [60, 90, 144, UnlimitedFrameRate];

    /// <summary>The frame-rate caps offered, <see cref="UnlimitedFrameRate"/> last.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = Caps;

    /// <summary>Smallest and largest window remembered, in screen pixels.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 16384;

    /// <summary>0 (silent) to 1 (full).</summary>
    public float MusicVolume { get; set; } = DefaultVolume;

    /// <summary>0 (silent) to 1 (full).</summary>
    public float EffectsVolume { get; set; } = DefaultVolume;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Frames per second, one of <see cref="FrameRateCaps"/>; <see cref="UnlimitedFrameRate"/> leaves it to vertical sync.</summary>
    public int FrameRateCap { get; set; } = DefaultFrameRateCap;

    /// <summary><see cref="UiScale.Automatic"/> or a percentage from <see cref="UiScale.MinPercent"/> to <see cref="UiScale.MaxPercent"/>.</summary>
    public int UiScalePercent { get; set; } = UiScale.Automatic;

    /// <summary>Camera turns and screen shakes shortened.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Smoothed edges in the 3D view (see <see cref="PlayerSettings.Smoothing"/>).</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>The window's last windowed size and position in screen pixels; zero size and no position until known.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    public void Repair(ICollection<string> problems)
    {
        MusicVolume = Volume(nameof(MusicVolume), MusicVolume, problems);
        EffectsVolume = Volume(nameof(EffectsVolume), EffectsVolume, problems);
        if (!IsOffered(FrameRateCap))
        {
            problems.Add($"frameRateCap {FrameRateCap} is not one of 60, 90, 144 or 0 (unlimited); using {DefaultFrameRateCap}");
            FrameRateCap = DefaultFrameRateCap;
        }
        if (UiScalePercent != UiScale.Automatic && (UiScalePercent < UiScale.MinPercent || UiScalePercent > UiScale.MaxPercent))
        {
            problems.Add($"uiScalePercent {UiScalePercent} is neither 0 (automatic) nor {UiScale.MinPercent}-{UiScale.MaxPercent}; using automatic");
            UiScalePercent = UiScale.Automatic;
        }
        // Earlier versions stepped by a quarter; an in-range value goes to its nearest step (100 % is automatic).
        UiScalePercent = UiScale.Normalize(UiScalePercent);
        bool noSize = WindowWidth == 0 && WindowHeight == 0;
        if (!noSize && (WindowWidth < MinWindowWidth || WindowHeight < MinWindowHeight || WindowWidth > MaxWindowSide || WindowHeight > MaxWindowSide))
        {
            problems.Add($"window size {WindowWidth}x{WindowHeight} is out of range; using the default size");
            WindowWidth = WindowHeight = 0;
        }
        if (WindowX is int x && WindowY is int y && (Math.Abs(x) > MaxWindowSide * 4 || Math.Abs(y) > MaxWindowSide * 4))
        {
            problems.Add($"window position {x},{y} is out of range; letting the system place the window");
            WindowX = WindowY = null;
        }
        if (WindowX.HasValue != WindowY.HasValue) WindowX = WindowY = null;
    }

    // A loop over the array itself: the read-only list's members are generic code the start-up build compiles on
    // the spot.
    private static bool IsOffered(int cap)
    {
        foreach (int offered in Caps)
            if (offered == cap) return true;
        return false;
    }

    private static float Volume(string name, float value, ICollection<string> problems)
    {
        if (value is >= 0f and <= 1f) return value;
        problems.Add($"{char.ToLowerInvariant(name[0])}{name[1..]} {value.ToString(CultureInfo.InvariantCulture)} is outside 0-1; using {DefaultVolume.ToString(CultureInfo.InvariantCulture)}");
        return DefaultVolume;
    }

    public GameSettings Copy() => (GameSettings)MemberwiseClone();
}
