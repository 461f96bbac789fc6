namespace SunsideDock.Platform;

/// <summary>
/// Who the framework is running: the name shown to people (the window title, messages that speak of the program)
/// and the folder name of its per-user data. The framework itself has no name of its own to give.
/// </summary>
public sealed record AppIdentity
{
    // Before the instances below: static fields are set in the order they are written.
    private static readonly char[] InvalidFolderChars = InvalidChars();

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

    // The system's invalid file-name characters and the separators of every platform, each once. Spans rather than
    // LINQ: the identity is made before the window opens, and LINQ over chars is generic code compiled on the spot.
    private static char[] InvalidChars()
    {
        var given = Path.GetInvalidFileNameChars();
        var all = new char[given.Length + 3];
        given.CopyTo(all, 0);
        int n = given.Length;
        foreach (char c in "/\\:")
            if (all.AsSpan(0, n).IndexOf(c) < 0) all[n++] = c;
        return all.AsSpan(0, n).ToArray();
    }

    /// <summary>The program's name as people read it.</summary>
    public string Name { get; }

    /// <summary>The name of the per-user data folder: one plain folder name, no separators.</summary>
    public string FolderName { get; }
}
