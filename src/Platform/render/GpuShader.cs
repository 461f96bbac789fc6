using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>The compiled form of a shader, with its uniform locations looked up once each (-1: the shader has no such uniform).</summary>
internal sealed class GpuShader
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuShader(Shader? source, Rl.Shader handle, bool failed)
    {
        Source = source;
        Handle = handle;
        Failed = failed;
        if (failed) return;
        LightDirection = Location(LitShader.LightDirection);
        LightColor = Location(LitShader.LightColor);
        Ambient = Location(LitShader.Ambient);
        Emission = Location(LitShader.Emission);
        ViewPosition = Location(LitShader.ViewPosition);
    }

    public Shader? Source { get; }
    public Rl.Shader Handle { get; }
    public bool Failed { get; }
    public int LightDirection { get; } = -1;
    public int LightColor { get; } = -1;
    public int Ambient { get; } = -1;
    public int Emission { get; } = -1;
    public int ViewPosition { get; } = -1;

    /// <summary>The vertex input of a per-copy colour in an instanced shader; -1 where it has none.</summary>
    public int InstanceColor { get; set; } = -1;

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
            _locations[name] = loc = GetShaderLocation(Handle, name);
        return loc;
    }

    /// <summary>The material's floats and colours, as uniforms of the same names.</summary>
    public void ApplyValueParameters(Material m)
    {
        foreach (var (name, value) in m.FloatTable)
        {
            int loc = Location(name);
            if (loc >= 0) SetShaderValue(Handle, loc, value, Rl.ShaderUniformDataType.Float);
        }
        foreach (var (name, value) in m.ColorTable)
        {
            int loc = Location(name);
            if (loc >= 0) SetShaderValue(Handle, loc, value.ToVector4(), Rl.ShaderUniformDataType.Vec4);
        }
    }

    public void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(Handle, loc, v, Rl.ShaderUniformDataType.Vec3);
    }
}
