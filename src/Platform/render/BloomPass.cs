using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// A cheap glow round the surfaces that give off light: every opaque mesh whose material's emission reaches
/// <see cref="Threshold"/> is drawn again, unlit in its emission colour, into a quarter-size target; that is
/// blurred there and once more at an eighth, and both are added over the finished 3D picture before the widgets.
/// </summary>
/// <remarks>
/// Cost: one extra draw per glowing mesh (the sun, mega crates, engines, gauges, outlines: a few dozen), four
/// blur passes over small targets and two additive full-window quads. The glow sources are drawn without the
/// meshes in front of them, so a crate passing before the sun does not cut the sun's halo; at this blur the
/// difference does not show. Lives between the renderer's initialisation and disposal, like every GPU object.
/// </remarks>
internal sealed unsafe class BloomPass : IDisposable
{
    /// <summary>Largest emission channel a material needs to glow.</summary>
    public const float Threshold = 0.4f;

    private const string SourceVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string SourceFragment = """
        #version 330
        uniform vec3 emission;
        out vec4 finalColor;
        void main() { finalColor = vec4(emission, 1.0); }
        """;

    // Five taps with linear filtering cover a nine-texel gaussian.
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227027;
            c += texture(texture0, fragTexCoord + direction * 1.384615).rgb * 0.316216;
            c += texture(texture0, fragTexCoord - direction * 1.384615).rgb * 0.316216;
            c += texture(texture0, fragTexCoord + direction * 3.230769).rgb * 0.070270;
            c += texture(texture0, fragTexCoord - direction * 3.230769).rgb * 0.070270;
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly GpuCache _gpu;
    private readonly List<MeshRenderer> _sources = new();
    private readonly GpuShader _source;
    private readonly GpuShader _blur;
    private readonly int _direction;
    private Rl.Material _material;
    private Rl.RenderTexture2D _quarter, _quarterSwap, _eighth, _eighthSwap;
    private bool _drawn;

    public BloomPass(GpuCache gpu)
    {
        _gpu = gpu;
        _source = GpuCache.Compile("glow source", SourceVertex, SourceFragment, null);
        _blur = GpuCache.Compile("glow blur", null, BlurFragment, null);
        _direction = _blur.Failed ? -1 : _blur.Location("direction");
        _material = LoadMaterialDefault();
    }

    /// <summary>How strongly the glow is added (1: as blurred).</summary>
    public float Intensity { get; set; } = 1.1f;

    /// <summary>False when a shader failed to compile: the pass then draws nothing.</summary>
    public bool Usable => !_source.Failed && !_blur.Failed;

    public int SourceCount => _sources.Count;

    public void Clear()
    {
        _sources.Clear();
        _drawn = false;
    }

    /// <summary>Offered every opaque renderer of the frame while the scene is gathered.</summary>
    public void Consider(MeshRenderer r)
    {
        var e = r.Material.Emission;
        if (MathF.Max(e.R, MathF.Max(e.G, e.B)) >= Threshold) _sources.Add(r);
    }

    /// <summary>Draws and blurs the glow; call inside the frame, outside any other render target.</summary>
    public void Render(Camera cam, Vector2 screen, int renderW, int renderH)
    {
        _drawn = false;
        if (!Usable || _sources.Count == 0 || renderW < 8 || renderH < 8) return;
        Ensure(ref _quarter, renderW / 4, renderH / 4);
        Ensure(ref _quarterSwap, renderW / 4, renderH / 4);
        Ensure(ref _eighth, renderW / 8, renderH / 8);
        Ensure(ref _eighthSwap, renderW / 8, renderH / 8);

        BeginTextureMode(_quarter);
        ClearBackground(Rl.Color.Black);
        DrawSources(cam, screen);
        EndTextureMode();

        Blur(_quarter, _quarterSwap);
        Copy(_quarter, _eighth);
        Blur(_eighth, _eighthSwap);
        _drawn = true;
    }

    /// <summary>Adds the glow over the whole window; call with the widgets' projection in place.</summary>
    public void Composite(Vector2 screen)
    {
        if (!_drawn) return;
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(Rl.BlendMode.Additive);
        byte strength = (byte)Math.Clamp((int)(Intensity * 150f), 0, 255);
        var tint = new Rl.Color(strength, strength, strength, (byte)255);
        Stretch(_quarter, new Rl.Rectangle(0, 0, screen.X, screen.Y), tint);
        Stretch(_eighth, new Rl.Rectangle(0, 0, screen.X, screen.Y), tint);
        EndBlendMode();
    }

    private void DrawSources(Camera cam, Vector2 screen)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        var material = _material;
        material.Shader = _source.Handle;
        for (int i = 0; i < _sources.Count; i++)
        {
            var r = _sources[i];
            int slot = _gpu.MeshSlot(r);
            if (slot < 0) continue;
            _source.SetVec3(_source.Emission, RaylibConvert.Rgb(r.Material.Emission));
            DrawMesh(_gpu.Mesh(slot), material, RaylibConvert.ToRaylib(r.Node.WorldMatrix));
        }
        EndMode3D();
    }

    private void Blur(Rl.RenderTexture2D target, Rl.RenderTexture2D swap)
    {
        var size = new Vector2(target.Texture.Width, target.Texture.Height);
        Pass(target, swap, new Vector2(1f / size.X, 0f));
        Pass(swap, target, new Vector2(0f, 1f / size.Y));
    }

    private void Pass(Rl.RenderTexture2D from, Rl.RenderTexture2D to, Vector2 direction)
    {
        BeginTextureMode(to);
        ClearBackground(Rl.Color.Black);
        BeginShaderMode(_blur.Handle);
        SetShaderValue(_blur.Handle, _direction, direction, Rl.ShaderUniformDataType.Vec2);
        Stretch(from, new Rl.Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Rl.Color.White);
        EndShaderMode();
        EndTextureMode();
    }

    private static void Copy(Rl.RenderTexture2D from, Rl.RenderTexture2D to)
    {
        BeginTextureMode(to);
        ClearBackground(Rl.Color.Black);
        Stretch(from, new Rl.Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Rl.Color.White);
        EndTextureMode();
    }

    // Render targets hold their rows bottom up; the negative source height keeps every copy the same way up.
    private static void Stretch(Rl.RenderTexture2D from, Rl.Rectangle dest, Rl.Color tint) =>
        DrawTexturePro(from.Texture, new Rl.Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), dest, Vector2.Zero, 0f, tint);

    private static void Ensure(ref Rl.RenderTexture2D target, int w, int h)
    {
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) UnloadRenderTexture(target);
        target = LoadRenderTexture(w, h);
        SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        SetTextureWrap(target.Texture, Rl.TextureWrap.Clamp);
    }

    public void Dispose()
    {
        Clear();
        foreach (var t in new[] { _quarter, _quarterSwap, _eighth, _eighthSwap })
            if (t.Id != 0) UnloadRenderTexture(t);
        _quarter = _quarterSwap = _eighth = _eighthSwap = default;
        if (!_source.Failed) UnloadShader(_source.Handle);
        if (!_blur.Failed) UnloadShader(_blur.Handle);
        if (_material.Maps == null) return;
        _material.Shader = new Rl.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _gpu.White;
        UnloadMaterial(_material);
        _material = default;
    }
}
