namespace SunsideDock.Platform;

public enum DevicePlatform { Android, IOS, Other }

/// <summary>Facts about the machine the game runs on.</summary>
public static class Device
{
    private sealed class Emulation { public DevicePlatform Platform = DevicePlatform.Other; }

    /// <summary>The desktop is neither phone platform, unless a headless run emulates one.</summary>
    public static DevicePlatform Platform =>
        Engine.CurrentOrNull is null ? DevicePlatform.Other : EngineLocal<Emulation>.Value.Platform;

    /// <summary>
    /// Makes this engine report another platform, so that tests and bots can play the phone-only paths (with a
    /// scripted ads service, see <see cref="AdsProvider"/>). The desktop host never calls it.
    /// </summary>
    public static void Emulate(DevicePlatform platform) => EngineLocal<Emulation>.Value.Platform = platform;

    /// <summary>The local date and time, from the host.</summary>
    public static DateTime Now => Engine.Current.LocalNow();
}
