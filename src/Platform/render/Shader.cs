namespace SunsideDock.Platform;

/// <summary>A GLSL shader known by name ("Crossveil/TransitionShader"); its source files live under the asset folder's Shaders/.</summary>
/// <remarks>
/// The shaders known by name belong to the running engine, like its resources: an engine whose assets lack a shader
/// does not see the one another engine (a test beside it) has read or registered.
/// </remarks>
public sealed class Shader
{
    private sealed class Known
    {
        public readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
        public readonly Lock Gate = new();
    }

    private Shader(string name, string? vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }

    /// <summary>GLSL 330 vertex source, or null for the renderer's default full-screen/vertex stage.</summary>
    public string? VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Registers a shader from source with the running engine.</summary>
    public static Shader Register(string name, string? vertexSource, string fragmentSource)
    {
        var known = EngineLocal<Known>.Value;
        var shader = new Shader(name, vertexSource, fragmentSource);
        lock (known.Gate) known.ByName[name] = shader;
        return shader;
    }

    /// <summary>
    /// The shader of that name: the running engine's registered ones first, then "Shaders/&lt;name&gt;.fs" (and ".vs")
    /// in its assets. Null when there is none, or when no engine is running.
    /// </summary>
    public static Shader? Find(string name)
    {
        if (EngineLocal<Known>.ValueOrNull is not { } known) return null;
        lock (known.Gate)
        {
            if (known.ByName.TryGetValue(name, out var shader)) return shader;
        }
        var engine = Engine.Current;
        var fs = engine.Resources.Locate("Shaders/" + name + ".fs");
        if (fs is null) return null;
        var vs = engine.Resources.Locate("Shaders/" + name + ".vs");
        return Register(name, vs is null ? null : File.ReadAllText(vs), File.ReadAllText(fs));
    }
}
