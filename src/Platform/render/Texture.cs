namespace SunsideDock.Platform;

/// <summary>An image asset by path. Pixels are loaded by the renderer; headless code only needs its identity.</summary>
public sealed class Texture
{
    private Texture(string path, string? file)
    {
        Path = path;
        File = file;
    }

    /// <summary>The resource path it was asked for ("Transitions/Dots").</summary>
    public string Path { get; }

    /// <summary>The file found for it, or null when it does not exist.</summary>
    public string? File { get; }

    public bool Exists => File is not null;

    /// <summary>Renderer-side handle, set by the renderer when uploaded.</summary>
    public object? Native { get; set; }

    internal static Texture Load(Engine engine, string path) =>
        new(path, engine.Resources.Locate(path, ".png", ".jpg"));
}

/// <summary>Textures and other assets from the resource folder, by path without extension.</summary>
public static class Resources
{
    /// <summary>The texture at a path under the asset folder; one that does not exist has <see cref="Texture.Exists"/> false.</summary>
    public static Texture Texture(string path)
    {
        var engine = Engine.Current;
        if (!engine.TextureCache.TryGetValue(path, out var t))
            engine.TextureCache[path] = t = Platform.Texture.Load(engine, path);
        return t;
    }

    /// <summary>The full file path of an asset, or null.</summary>
    public static string? Locate(string path, params string[] extensions) => Engine.Current.Resources.Locate(path, extensions);
}
