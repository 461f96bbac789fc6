namespace SunsideDock.Platform;

/// <summary>
/// Who the framework is running: the name shown to people (the window title, messages that speak of the program)
/// and the folder name of its per-user data. The framework itself has no name of its own to give.
/// </summary>
public sealed record AppIdentity
{
    // Before the instances below: static fields are set in the order they are written.
    private static readonly char[] InvalidFolderChars =
        Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();

    /// <summary>What the framework calls a program that gave no identity (tests, tools).</summary>
    public static readonly AppIdentity Unnamed = new("This program", "UnnamedApp");

    public AppIdentity(string name, string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        if (folderName.IndexOfAny(InvalidFolderChars) >= 0 || folderName is "." or "..")
            throw new ArgumentException($"'{folderName}' is not a plain folder name.", nameof(folderName));
        Name = name;
        FolderName = folderName;
    }

    /// <summary>The program's name as people read it.</summary>
    public string Name { get; }

    /// <summary>The name of the per-user data folder: one plain folder name, no separators.</summary>
    public string FolderName { get; }
}
