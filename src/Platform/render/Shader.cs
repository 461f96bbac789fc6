namespace SunsideDock.Platform;

/// <summary>A GLSL shader known by name ("Crossveil/TransitionShader"); its source files live under the asset folder's Shaders/.</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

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

    /// <summary>Registers a shader from source.</summary>
    public static Shader Register(string name, string? vertexSource, string fragmentSource)
    {
        lock (Gate)
        {
            var shader = new Shader(name, vertexSource, fragmentSource);
            Registry[name] = shader;
            return shader;
        }
    }

    /// <summary>The shader of that name: registered ones first, then "Shaders/&lt;name&gt;.fs" (and ".vs") in the assets. Null when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            if (Registry.TryGetValue(name, out var known)) return known;
        }
        var engine = Engine.CurrentOrNull;
        var fs = engine?.Resources.Locate("Shaders/" + name + ".fs");
        if (fs is null) return null;
        var vs = engine!.Resources.Locate("Shaders/" + name + ".vs");
        return Register(name, vs is null ? null : File.ReadAllText(vs), File.ReadAllText(fs));
    }
}
