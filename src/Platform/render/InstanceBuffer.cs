using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// The per-copy data of a frame's instanced draws (world matrix and colour of every copy), sent to the GPU once a
/// frame into a vertex buffer that lives as long as the renderer; each batch then draws its own range of it. The
/// window library's own instanced draw makes, fills and frees a buffer (and a copy of the matrices) every call.
/// </summary>
/// <remarks>
/// Three buffers take turns frame by frame, so a GPU still reading one frame's copies is never made to wait for, or
/// copy, the buffer the next frame is writing.
/// </remarks>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int Ring = 3;
    private const int RlFloat = 0x1406;   // GL_FLOAT

    [StructLayout(LayoutKind.Sequential)]
    private struct Copy
    {
        public Matrix4x4 World;     // System.Numerics' memory order is the column order the shader reads
        public Vector4 Color;
    }

    private static readonly int Stride = sizeof(Copy);
    private static readonly int ColorOffset = (int)Marshal.OffsetOf<Copy>(nameof(Copy.Color));

    private readonly uint[] _buffers = new uint[Ring];
    private readonly int[] _capacity = new int[Ring];
    private Copy[] _copies = new Copy[256];
    private int _count;
    private int _turn;
    private uint _current;

    /// <summary>Copies staged for this frame so far.</summary>
    public int Count => _count;

    /// <summary>Starts a frame's copies afresh.</summary>
    public void Begin() => _count = 0;

    /// <summary>Adds one copy; its index is the running count before the call.</summary>
    public void Add(in Matrix4x4 world, Color color)
    {
        if (_count == _copies.Length) Array.Resize(ref _copies, _copies.Length * 2);
        ref var c = ref _copies[_count++];
        c.World = world;
        // The colour as the window library hands a material's colour to its shaders: bytes scaled to 0..1.
        var bytes = RaylibConvert.ToRaylib(color);
        c.Color = new Vector4(bytes.R / 255f, bytes.G / 255f, bytes.B / 255f, bytes.A / 255f);
    }

    /// <summary>Sends the staged copies to this frame's buffer (growing it when they do not fit).</summary>
    public void Upload()
    {
        _turn = (_turn + 1) % Ring;
        int bytes = Math.Max(_count, 1) * Stride;
        if (_capacity[_turn] < bytes)
        {
            if (_buffers[_turn] != 0) Rlgl.UnloadVertexBuffer(_buffers[_turn]);
            int size = Math.Max(bytes, _capacity[_turn] * 2);
            _buffers[_turn] = Rlgl.LoadVertexBuffer(null, size, true);
            _capacity[_turn] = size;
        }
        _current = _buffers[_turn];
        if (_count > 0)
            fixed (Copy* data = _copies)
                Rlgl.UpdateVertexBuffer(_current, data, _count * Stride, 0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of the mesh from copy <paramref name="first"/> on, with the material's
    /// maps and the instanced shader in it, the way the window library's instanced draw does (same uniforms).
    /// </summary>
    /// <param name="colorAttribute">The shader's per-copy colour input (the material's colour is then not applied), or -1: the material's colour for all.</param>
    public void Draw(Rl.Mesh mesh, Rl.Material material, int colorAttribute, int first, int count)
    {
        var shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);

        int diffuse = locs[(int)Rl.ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            // Copies that bring their own colours have them multiplied in with the vertex colours instead.
            var c = material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color;
            var values = colorAttribute >= 0 ? Vector4.One : new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(diffuse, &values, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }
        int specular = locs[(int)Rl.ShaderLocationIndex.ColorSpecular];
        if (specular != -1)
        {
            var c = material.Maps[(int)Rl.MaterialMapIndex.Specular].Color;
            var values = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(specular, &values, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }

        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)Rl.ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)Rl.ShaderLocationIndex.MatrixView], view);
        if (locs[(int)Rl.ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)Rl.ShaderLocationIndex.MatrixProjection], projection);

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_current);
        int offset = first * Stride;
        uint model = (uint)locs[(int)Rl.ShaderLocationIndex.MatrixModel];
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(model + i);
            Rlgl.SetVertexAttribute(model + i, 4, RlFloat, false, Stride, offset + (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(model + i, 1);
        }
        if (colorAttribute >= 0)
        {
            Rlgl.EnableVertexAttribute((uint)colorAttribute);
            Rlgl.SetVertexAttribute((uint)colorAttribute, 4, RlFloat, false, Stride, offset + ColorOffset);
            Rlgl.SetVertexAttributeDivisor((uint)colorAttribute, 1);
        }
        Rlgl.DisableVertexBuffer();

        // The copies' own matrices come per copy; the shader's uniforms carry only the camera, as in the library's draw.
        var modelView = Rl.Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view);
        int normal = locs[(int)Rl.ShaderLocationIndex.MatrixNormal];
        if (normal != -1) Rlgl.SetUniformMatrix(normal, Matrix4x4.Identity);

        var maps = material.Maps;
        var texture = maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
        if (texture.Id > 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            int slot = 0;
            Rlgl.SetUniform(locs[(int)Rl.ShaderLocationIndex.MapAlbedo], &slot, (int)Rl.ShaderUniformDataType.Int, 1);
        }

        Rlgl.SetUniformMatrix(locs[(int)Rl.ShaderLocationIndex.MatrixMvp], Rl.Raymath.MatrixMultiply(modelView, projection));
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        if (texture.Id > 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        for (int i = 0; i < Ring; i++)
        {
            if (_buffers[i] != 0) Rlgl.UnloadVertexBuffer(_buffers[i]);
            _buffers[i] = 0;
            _capacity[i] = 0;
        }
        _current = 0;
    }
}
