using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// The picture of the backdrop (<see cref="MeshRenderer.Backdrop"/>, <see cref="ParticleEmitter.Backdrop"/>) kept in a
/// render target, so that a frame whose backdrop and camera have not changed copies it in one plain full-screen quad
/// instead of shading and blending its layers again.
/// </summary>
/// <remarks>
/// Why: behind every scene hangs a nebula that fills the screen and is blended over the background, and layers of
/// distant stars; on a software rasteriser that is a screenful of lit, blended pixels each frame, while a straight
/// copy of the same pixels costs a fraction of it. Whether the kept picture still holds is decided by comparing
/// everything that goes into it with last time, value for value (see <see cref="Key"/>): the camera's matrices, the
/// target's size and orientation, the background, the lights, and every backdrop mesh's pose, mesh and look and every
/// backdrop particle's place, size and colour. Nothing is guessed from time, so a change of any of them is seen the
/// frame it happens: a single change redraws the picture, and while they change every frame (a camera on the move)
/// the backdrop is drawn as it is until they hold still.
/// </remarks>
internal sealed class BackdropCache : IDisposable
{
    private readonly List<float> _key = new();
    private readonly List<object?> _refs = new();
    private readonly List<float> _previousKey = new();
    private readonly List<object?> _previousRefs = new();
    private Rl.RenderTexture2D _target;
    private bool _valid;
    private bool _changedLastTime;
    private GpuShader? _fetch;
    private bool _fetchTried;

    /// <summary>
    /// The copy reads the texel under each pixel by its integer place instead of sampling: on a software rasteriser a
    /// sampled fetch (coordinates scaled, wrapped, filtered) is most of what a pixel of this copy costs, and the
    /// target has the destination's size, so the texel is the same one.
    /// </summary>
    private const string FetchFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    /// <summary>Times the kept picture was drawn afresh since the renderer started (a changed backdrop or camera each).</summary>
    public int Redraws { get; private set; }

    /// <summary>The render target, (re)made at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public Rl.RenderTexture2D Target(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return _target;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(width, height);
        // Copied pixel for pixel: nearest, so nothing is blurred.
        SetTextureFilter(_target.Texture, Rl.TextureFilter.Point);
        SetTextureWrap(_target.Texture, Rl.TextureWrap.Clamp);
        _valid = false;
        return _target;
    }

    /// <summary>The values of this frame's backdrop, filled by the scene pass before <see cref="Changed"/>.</summary>
    public Key Begin()
    {
        _key.Clear();
        _refs.Clear();
        return new Key(_key, _refs);
    }

    /// <summary>
    /// True when the picture must be drawn afresh into the target for this frame's values (it is missing, or was made
    /// from other values); keeps this frame's. While the values change frame after frame, false with the picture
    /// forgotten (<see cref="IsValid"/> false), so the frame draws the backdrop as it is: a picture that holds for one
    /// frame costs a pass into the target and a copy on top of drawing it. The first frame they hold still, true again.
    /// </summary>
    public bool Changed()
    {
        bool same = _refs.Count == _previousRefs.Count && _key.Count == _previousKey.Count;
        for (int i = 0; same && i < _refs.Count; i++) same = ReferenceEquals(_refs[i], _previousRefs[i]);
        for (int i = 0; same && i < _key.Count; i++) same = BitConverter.SingleToInt32Bits(_key[i]) == BitConverter.SingleToInt32Bits(_previousKey[i]);
        bool moving = !same && _changedLastTime;
        _changedLastTime = !same;
        if (!same)
        {
            _previousKey.Clear();
            _previousKey.AddRange(_key);
            _previousRefs.Clear();
            _previousRefs.AddRange(_refs);
        }
        if (moving)
        {
            _valid = false;
            return false;
        }
        return !same || !IsValid;
    }

    /// <summary>The picture was drawn into the target for the values last given to <see cref="Changed"/>.</summary>
    public void Drawn()
    {
        _valid = true;
        Redraws++;
    }

    /// <summary>Forgets the picture (it was not drawn, or the target changed).</summary>
    public void Invalidate() => _valid = false;

    public bool IsValid => _valid && _target.Id != 0;

    /// <summary>
    /// Copies the kept picture into the current target behind what is drawn there already, without blending and
    /// leaving depth as it is: it lies at the far end of the depth range and is depth-tested, so it fills only the
    /// pixels nothing drawn so far covers. Laid down after the solid meshes it costs nothing where they stand, and
    /// since they are drawn without blending the frame comes out the same as with the picture laid first. The
    /// projection and model-view matrices must both be the identity (the scene pass loads them for it).
    /// </summary>
    public void Copy()
    {
        if (!IsValid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // Straight from the target's own corners to the destination's, in clip space: both were drawn with the same
        // projection, so pixel (x, y) lands on pixel (x, y) whichever way up the destination is.
        const float z = FarDepth;
        var fetch = _target.Texture.Width == Rlgl.GetFramebufferWidth() && _target.Texture.Height == Rlgl.GetFramebufferHeight()
            ? FetchShader()
            : null;
        if (fetch is not null) BeginShaderMode(fetch.Handle);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-1f, 1f, z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-1f, -1f, z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, -1f, z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, 1f, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (fetch is not null) EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Clip-space depth of the picture laid behind: short of the cleared depth (1) by a few steps of a 24-bit depth
    /// buffer, so it passes a strict or an equal-or-less test where nothing was drawn, and still behind anything a
    /// camera draws short of its far plane.
    /// </summary>
    internal const float FarDepth = 1f - 1e-6f;

    /// <summary>The texel-fetch copy, compiled on first use; null (the sampled copy then) where it does not build.</summary>
    private GpuShader? FetchShader()
    {
        if (_fetchTried) return _fetch;
        _fetchTried = true;
        var compiled = GpuCache.Compile("backdrop copy", null, FetchFragment, null);
        _fetch = compiled.Failed ? null : compiled;
        return _fetch;
    }

    public void Dispose()
    {
        if (_fetch is { } fetch) UnloadShader(fetch.Handle);
        _fetch = null;
        _fetchTried = false;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        _valid = false;
    }

    /// <summary>Collects the values a backdrop picture is made from.</summary>
    public readonly struct Key
    {
        private readonly List<float> _values;
        private readonly List<object?> _refs;

        public Key(List<float> values, List<object?> refs)
        {
            _values = values;
            _refs = refs;
        }

        public void Add(float v) => _values.Add(v);

        public void Add(Vector3 v)
        {
            _values.Add(v.X);
            _values.Add(v.Y);
            _values.Add(v.Z);
        }

        public void Add(Color c)
        {
            _values.Add(c.R);
            _values.Add(c.G);
            _values.Add(c.B);
            _values.Add(c.A);
        }

        public void Add(in Matrix4x4 m)
        {
            _values.Add(m.M11); _values.Add(m.M12); _values.Add(m.M13); _values.Add(m.M14);
            _values.Add(m.M21); _values.Add(m.M22); _values.Add(m.M23); _values.Add(m.M24);
            _values.Add(m.M31); _values.Add(m.M32); _values.Add(m.M33); _values.Add(m.M34);
            _values.Add(m.M41); _values.Add(m.M42); _values.Add(m.M43); _values.Add(m.M44);
        }

        public void AddRef(object? o) => _refs.Add(o);
    }
}
