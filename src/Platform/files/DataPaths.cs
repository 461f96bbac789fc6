namespace SunsideDock.Platform;

/// <summary>Where the game keeps its files.</summary>
public static class DataPaths
{
    /// <summary>The per-user data folder: $XDG_DATA_HOME/<paramref name="appFolder"/>, else ~/.local/share/<paramref name="appFolder"/> (the OS equivalent elsewhere).</summary>
    public static string DefaultDataDirectory(string appFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, appFolder);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
            local = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(local, appFolder);
    }

    /// <summary>The folder of the game's shipped assets, next to the executable.</summary>
    public static string AssetDirectory() => System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
}

/// <summary>The running engine's data folder.</summary>
public static class DataDirectory
{
    public static string Path => Engine.Current.DataDirectory;
}
