namespace SunsideDock.Platform;

public enum DevicePlatform { Android, IOS, Other }

/// <summary>Facts about the machine the game runs on.</summary>
public static class Device
{
    /// <summary>The desktop is neither phone platform.</summary>
    public static DevicePlatform Platform => DevicePlatform.Other;

    /// <summary>The local date and time, from the host.</summary>
    public static DateTime Now => Engine.Current.LocalNow();
}
