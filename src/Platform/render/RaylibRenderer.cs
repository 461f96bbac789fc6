using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// Draws the engine's scene into the raylib window: the main camera's view of every visible
/// <see cref="MeshRenderer"/> (opaque first, then transparent ones far to near), then <see cref="DrawWidgets"/>,
/// then, when the main camera has a <see cref="Camera.PostProcess"/> material whose shader compiles, the finished
/// picture through that shader. Also takes the screenshots asked for with <see cref="ScreenCapture"/>.
/// </summary>
/// <remarks>
/// Rules: it lives between <c>InitWindow</c> and <c>CloseWindow</c>. <see cref="Initialize"/> after the window
/// opens; <see cref="Dispose"/> before it closes (raylib crashes when GPU objects are freed after the window).
/// The drawing primitives work only while <see cref="DrawWidgets"/> runs; outside a frame they do nothing.
/// Every GPU object (meshes by description, shaders by name, textures by file, the font, the render target) is
/// made on first use and kept until <see cref="Dispose"/>.
/// <para>Post-process shaders: raylib's default vertex stage is used when the shader has none. In the fragment
/// stage <c>texture0</c> is the finished picture and <c>fragTexCoord</c> runs from (0, 0) at the top left of the
/// window to (1, 1) at the bottom right, the same way as image files, so a mask texture drawn with the same
/// coordinates appears upright. The material's floats are set as <c>uniform float</c>, its colours as
/// <c>uniform vec4</c> and its textures as <c>uniform sampler2D</c>, by name, every frame; a missing texture
/// binds plain white. The output is written without blending.</para>
/// </remarks>
public sealed class RaylibRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;   // rlgl's cull modes

    private readonly RendererOptions _options;
    private readonly List<(string Path, Action<bool>? Done)> _captures = new();
    private readonly ScreenshotWriter _screenshots = new();
    private readonly Action<Engine> _render;

    private Engine? _engine;
    private GpuCache? _gpu;
    private ScenePass? _scene;
    private BloomPass? _bloom;
    private RaylibWidgets? _widgets;
    private PreparedFont? _preparedFont;
    private Rl.RenderTexture2D _target;
    private GpuShader? _fxaa;
    private bool _softwareGpu;
    private bool _ready;
    private bool _unshown;

    public RaylibRenderer(RendererOptions? options = null)
    {
        _options = options ?? new RendererOptions();
        _render = RenderFrame;
    }

    /// <summary>
    /// Draws the widgets, in window pixels, after the 3D scene and before the full-screen pass. Call the drawing
    /// primitives (<see cref="DrawRoundedRect"/>, <see cref="DrawImage"/>, <see cref="DrawText(string, Vector2, float, Color)"/>) from here.
    /// </summary>
    public Action? DrawWidgets { get; set; }

    /// <summary>Whether the surfaces that give off light get their halos (<see cref="BloomPass"/>); can be switched between frames.</summary>
    public bool Bloom { get; set; } = true;

    /// <summary>
    /// How edges are smoothed. <see cref="Platform.AntiAliasing.Off"/>, <see cref="Platform.AntiAliasing.Fxaa"/> and
    /// <see cref="Platform.AntiAliasing.Auto"/> can be switched from one frame to the next; multisampling is the window's own, chosen when it opens, and the
    /// renderer adds nothing to it.
    /// </summary>
    public AntiAliasing AntiAliasing { get; set; }

    /// <summary>The OpenGL renderer's own name, once initialised (null where it cannot be asked).</summary>
    public string? GpuName { get; private set; }

    /// <summary>True between <see cref="Initialize"/> and <see cref="Dispose"/>.</summary>
    public bool IsReady => _ready;

    /// <summary>The delegate to install as <see cref="Engine.Render"/> (cached, so installing it allocates nothing).</summary>
    public Action<Engine> Render => _render;

    /// <summary>The font file the text is drawn with, or null for raylib's built-in font.</summary>
    public string? FontFile => _widgets?.FontFile;

    internal int MeshCount => _gpu?.MeshCount ?? 0;

    /// <summary>
    /// When set, <see cref="RenderFrame"/> draws the frame and hands it to the GPU but leaves it unshown (and input
    /// unpolled) until the next frame is drawn or <see cref="ShowDrawnFrame"/> is called: the host polls and paces
    /// frames itself, and runs the next game update meanwhile, while a CPU rasteriser is still filling this frame.
    /// Off: every frame ends with the window library's own swap, wait and poll.
    /// </summary>
    internal bool ShowsFramesLater { get; set; }

    /// <summary>Whether a frame has been drawn and not yet shown (<see cref="ShowsFramesLater"/>).</summary>
    internal bool HasUnshownFrame => _unshown;

    /// <summary>Mesh draw calls of the last frame's 3D pass (an instanced batch counts once); the widgets and the full-screen pass add a few batches of their own.</summary>
    public int DrawCalls => _scene?.DrawCalls ?? 0;

    /// <summary>Times the backdrop's kept picture was drawn afresh since the renderer started.</summary>
    public int BackdropRedraws => _scene?.BackdropRedraws ?? 0;

    /// <summary>Mesh renderers the last frame left out because they were outside the camera's view.</summary>
    public int Culled => _scene?.Culled ?? 0;

    // ---------------------------------------------------------------- lifetime

    /// <summary>
    /// Does the part of loading the font that needs no window (reading the file, rasterising and packing its
    /// glyphs), on any thread, before <see cref="Initialize"/>, which then only uploads it. Without it, or when it
    /// finds nothing, <see cref="Initialize"/> loads the font whole.
    /// </summary>
    public void PrepareFont(IResourceLoader resources)
    {
        if (_ready || _preparedFont is not null) return;
        if (RaylibWidgets.FontPath(resources, _options) is not { } path) return;
        var prepared = PreparedFont.Prepare(path, _options.FontBaseSize, RaylibWidgets.Codepoints(_options.ExtraGlyphs));
        if (Interlocked.CompareExchange(ref _preparedFont, prepared, null) is not null) prepared?.Dispose();
    }

    /// <summary>Loads the lit shader and the font and starts taking screenshots for <paramref name="engine"/>. Needs the window.</summary>
    public void Initialize(Engine engine)
    {
        if (_ready) throw new InvalidOperationException("The renderer is already initialised.");
        if (!IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
        _engine = engine;
        GpuName = GpuInfo.RendererName();
        _softwareGpu = GpuInfo.IsSoftware(GpuName);
        Log.Info($"Drawing with {GpuName ?? "an unnamed OpenGL renderer"}{(_softwareGpu ? " (on the CPU)" : "")}.");
        _gpu = new GpuCache();
        _scene = new ScenePass(_gpu, _options);
        _bloom = new BloomPass(_gpu);
        _widgets = new RaylibWidgets(engine, _options, _gpu, Interlocked.Exchange(ref _preparedFont, null));
        engine.ScreenCaptures.HasWindow = true;
        _ready = true;
    }

    /// <summary>
    /// Frees every GPU object. Call before <c>CloseWindow</c>. Screenshots asked for but not yet taken report false;
    /// those being written are waited for (up to five seconds) and report as usual.
    /// </summary>
    public void Dispose()
    {
        Interlocked.Exchange(ref _preparedFont, null)?.Dispose();
        if (!_ready) return;
        _ready = false;
        if (_engine is { } engine)
        {
            engine.ScreenCaptures.HasWindow = false;
            _captures.Clear();
            engine.ScreenCaptures.TakeAll(_captures);
            foreach (var (_, done) in _captures)
            {
                try { done?.Invoke(false); }
                catch (Exception e) { Log.Error($"Screenshot callback failed: {e.Message}"); }
            }
            _captures.Clear();
        }
        ShowDrawnFrame();
        _screenshots.Finish();
        // A picture taken in the run's last frames was written just now: its answer would otherwise wait for a frame
        // that never comes.
        _engine?.RunPosted();

        _scene?.Dispose();
        _scene = null;
        if (_fxaa is { Failed: false } fxaa) UnloadShader(fxaa.Handle);
        _fxaa = null;
        _bloom?.Dispose();
        _bloom = null;
        _gpu?.Dispose();
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        _widgets?.Dispose();
        _widgets = null;
        _gpu = null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Draws one frame: BeginDrawing to EndDrawing. Installed as <see cref="Engine.Render"/>.</summary>
    public void RenderFrame(Engine engine)
    {
        if (!_ready) return;
        var gpu = _gpu!;
        var scene = _scene!;
        var widgets = _widgets!;
        var screen = engine.ScreenSize;
        int renderW = GetRenderWidth(), renderH = GetRenderHeight();
        var cam = Camera.Main;
        var cover = cam?.Cover is { A: >= 1f } c ? c : (Color?)null;
        var post = cover is null && cam?.PostProcess is { Shader: { } postShader } ? gpu.ShaderFor(postShader) : null;
        if (post is { Failed: true } || renderW <= 0 || renderH <= 0) post = null;

        scene.Bloom = Bloom ? _bloom : null;
        if (cover is null) scene.Collect(engine);
        _captures.Clear();
        engine.ScreenCaptures.TakeAll(_captures);
        byte[]? shot = null;
        int shotW = 0, shotH = 0;

        var fxaa = cover is null && post is null && (AntiAliasing == AntiAliasing.Fxaa || (AntiAliasing == AntiAliasing.Auto && !_softwareGpu)) && renderW > 0 && renderH > 0 ? Fxaa() : null;

        bool flipped = post is not null || fxaa is not null;
        if (cover is null && cam is not null) scene.Prepare(cam, screen, flipped);

        // Everything above is the processor's own work; from here on the window's buffers are needed, so the last
        // frame (filled by the rasteriser while this one was updated and gathered) goes to the screen first.
        ShowDrawnFrame();

        if (cam is not null)
        {
            if (flipped) Rlgl.SetCullFace(CullFront);
            scene.PrepareBackdrop(cam, screen, flipped, renderW, renderH);
            if (flipped) Rlgl.SetCullFace(CullBack);
        }

        bool inTexture = false, inShader = false;
        BeginDrawing();
        widgets.InFrame = true;
        try
        {
            if (cover is { } veil)
            {
                ClearBackground(RaylibConvert.ToRaylib(veil));
                scene.DrawNothing();
            }
            else if (post is not null || fxaa is not null)
            {
                EnsureTarget(renderW, renderH);
                BeginTextureMode(_target);
                inTexture = true;
                // Drawn upside down into the target so that its rows run top to bottom like an image file's:
                // the post shader then samples the picture and any mask with the same coordinates.
                Rlgl.SetCullFace(CullFront);
                DrawScene(cam, screen, flipY: true);
                // A transition covers the widgets too; edge smoothing leaves them out, so text stays sharp.
                if (post is not null) DrawWidgetLayer(engine, screen, flipY: true);
                Rlgl.SetCullFace(CullBack);
                EndTextureMode();
                inTexture = false;

                ClearBackground(Rl.Color.Black);
                Rlgl.DisableColorBlend();
                var pass = post ?? fxaa!;
                BeginShaderMode(pass.Handle);
                inShader = true;
                if (post is not null) ApplyPostParameters(post, cam!.PostProcess!);
                else SetTexelSize(fxaa!, renderW, renderH);
                DrawTexturePro(_target.Texture, new Rl.Rectangle(0, 0, _target.Texture.Width, _target.Texture.Height),
                    new Rl.Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Rl.Color.White);
                EndShaderMode();
                inShader = false;
                Rlgl.EnableColorBlend();
                if (post is null) DrawWidgetLayer(engine, screen, flipY: false);
            }
            else
            {
                DrawScene(cam, screen, flipY: false);
                DrawWidgetLayer(engine, screen, flipY: false);
            }

            if (_captures.Count > 0) shot = ScreenshotWriter.ReadScreen(out shotW, out shotH);
        }
        finally
        {
            if (inShader) EndShaderMode();
            if (inTexture)
            {
                Rlgl.SetCullFace(CullBack);
                EndTextureMode();
            }
            Rlgl.EnableColorBlend();
            widgets.InFrame = false;
            if (ShowsFramesLater)
            {
                Rlgl.DrawRenderBatchActive();
                GpuFlush.Flush();
                _unshown = true;
            }
            else
            {
                EndDrawing();
            }
        }

        if (_captures.Count > 0)
        {
            var requests = _captures.ToArray();
            _captures.Clear();
            _screenshots.Write(engine, requests, shot, shotW, shotH);
        }
        scene.Clear();
    }

    /// <summary>Puts a frame drawn under <see cref="ShowsFramesLater"/> on the screen (waiting for the GPU to finish it); nothing when there is none.</summary>
    internal void ShowDrawnFrame()
    {
        if (!_unshown) return;
        _unshown = false;
        SwapScreenBuffer();
    }

    private void DrawScene(Camera? cam, Vector2 screen, bool flipY)
    {
        ClearBackground(RaylibConvert.ToRaylib(cam?.Background ?? Color.Black));
        if (cam is not null) _scene!.Draw(cam, screen, flipY);
    }

    private static void UseWindowPixels(Vector2 screen)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screen.X, 0, screen.Y, 0, 1);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawWidgetLayer(Engine engine, Vector2 screen, bool flipY)
    {
        // Widgets in window pixels, mapped onto the whole target (of any pixel density), y flipped as above.
        if (flipY) UseWindowPixels(screen);
        _widgets!.UiScale = screen.X > 0 ? Math.Max(GetRenderWidth() / screen.X, 1f) : 1f;
        if (DrawWidgets is { } widgets)
        {
            try
            {
                widgets();
            }
            catch (Exception e)
            {
                engine.ReportError(null, e);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The edge-smoothing pass, compiled on first use; null (reported once) where it does not compile.</summary>
    private GpuShader? Fxaa()
    {
        if (_fxaa is null)
        {
            _fxaa = GpuCache.Compile("edge smoothing", null, FxaaShader.Fragment, null);
            if (_fxaa.Failed) Log.Warning("Edge smoothing is off: its shader did not compile.");
        }
        return _fxaa.Failed ? null : _fxaa;
    }

    private static void SetTexelSize(GpuShader s, int width, int height)
    {
        int loc = s.Location(FxaaShader.TexelSize);
        if (loc >= 0) SetShaderValue(s.Handle, loc, new Vector2(1f / width, 1f / height), Rl.ShaderUniformDataType.Vec2);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, Rl.TextureFilter.Bilinear);
        SetTextureWrap(_target.Texture, Rl.TextureWrap.Clamp);
    }

    private void ApplyPostParameters(GpuShader s, Material m)
    {
        s.ApplyValueParameters(m);
        // Sampler bindings belong to the current batch, so they are made after BeginShaderMode, every frame.
        foreach (var (name, texture) in m.TextureTable)
        {
            int loc = s.Location(name);
            if (loc >= 0) SetShaderValueTexture(s.Handle, loc, _gpu!.TextureFor(texture));
        }
    }

    // ---------------------------------------------------------------- widgets

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> window pixels (0: square corners).</summary>
    public void DrawRoundedRect(ScreenRect rect, float radius, Color color) => _widgets?.DrawRoundedRect(rect, radius, color);

    /// <summary>A rounded rect over the larger one it sits in, evenly inset with concentric corners, in one blend per pixel; false (nothing drawn) for any other pair.</summary>
    internal bool DrawRimAndFill(ScreenRect outer, float outerRadius, Color rim, ScreenRect inner, float innerRadius, Color fill) =>
        _widgets?.DrawRimAndFill(outer, outerRadius, rim, inner, innerRadius, fill) ?? false;

    /// <summary>
    /// A texture stretched over <paramref name="rect"/> and tinted; <paramref name="fill"/> 0..1 shows only that
    /// share of it from the left (a bar filling up). A null or missing texture draws a plain tinted rectangle.
    /// </summary>
    public void DrawImage(Texture? texture, ScreenRect rect, Color tint, float fill = 1f) => _widgets?.DrawImage(texture, rect, tint, fill);

    /// <summary>The <paramref name="uv"/> region (0..1, origin top left) of a texture stretched over <paramref name="rect"/>; no texture: a tinted rectangle.</summary>
    public void DrawImageRegion(Texture? texture, ScreenRect rect, UiRect uv, Color tint) => _widgets?.DrawImageRegion(texture, rect, uv, tint);

    /// <summary>One line of text with its top left at <paramref name="topLeft"/>, <paramref name="sizePx"/> window pixels high.</summary>
    public void DrawText(string text, Vector2 topLeft, float sizePx, Color color) => _widgets?.DrawText(text, topLeft, sizePx, color);

    /// <summary>One line of characters (a label's layout slice, say) drawn without making a string.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float sizePx, Color color) => _widgets?.DrawText(text, topLeft, sizePx, color);

    /// <summary>The width and height in window pixels that <see cref="DrawText(string, Vector2, float, Color)"/> would cover (height = size × lines).</summary>
    public Vector2 MeasureText(string text, float sizePx)
    {
        if (!_ready) throw new InvalidOperationException("Text can be measured once the renderer is initialised.");
        return _widgets!.MeasureText(text, sizePx);
    }

    /// <summary>As <see cref="MeasureText(string, float)"/>, without making a string.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float sizePx)
    {
        if (!_ready) throw new InvalidOperationException("Text can be measured once the renderer is initialised.");
        return _widgets!.MeasureText(text, sizePx);
    }
}
