using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>Settings for <see cref="RaylibRenderer"/>.</summary>
public sealed class RendererOptions
{
    /// <summary>The UI font under the asset folder, without extension (".ttf" or ".otf" is tried).</summary>
    public string FontAsset { get; init; } = "Fonts/UI";

    /// <summary>Used when the asset font is missing; raylib's built-in font (ASCII only) when this is missing too.</summary>
    public string FallbackFontFile { get; init; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Pixel size the glyphs are rasterised at; text drawn smaller or larger scales that bitmap.</summary>
    public int FontBaseSize { get; init; } = 64;

    /// <summary>Characters to load besides ASCII, Latin-1 and the usual symbols (€ → ✓ …).</summary>
    public string ExtraGlyphs { get; init; } = "";
}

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
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;   // rlgl's cull modes

    private readonly RendererOptions _options;
    private readonly Dictionary<Mesh, int> _meshSlots = new();
    private readonly List<Rl.Mesh> _meshes = new();
    private readonly Dictionary<string, GpuShader> _shaders = new(StringComparer.Ordinal);
    private readonly List<GpuTexture> _textures = new();
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<DrawEntry> _transparent = new();
    private readonly List<(string Path, Action<bool>? Done)> _captures = new();
    private readonly List<Task> _writes = new();
    private readonly Action<Engine> _render;

    private Engine? _engine;
    private GpuShader? _lit;
    private Rl.Material _material;
    private Rl.Texture2D _white;
    private Rl.Font _font;
    private bool _ownsFont;
    private bool _defaultFont;
    private Rl.RenderTexture2D _target;
    private bool _ready;
    private bool _inFrame;
    private float _uiScale = 1f;
    private DirectionalLight? _light;
    private AmbientLight? _ambient;

    public RaylibRenderer(RendererOptions? options = null)
    {
        _options = options ?? new RendererOptions();
        _render = RenderFrame;
    }

    /// <summary>
    /// Draws the widgets, in window pixels, after the 3D scene and before the full-screen pass. Call the drawing
    /// primitives (<see cref="DrawRoundedRect"/>, <see cref="DrawImage"/>, <see cref="DrawText"/>) from here.
    /// </summary>
    public Action? DrawWidgets { get; set; }

    /// <summary>True between <see cref="Initialize"/> and <see cref="Dispose"/>.</summary>
    public bool IsReady => _ready;

    /// <summary>The delegate to install as <see cref="Engine.Render"/> (cached, so installing it allocates nothing).</summary>
    public Action<Engine> Render => _render;

    /// <summary>The font file the text is drawn with, or null for raylib's built-in font.</summary>
    public string? FontFile { get; private set; }

    internal int MeshCount => _meshes.Count;

    // ---------------------------------------------------------------- lifetime

    /// <summary>Loads the lit shader and the font and starts taking screenshots for <paramref name="engine"/>. Needs the window.</summary>
    public void Initialize(Engine engine)
    {
        if (_ready) throw new InvalidOperationException("The renderer is already initialised.");
        if (!IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
        _engine = engine;
        _white = new Rl.Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
        };
        _lit = Compile("built-in lit", LitShader.Vertex, LitShader.Fragment, null);
        if (_lit.Failed) throw new InvalidOperationException("The built-in lit shader did not compile; see the log.");
        _material = LoadMaterialDefault();
        LoadFont(engine);
        engine.ScreenCaptures.HasWindow = true;
        _ready = true;
    }

    /// <summary>Frees every GPU object. Call before <c>CloseWindow</c>; pending screenshots report false.</summary>
    public void Dispose()
    {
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
        try { Task.WaitAll(_writes.ToArray(), TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }

        foreach (var m in _meshes) UnloadMesh(m);
        _meshes.Clear();
        _meshSlots.Clear();
        foreach (var s in _shaders.Values)
            if (!s.Failed) UnloadShader(s.Handle);
        _shaders.Clear();
        if (_lit is { Failed: false }) UnloadShader(_lit.Handle);
        _lit = null;
        foreach (var t in _textures)
        {
            if (t.Loaded) UnloadTexture(t.Handle);
            if (ReferenceEquals(t.Source.Native, t)) t.Source.Native = null;
        }
        _textures.Clear();
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        if (_ownsFont) UnloadFont(_font);
        _font = default;
        // The shared material's maps are ours to free, but its shader and texture slots must not unload anything.
        _material.Shader = new Rl.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _white;
        UnloadMaterial(_material);
        _material = default;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Draws one frame: BeginDrawing to EndDrawing. Installed as <see cref="Engine.Render"/>.</summary>
    public void RenderFrame(Engine engine)
    {
        if (!_ready) return;
        var screen = engine.ScreenSize;
        int renderW = GetRenderWidth(), renderH = GetRenderHeight();
        var cam = Camera.Main;
        var post = cam?.PostProcess is { Shader: { } postShader } ? ShaderFor(postShader) : null;
        if (post is { Failed: true } || renderW <= 0 || renderH <= 0) post = null;

        CollectScene(engine);
        _captures.Clear();
        engine.ScreenCaptures.TakeAll(_captures);
        byte[]? shot = null;
        int shotW = 0, shotH = 0;

        bool inTexture = false, inShader = false;
        BeginDrawing();
        _inFrame = true;
        try
        {
            if (post is not null)
            {
                EnsureTarget(renderW, renderH);
                BeginTextureMode(_target);
                inTexture = true;
                // Drawn upside down into the target so that its rows run top to bottom like an image file's:
                // the post shader then samples the picture and any mask with the same coordinates.
                Rlgl.SetCullFace(CullFront);
                DrawPicture(engine, cam, screen, flipY: true);
                Rlgl.SetCullFace(CullBack);
                EndTextureMode();
                inTexture = false;

                ClearBackground(Rl.Color.Black);
                Rlgl.DisableColorBlend();
                BeginShaderMode(post.Handle);
                inShader = true;
                ApplyPostParameters(post, cam!.PostProcess!);
                DrawTexturePro(_target.Texture, new Rl.Rectangle(0, 0, _target.Texture.Width, _target.Texture.Height),
                    new Rl.Rectangle(0, 0, screen.X, screen.Y), Vector2.Zero, 0f, Rl.Color.White);
                EndShaderMode();
                inShader = false;
                Rlgl.EnableColorBlend();
            }
            else
            {
                DrawPicture(engine, cam, screen, flipY: false);
            }

            if (_captures.Count > 0) shot = ReadScreen(out shotW, out shotH);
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
            _inFrame = false;
            EndDrawing();
        }

        if (_captures.Count > 0) WriteCaptures(engine, shot, shotW, shotH);
        _opaque.Clear();
        _transparent.Clear();
    }

    private void DrawPicture(Engine engine, Camera? cam, Vector2 screen, bool flipY)
    {
        ClearBackground(RaylibConvert.ToRaylib(cam?.Background ?? Color.Black));
        if (cam is not null) Draw3D(cam, screen, flipY);

        if (flipY)
        {
            // Widgets in window pixels, mapped onto the whole target (of any pixel density), y flipped as above.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, screen.X, 0, screen.Y, 0, 1);
            Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        _uiScale = screen.X > 0 ? Math.Max(GetRenderWidth() / screen.X, 1f) : 1f;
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

    private void Draw3D(Camera cam, Vector2 screen, bool flipY)
    {
        var lit = _lit!;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(screen);
        if (flipY) proj *= Matrix4x4.CreateScale(1f, -1f, 1f);

        // What BeginMode3D does, with our own matrices so that drawing agrees exactly with Camera.ScreenRay.
        // rlMultMatrixf takes column-major floats, which is the memory order of a System.Numerics matrix.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        SetLighting(lit, cam.Position);
        for (int i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i], lit, cam.Position);

        if (_transparent.Count > 0)
        {
            var camPos = cam.Position;
            for (int i = 0; i < _transparent.Count; i++)
            {
                var e = _transparent[i];
                _transparent[i] = e with { Distance = Vector3.DistanceSquared(e.Renderer.Node.Position, camPos) };
            }
            _transparent.Sort(FarthestFirst.Instance);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i].Renderer, lit, camPos);
            Rlgl.EnableDepthMask();
        }
        EndMode3D();
    }

    private void CollectScene(Engine engine)
    {
        _opaque.Clear();
        _transparent.Clear();
        _light = null;
        _ambient = null;
        Collect(engine.Scene.Root);
        Collect(engine.Persistent);
    }

    private void Collect(Node node)
    {
        if (!node.Active) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled && r.Visible && r.Mesh is not null:
                    if (r.Material.IsTransparent) _transparent.Add(new DrawEntry(r, 0f));
                    else _opaque.Add(r);
                    break;
                case DirectionalLight l when _light is null && l.IsActiveAndEnabled:
                    _light = l;
                    break;
                case AmbientLight a when _ambient is null && a.IsActiveAndEnabled:
                    _ambient = a;
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void SetLighting(GpuShader s, Vector3 viewPos)
    {
        var dir = _light?.WorldDirection ?? -Vector3.UnitY;
        var color = _light is { } l ? RaylibConvert.Rgb(l.Color) * l.Intensity : Vector3.Zero;
        var ambient = RaylibConvert.Rgb(_ambient?.Color ?? AmbientLight.Default);
        SetVec3(s, s.LightDirection, dir);
        SetVec3(s, s.LightColor, color);
        SetVec3(s, s.Ambient, ambient);
        SetVec3(s, s.ViewPosition, viewPos);
    }

    private void DrawRenderer(MeshRenderer r, GpuShader lit, Vector3 viewPos)
    {
        int slot = MeshSlot(r);
        if (slot < 0) return;
        var material = r.Material;
        var shader = lit;
        if (material.Shader is { } custom && ShaderFor(custom) is { Failed: false } compiled)
        {
            shader = compiled;
            SetLighting(shader, viewPos);
            ApplyValueParameters(shader, material);
        }
        SetVec3(shader, shader.Emission, RaylibConvert.Rgb(material.Emission));
        var maps = _material.Maps;
        maps[(int)Rl.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(material.Color);
        maps[(int)Rl.MaterialMapIndex.Albedo].Texture = TextureFor(material.MainTexture);
        var drawMaterial = _material;
        drawMaterial.Shader = shader.Handle;
        DrawMesh(_meshes[slot], drawMaterial, RaylibConvert.ToRaylib(r.Node.WorldMatrix));
    }

    private int MeshSlot(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        if (ReferenceEquals(r.DrawnBy, this) && ReferenceEquals(r.DrawnMesh, mesh)) return r.DrawnSlot;
        if (!_meshSlots.TryGetValue(mesh, out int slot))
        {
            try
            {
                _meshes.Add(RaylibMeshes.Build(mesh));
                slot = _meshes.Count - 1;
            }
            catch (Exception e)
            {
                Log.Error($"Could not build the mesh {mesh}: {e.Message}");
                slot = -1;
            }
            _meshSlots[mesh] = slot;
        }
        r.DrawnBy = this;
        r.DrawnMesh = mesh;
        r.DrawnSlot = slot;
        return slot;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(w, h);
        SetTextureFilter(_target.Texture, Rl.TextureFilter.Bilinear);
        SetTextureWrap(_target.Texture, Rl.TextureWrap.Clamp);
    }

    // ---------------------------------------------------------------- shader parameters

    private void ApplyPostParameters(GpuShader s, Material m)
    {
        ApplyValueParameters(s, m);
        // Sampler bindings belong to the current batch, so they are made after BeginShaderMode, every frame.
        foreach (var (name, texture) in m.TextureTable)
        {
            int loc = s.Location(name);
            if (loc >= 0) SetShaderValueTexture(s.Handle, loc, TextureFor(texture));
        }
    }

    private static void ApplyValueParameters(GpuShader s, Material m)
    {
        foreach (var (name, value) in m.FloatTable)
        {
            int loc = s.Location(name);
            if (loc >= 0) SetShaderValue(s.Handle, loc, value, Rl.ShaderUniformDataType.Float);
        }
        foreach (var (name, value) in m.ColorTable)
        {
            int loc = s.Location(name);
            if (loc >= 0) SetShaderValue(s.Handle, loc, value.ToVector4(), Rl.ShaderUniformDataType.Vec4);
        }
    }

    private static void SetVec3(GpuShader s, int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(s.Handle, loc, v, Rl.ShaderUniformDataType.Vec3);
    }

    // ---------------------------------------------------------------- shaders

    /// <summary>The compiled form of a shader, compiled on first use; a shader that fails is reported once and stays failed.</summary>
    private GpuShader ShaderFor(Shader shader)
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

    private static GpuShader Compile(string name, string? vertex, string fragment, Shader? source)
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

    private sealed class GpuShader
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

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out int loc))
                _locations[name] = loc = GetShaderLocation(Handle, name);
            return loc;
        }
    }

    // ---------------------------------------------------------------- textures

    private Rl.Texture2D TextureFor(Texture? texture)
    {
        if (texture is null) return _white;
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
        if (!entry.Loaded) entry.Handle = _white;
        texture.Native = entry;
        _textures.Add(entry);
        return entry.Handle;
    }

    private sealed class GpuTexture(RaylibRenderer owner, Texture source)
    {
        public RaylibRenderer Owner { get; } = owner;
        public Texture Source { get; } = source;
        public Rl.Texture2D Handle;
        public bool Loaded;
    }

    // ---------------------------------------------------------------- widgets

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> window pixels (0: square corners).</summary>
    public void DrawRoundedRect(ScreenRect rect, float radius, Color color)
    {
        if (!_inFrame || rect.Width <= 0f || rect.Height <= 0f || color.A <= 0f) return;
        var r = RaylibConvert.ToRaylib(rect);
        var c = RaylibConvert.ToRaylib(color);
        float shortSide = Math.Min(rect.Width, rect.Height);
        radius = Math.Min(radius, shortSide * 0.5f);
        if (radius < 0.5f)
        {
            DrawRectangleRec(r, c);
            return;
        }
        // raylib's own segment count is coarse for small radii; about one segment per two physical pixels of arc.
        int segments = Math.Clamp((int)MathF.Ceiling(radius * _uiScale * 0.8f), 4, 32);
        DrawRectangleRounded(r, 2f * radius / shortSide, segments, c);
    }

    /// <summary>
    /// A texture stretched over <paramref name="rect"/> and tinted; <paramref name="fill"/> 0..1 shows only that
    /// share of it from the left (a bar filling up). A null or missing texture draws a plain tinted rectangle.
    /// </summary>
    public void DrawImage(Texture? texture, ScreenRect rect, Color tint, float fill = 1f)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (!_inFrame || fill <= 0f || rect.Width <= 0f || rect.Height <= 0f || tint.A <= 0f) return;
        var dest = new Rl.Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        var c = RaylibConvert.ToRaylib(tint);
        var tex = TextureFor(texture);
        if (tex.Id == _white.Id)
        {
            DrawRectangleRec(dest, c);
            return;
        }
        var source = new Rl.Rectangle(0, 0, tex.Width * fill, tex.Height);
        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, c);
    }

    /// <summary>The <paramref name="uv"/> region (0..1, origin top left) of a texture stretched over <paramref name="rect"/>; no texture: a tinted rectangle.</summary>
    public void DrawImageRegion(Texture? texture, ScreenRect rect, UiRect uv, Color tint)
    {
        if (!_inFrame || rect.Width <= 0f || rect.Height <= 0f || tint.A <= 0f) return;
        var dest = RaylibConvert.ToRaylib(rect);
        var c = RaylibConvert.ToRaylib(tint);
        var tex = TextureFor(texture);
        if (tex.Id == _white.Id)
        {
            DrawRectangleRec(dest, c);
            return;
        }
        var source = new Rl.Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, c);
    }

    /// <summary>One line of text with its top left at <paramref name="topLeft"/>, <paramref name="sizePx"/> window pixels high.</summary>
    public void DrawText(string text, Vector2 topLeft, float sizePx, Color color)
    {
        if (!_inFrame || string.IsNullOrEmpty(text) || sizePx <= 0f || color.A <= 0f) return;
        DrawTextEx(_font, text, topLeft, sizePx, Spacing(sizePx), RaylibConvert.ToRaylib(color));
    }

    /// <summary>The width and height in window pixels that <see cref="DrawText"/> would cover (height = size × lines).</summary>
    public Vector2 MeasureText(string text, float sizePx)
    {
        if (!_ready) throw new InvalidOperationException("Text can be measured once the renderer is initialised.");
        if (string.IsNullOrEmpty(text) || sizePx <= 0f) return new Vector2(0f, Math.Max(sizePx, 0f));
        return MeasureTextEx(_font, text, sizePx, Spacing(sizePx));
    }

    // raylib's built-in font is drawn with a tenth of the size between letters; real fonts carry their own spacing.
    private float Spacing(float sizePx) => _defaultFont ? sizePx / 10f : 0f;

    private void LoadFont(Engine engine)
    {
        var codepoints = Codepoints(_options.ExtraGlyphs);
        var candidates = new[] { engine.Resources.Locate(_options.FontAsset, ".ttf", ".otf"), _options.FallbackFontFile };
        foreach (var path in candidates)
        {
            if (path is null || !File.Exists(path)) continue;
            var font = LoadFontEx(path, _options.FontBaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.BaseSize > 0)
            {
                SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                FontFile = path;
                return;
            }
            Log.Warning($"Font '{path}' could not be loaded.");
            if (font.Texture.Id != 0) UnloadFont(font);
        }
        Log.Warning("No TTF font found; text uses raylib's built-in font (ASCII only).");
        _font = GetFontDefault();
        _defaultFont = true;
    }

    /// <summary>ASCII, Latin-1, the symbols the game's texts use, and any extra characters, each once.</summary>
    internal static int[] Codepoints(string extra)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var rune in ("€→←↑↓↔✓✔✗✘•…–—‘’‚“”„‹›★☆♥♪×÷±−√∞≈≠≤≥°²³¹½¼¾‰™©®µ·¶§†‡" +
                              "ŒœŠšŽžŸƒˆ˜ĀāĂăĄąĆćČčĎďĐđĒēĘęĚěĞğĪīİıŁłŃńŇňŌōŐőŘřŚśŞşŢţŤťŪūŮůŰűŹźŻż" + extra).EnumerateRunes())
            set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    // ---------------------------------------------------------------- screenshots

    private static byte[]? ReadScreen(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();      // RGBA8, top row first, framebuffer pixels
        width = image.Width;
        height = image.Height;
        try
        {
            if (image.Data == null || width <= 0 || height <= 0) return null;
            if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private void WriteCaptures(Engine engine, byte[]? rgba, int width, int height)
    {
        var requests = _captures.ToArray();
        _captures.Clear();
        _writes.RemoveAll(static t => t.IsCompleted);
        _writes.Add(Task.Run(() =>
        {
            foreach (var (path, done) in requests)
            {
                bool ok = false;
                string? error = rgba is null ? "the screen could not be read" : null;
                if (rgba is not null)
                {
                    try
                    {
                        WriteJpeg(path, rgba, width, height);
                        ok = true;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        error = e.Message;
                    }
                }
                var message = ok ? null : $"Screenshot '{path}' not written: {error}";
                engine.Post(() =>
                {
                    if (message is not null) Log.Error(message);
                    done?.Invoke(ok);
                });
            }
        }));
    }

    /// <summary>Quality 90 JPEG of RGBA pixels (alpha ignored), creating the folder.</summary>
    internal static void WriteJpeg(string path, byte[] rgba, int width, int height, int quality = 90)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".part";
        using (var fs = SafeFile.Create(temp))
            new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs, quality);
        File.Move(temp, path, overwrite: true);
    }

    // ---------------------------------------------------------------- helpers

    private readonly record struct DrawEntry(MeshRenderer Renderer, float Distance);

    private sealed class FarthestFirst : IComparer<DrawEntry>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(DrawEntry a, DrawEntry b) => b.Distance.CompareTo(a.Distance);
    }
}
