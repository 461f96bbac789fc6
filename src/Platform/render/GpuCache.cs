using System.Numerics;
using System.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// The renderer's GPU objects: meshes by description, shaders by name, textures by file, plus the built-in lit
/// shader and plain white. Each is made on first use and kept until <see cref="Dispose"/>, which must run before the
/// window closes.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<Mesh, int> _meshSlots = new();
    private readonly List<Rl.Mesh> _meshes = new();
    private readonly Dictionary<string, GpuShader> _shaders = new(StringComparer.Ordinal);
    private readonly List<GpuTexture> _textures = new();
    private readonly List<MeshBounds> _bounds = new();
    private readonly List<int> _shared = new();
    private readonly List<Vector3> _sharedScale = new();
    private readonly Dictionary<int, ConvexFaces?> _faces = new();
    private const int NotBuilt = -3;
    private int _unitBox = NotBuilt;
    private GpuShader? _lit;
    private GpuShader? _litInstanced;
    private GpuShader? _plain;
    private GpuShader? _plainInstanced;

    /// <summary>Compiles the lit shader; needs the window.</summary>
    public GpuCache()
    {
        White = new Rl.Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
        };
        _lit = Compile("built-in lit", LitShader.Vertex, LitShader.Fragment, null);
        if (_lit.Failed) throw new InvalidOperationException("The built-in lit shader did not compile; see the log.");
        _litInstanced = CompileInstanced("built-in lit, instanced", LitShader.Fragment);
        var plain = Compile("built-in lit, untextured", LitShader.Vertex, LitShader.PlainFragment, null);
        if (!plain.Failed) _plain = plain;
        if (_litInstanced is not null) _plainInstanced = CompileInstanced("built-in lit, untextured, instanced", LitShader.PlainFragment);
        if (_litInstanced is null) Log.Warning("The instanced lit shader is not available; repeated meshes are drawn one by one.");
    }

    private static GpuShader? CompileInstanced(string name, string fragment)
    {
        var instanced = Compile(name, LitShader.InstancedVertex, fragment, null);
        if (instanced.Failed) return null;
        // raylib feeds the per-copy matrices to the attribute at the model-matrix slot of the shader's locations.
        int at = GetShaderLocationAttrib(instanced.Handle, LitShader.InstanceTransform);
        if (at < 0)
        {
            UnloadShader(instanced.Handle);
            return null;
        }
        instanced.Handle.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = at;
        instanced.InstanceColor = GetShaderLocationAttrib(instanced.Handle, LitShader.InstanceColor);
        return instanced;
    }

    /// <summary>raylib's default 1×1 white texture (not ours to free).</summary>
    public Rl.Texture2D White { get; }

    public GpuShader Lit => _lit ?? throw new ObjectDisposedException(nameof(GpuCache));

    /// <summary>The lit surface for many copies of a mesh in one draw, or null when this GPU could not build it.</summary>
    public GpuShader? LitInstanced => _litInstanced;

    /// <summary>The lit surface for a material with no texture (same colours, no texture fetch), or null where it did not build.</summary>
    public GpuShader? Plain => _plain;

    /// <summary>As <see cref="Plain"/>, many copies per draw; null where either it or <see cref="LitInstanced"/> did not build.</summary>
    public GpuShader? PlainInstanced => _plainInstanced;

    /// <summary>The sphere around a built mesh, in the mesh's own space.</summary>
    public MeshBounds Bounds(int slot) => _bounds[slot];

    public int MeshCount => _meshes.Count;

    /// <summary>
    /// The faces of a built sphere, worked out from its vertices the first time they are asked for; null for any
    /// other shape (only spheres are known to be convex) or when the vertices are gone.
    /// </summary>
    public ConvexFaces? Faces(int slot, Mesh mesh)
    {
        if (mesh.Shape != MeshShape.Sphere) return null;
        if (_faces.TryGetValue(slot, out var faces)) return faces;
        var built = _meshes[slot];
        if (built.Vertices != null && built.VertexCount >= 3)
        {
            var indices = built.Indices != null ? new ReadOnlySpan<ushort>(built.Indices, built.TriangleCount * 3) : default;
            faces = ConvexFaces.Of(built.VerticesAs<Vector3>(), indices, _bounds[slot].Center);
        }
        _faces[slot] = faces;
        return faces;
    }

    public Rl.Mesh Mesh(int slot) => _meshes[slot];

    /// <summary>
    /// Slots with the same family are copies of one mesh scaled by their <see cref="FamilyScale"/>: every box,
    /// whatever its size, is the unit box (<see cref="UnitBox"/>) scaled by its sides, so boxes of all sizes can share
    /// an instanced draw. Any other mesh is a family of its own (the family is its slot).
    /// </summary>
    public int Family(int slot) => _shared[slot];

    /// <summary>The scale that turns the unit box into this slot's box (1 for a slot that is its own family).</summary>
    public Vector3 FamilyScale(int slot) => _sharedScale[slot];

    /// <summary>The family of every box, of any size.</summary>
    public const int BoxFamily = -2;

    /// <summary>The slot of the unit box, built on first use (-1 if it cannot be built).</summary>
    public int UnitBox()
    {
        if (_unitBox == NotBuilt) _unitBox = SlotOf(Platform.Mesh.Cube(1f));
        return _unitBox;
    }

    /// <summary>The GPU mesh of the renderer's mesh, built on first use; -1 when it cannot be built (logged once).</summary>
    public int MeshSlot(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        if (ReferenceEquals(r.DrawnBy, this) && ReferenceEquals(r.DrawnMesh, mesh)) return r.DrawnSlot;
        int slot = SlotOf(mesh);
        r.DrawnBy = this;
        r.DrawnMesh = mesh;
        r.DrawnSlot = slot;
        return slot;
    }

    private int SlotOf(Mesh mesh)
    {
        if (_meshSlots.TryGetValue(mesh, out int slot)) return slot;
        try
        {
            var built = RaylibMeshes.Build(mesh);
            var box = GetMeshBoundingBox(built);
            _meshes.Add(built);
            _bounds.Add(new MeshBounds((box.Min + box.Max) * 0.5f, Vector3.Distance(box.Min, box.Max) * 0.5f));
            slot = _meshes.Count - 1;
            _shared.Add(slot);
            _sharedScale.Add(Vector3.One);
        }
        catch (Exception e)
        {
            Log.Error($"Could not build the mesh {mesh}: {e.Message}");
            slot = -1;
        }
        _meshSlots[mesh] = slot;
        // The generated box puts its corners at ± half of each side and its texture coordinates per face whatever
        // its size, so the unit box scaled by the sides is the same box.
        if (slot >= 0 && mesh.Shape == MeshShape.Cube && IsSide(mesh.A) && IsSide(mesh.B) && IsSide(mesh.C))
        {
            _shared[slot] = BoxFamily;
            _sharedScale[slot] = new Vector3(mesh.A, mesh.B, mesh.C);
        }
        return slot;
    }

    private static bool IsSide(float side) => side > 0f && float.IsFinite(side);

    /// <summary>The compiled form of a shader, compiled on first use; a shader that fails is reported once and stays failed.</summary>
    public GpuShader ShaderFor(Shader shader)
    {
        if (_shaders.TryGetValue(shader.Name, out var known))
        {
            if (ReferenceEquals(known.Source, shader)) return known;
            if (!known.Failed) UnloadShader(known.Handle);     // registered again with new source
        }
        var compiled = Compile(shader.Name, shader.VertexSource, shader.FragmentSource, shader);
        _shaders[shader.Name] = compiled;
        return compiled;
    }

    public static GpuShader Compile(string name, string? vertex, string fragment, Shader? source)
    {
        var vs = vertex is null ? null : Utf8(vertex);
        var fs = Utf8(fragment);
        Rl.Shader handle;
        fixed (byte* pv = vs)
        fixed (byte* pf = fs)
            handle = LoadShaderFromMemory((sbyte*)pv, (sbyte*)pf);
        // raylib hands back its default shader when compiling or linking fails.
        bool failed = handle.Id == 0 || handle.Id == Rlgl.GetShaderIdDefault();
        if (failed) Log.Error($"Shader '{name}' did not compile or link; drawing without it.");
        return new GpuShader(source, handle, failed);
    }

    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>The texture's GPU copy, loaded on first use; plain white for none, or for a file that is missing or unreadable (warned once).</summary>
    public Rl.Texture2D TextureFor(Texture? texture)
    {
        if (texture is null) return White;
        if (texture.Native is GpuTexture known && ReferenceEquals(known.Owner, this)) return known.Handle;

        var entry = new GpuTexture(this, texture);
        if (texture.File is null)
        {
            Log.Warning($"Texture '{texture.Path}' was not found; drawing plain white instead.");
        }
        else
        {
            var loaded = LoadTexture(texture.File);
            if (loaded.Id == 0)
            {
                Log.Warning($"Texture '{texture.File}' could not be loaded; drawing plain white instead.");
            }
            else
            {
                SetTextureFilter(loaded, Rl.TextureFilter.Bilinear);
                SetTextureWrap(loaded, Rl.TextureWrap.Clamp);
                entry.Handle = loaded;
                entry.Loaded = true;
            }
        }
        if (!entry.Loaded) entry.Handle = White;
        texture.Native = entry;
        _textures.Add(entry);
        return entry.Handle;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
        _meshes.Clear();
        _bounds.Clear();
        _faces.Clear();
        _shared.Clear();
        _sharedScale.Clear();
        _unitBox = NotBuilt;
        _meshSlots.Clear();
        foreach (var s in _shaders.Values)
            if (!s.Failed) UnloadShader(s.Handle);
        _shaders.Clear();
        if (_lit is { Failed: false }) UnloadShader(_lit.Handle);
        _lit = null;
        if (_litInstanced is { } instanced) UnloadShader(instanced.Handle);
        _litInstanced = null;
        if (_plain is { } plain) UnloadShader(plain.Handle);
        _plain = null;
        if (_plainInstanced is { } plainInstanced) UnloadShader(plainInstanced.Handle);
        _plainInstanced = null;
        foreach (var t in _textures)
        {
            if (t.Loaded) UnloadTexture(t.Handle);
            if (ReferenceEquals(t.Source.Native, t)) t.Source.Native = null;
        }
        _textures.Clear();
    }
}
