
namespace SunsideDock.Platform;

/// <summary>A shader with named colour, float and texture parameters. Meshes use the built-in lit shader when none is set.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Texture?> _textures = new();

    public Material(Shader? shader = null) => Shader = shader;

    public Shader? Shader { get; set; }

    /// <summary>Base colour of lit meshes.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Texture? MainTexture { get; set; }

    /// <summary>Changes each time a parameter is set, so renderers can skip unchanged uploads.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Black;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>True when the colour lets the scene behind show through (alpha below 1).</summary>
    public bool IsTransparent => Color.A < 1f;

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    // The concrete tables, so the renderer can walk them each frame without boxing an enumerator.
    internal Dictionary<string, float> FloatTable => _floats;
    internal Dictionary<string, Color> ColorTable => _colors;
    internal Dictionary<string, Texture?> TextureTable => _textures;

    public Material Clone()
    {
        var m = new Material(Shader) { Color = Color, Emission = Emission, MainTexture = MainTexture };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }
}
