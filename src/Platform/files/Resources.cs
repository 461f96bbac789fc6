namespace SunsideDock.Platform;

/// <summary>Finds shipped assets by a path relative to the asset folder ("Transitions/Dots").</summary>
public interface IResourceLoader
{
    /// <summary>The full file path of an asset with one of the given extensions, or null when there is none.</summary>
    string? Locate(string relativePath, params string[] extensions);
}

public sealed class FileResourceLoader(string root) : IResourceLoader
{
    public string Root { get; } = root;

    public string? Locate(string relativePath, params string[] extensions)
    {
        // Asset names come from our own content, but keep lookups inside the asset folder all the same.
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootFull = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}
