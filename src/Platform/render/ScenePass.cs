using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// The 3D part of a frame: gathers the visible <see cref="MeshRenderer"/>s and the lights from the scene, then draws
/// them from the main camera, opaque ones first and transparent ones far to near without writing depth.
/// </summary>
internal sealed unsafe class ScenePass : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly bool _instancing;
    private readonly bool _culling;
    private readonly List<MeshRenderer> _foundRenderers = new();
    private readonly List<ParticleEmitter> _foundEmitters = new();
    private readonly List<DirectionalLight> _foundLights = new();
    private readonly List<AmbientLight> _foundAmbients = new();
    private Engine? _foundIn;
    private int _foundAt;
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<DrawEntry> _transparent = new();
    private readonly List<Batched> _batched = new();
    private readonly List<Batched> _custom = new();
    private readonly List<Run> _runs = new();
    private readonly InstanceBuffer _copies = new();
    private readonly ByLook _sameColour;
    private readonly ByLook _anyColour;
    private readonly Frustum _frustum = new();
    private bool _prepared;
    private Camera? _preparedFor;
    private readonly ParticleDrawer _particles = new();
    private readonly List<MeshRenderer> _backOpaque = new();
    private readonly List<DrawEntry> _backTransparent = new();
    private readonly ParticleDrawer _backParticles = new();
    private readonly BackdropCache? _backdrop;
    private bool _backdropCopied;
    private readonly Func<Texture?, Rl.Texture2D> _textureFor;
    private Rl.Material _material;
    private DirectionalLight? _light;
    private AmbientLight? _ambient;

    /// <summary>Needs the window: it makes the material every mesh is drawn with.</summary>
    public ScenePass(GpuCache gpu, RendererOptions options)
    {
        _gpu = gpu;
        _instancing = options.Instancing;
        _culling = options.Culling;
        _textureFor = gpu.TextureFor;
        _material = LoadMaterialDefault();
        _sameColour = new ByLook(gpu, colour: true);
        _anyColour = new ByLook(gpu, colour: false);
        if (options.BackdropCache) _backdrop = new BackdropCache();
    }

    /// <summary>When set, offered every opaque renderer as the scene is gathered, to pick the glowing ones.</summary>
    public BloomPass? Bloom { get; set; }

    public void Collect(Engine engine)
    {
        Clear();
        DrawCalls = 0;
        Culled = 0;
        _backdropCopied = false;
        _prepared = false;
        _light = null;
        _ambient = null;
        // The live drawables in tree order are kept from the last walk until one comes or goes or a node moves.
        int version = EngineLocal<TreeShape>.Value.Version;
        if (!ReferenceEquals(engine, _foundIn) || version != _foundAt)
        {
            _foundRenderers.Clear();
            _foundEmitters.Clear();
            _foundLights.Clear();
            _foundAmbients.Clear();
            Find(engine.Scene.Root);
            Find(engine.Persistent);
            _foundIn = engine;
            _foundAt = version;
        }
        for (int i = 0; i < _foundRenderers.Count; i++)
        {
            var r = _foundRenderers[i];
            if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh is null) continue;
            if (r.Backdrop)
            {
                if (r.Material.IsTransparent) _backTransparent.Add(new DrawEntry(r, 0f));
                else _backOpaque.Add(r);
            }
            else if (r.Material.IsTransparent) _transparent.Add(new DrawEntry(r, 0f));
            else
            {
                _opaque.Add(r);
                Bloom?.Consider(r);
            }
        }
        for (int i = 0; i < _foundEmitters.Count; i++)
        {
            var p = _foundEmitters[i];
            if (!p.IsActiveAndEnabled) continue;
            if (p.Backdrop) _backParticles.Add(p);
            else _particles.Add(p);
        }
        for (int i = 0; i < _foundLights.Count && _light is null; i++)
            if (_foundLights[i].IsActiveAndEnabled) _light = _foundLights[i];
        for (int i = 0; i < _foundAmbients.Count && _ambient is null; i++)
            if (_foundAmbients[i].IsActiveAndEnabled) _ambient = _foundAmbients[i];
    }

    /// <summary>Lets go of the gathered components once the frame is drawn.</summary>
    public void Clear()
    {
        _opaque.Clear();
        _batched.Clear();
        _custom.Clear();
        _runs.Clear();
        _prepared = false;
        _preparedFor = null;
        _transparent.Clear();
        _particles.Clear();
        _backOpaque.Clear();
        _backTransparent.Clear();
        _backParticles.Clear();
        Bloom?.Clear();
    }

    /// <summary>Times the kept backdrop picture was drawn afresh (0 without a backdrop or with the cache off).</summary>
    public int BackdropRedraws => _backdrop?.Redraws ?? 0;

    private bool HasBackdrop => _backOpaque.Count > 0 || _backTransparent.Count > 0 || _backParticles.Count > 0;

    private void Find(Node node)
    {
        if (!node.Active) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.IsActiveAndEnabled:
                    _foundRenderers.Add(r);
                    break;
                case ParticleEmitter p when p.IsActiveAndEnabled:
                    _foundEmitters.Add(p);
                    break;
                case DirectionalLight l when l.IsActiveAndEnabled:
                    _foundLights.Add(l);
                    break;
                case AmbientLight a when a.IsActiveAndEnabled:
                    _foundAmbients.Add(a);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Find(children[i]);
    }

    /// <summary>Mesh draws sent to the GPU in the last <see cref="Draw"/> (one per instanced batch).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers left out of the last <see cref="Draw"/> because they were wholly outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>A frame with nothing of the scene in it (the window under a full cover): no draws, none culled.</summary>
    public void DrawNothing()
    {
        DrawCalls = 0;
        Culled = 0;
    }

    /// <summary>
    /// The processor's part of drawing the gathered opaque meshes from <paramref name="cam"/>: what is in view, in
    /// which batches and order, with every copy's matrix and colour staged. It touches no window buffer, so it can
    /// run while the GPU is still busy with the frame before; <see cref="Draw"/> does it itself when not done.
    /// </summary>
    public void Prepare(Camera cam, Vector2 screen, bool flipY)
    {
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(screen);
        if (flipY) proj *= Matrix4x4.CreateScale(1f, -1f, 1f);
        _frustum.Set(view * proj);
        var camPos = cam.Position;
        _batched.Clear();
        _custom.Clear();
        for (int i = 0; i < _opaque.Count; i++)
        {
            var r = _opaque[i];
            int slot = _gpu.MeshSlot(r);
            if (slot < 0) continue;
            var world = r.Node.WorldMatrix;
            if (!InView(slot, world)) continue;
            // Surfaces of the built-in lit shader are drawn by look, many copies per draw; custom shaders one by one.
            var entry = new Batched(r, slot, world, Vector3.DistanceSquared(world.Translation, camPos));
            if (r.Material.Shader is null) _batched.Add(entry);
            else _custom.Add(entry);
        }
        StageBatches();
        _prepared = true;
        _preparedFor = cam;
    }

    public void Draw(Camera cam, Vector2 screen, bool flipY)
    {
        if (!_prepared || !ReferenceEquals(_preparedFor, cam)) Prepare(cam, screen, flipY);
        var lit = _gpu.Lit;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(screen);
        if (flipY) proj *= Matrix4x4.CreateScale(1f, -1f, 1f);
        _frustum.Set(view * proj);

        BeginCamera(view, proj);
        var camPos = cam.Position;
        SetBuiltInLighting(camPos);
        if (!_backdropCopied && HasBackdrop) DrawBackdrop(cam, lit, camPos);
        for (int i = 0; i < _custom.Count; i++)
        {
            var c = _custom[i];
            DrawRenderer(c.Renderer, c.Slot, c.World, lit, camPos);
        }
        DrawBatches(lit, camPos);
        _batched.Clear();
        _custom.Clear();
        _runs.Clear();
        _prepared = false;
        // The kept backdrop goes in behind the solid meshes (only where they left the picture empty), before
        // anything see-through is blended over it.
        if (_backdropCopied) CopyBackdropBehind(view);

        DrawTransparent(_transparent, lit, camPos);
        _particles.Draw(cam, _textureFor);
        Bloom?.Draw(cam);
        EndMode3D();
    }

    /// <summary>
    /// Before the frame's target is bound: brings the kept backdrop picture up to date for this camera (drawing it
    /// afresh only if anything in it changed), so that <see cref="Draw"/> copies it instead of drawing the backdrop.
    /// The cull face must already be the one the frame's pass will use.
    /// </summary>
    public void PrepareBackdrop(Camera cam, Vector2 screen, bool flipY, int width, int height)
    {
        if (_backdrop is null || !HasBackdrop || width <= 0 || height <= 0) return;
        for (int i = 0; i < _backOpaque.Count; i++)
            if (_backOpaque[i].Material.Shader is not null) return;
        for (int i = 0; i < _backTransparent.Count; i++)
            if (_backTransparent[i].Renderer.Material.Shader is not null) return;

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(screen);
        if (flipY) proj *= Matrix4x4.CreateScale(1f, -1f, 1f);
        var camPos = cam.Position;
        var target = _backdrop.Target(width, height);
        var key = _backdrop.Begin();
        key.Add(flipY ? 1f : 0f);
        key.Add(width);
        key.Add(height);
        key.Add(view);
        key.Add(proj);
        key.Add(cam.Background);
        key.Add(camPos);
        key.Add(_light?.WorldDirection ?? -Vector3.UnitY);
        key.Add(_light is { } l ? RaylibConvert.Rgb(l.Color) * l.Intensity : Vector3.Zero);
        key.Add(_ambient?.Color ?? AmbientLight.Default);
        AddToKey(key, _backOpaque);
        for (int i = 0; i < _backTransparent.Count; i++) AddToKey(key, _backTransparent[i].Renderer);
        _backParticles.AddToKey(key);
        if (_backdrop.Changed())
        {
            _frustum.Set(view * proj);
            BeginTextureMode(target);
            ClearBackground(RaylibConvert.ToRaylib(cam.Background));
            BeginCamera(view, proj);
            var lit = _gpu.Lit;
            SetBuiltInLighting(camPos);
            DrawBackdrop(cam, lit, camPos);
            EndMode3D();
            EndTextureMode();
            _backdrop.Drawn();
        }
        _backdropCopied = _backdrop.IsValid;
    }

    private static void AddToKey(BackdropCache.Key key, List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++) AddToKey(key, renderers[i]);
    }

    private static void AddToKey(BackdropCache.Key key, MeshRenderer r)
    {
        var m = r.Material;
        key.AddRef(r.Mesh);
        key.AddRef(m.MainTexture);
        key.Add(r.Node.WorldMatrix);
        key.Add(m.Color);
        key.Add(m.Emission);
    }

    /// <summary>What BeginMode3D does, with our own matrices so that drawing agrees exactly with Camera.ScreenRay.</summary>
    private static void BeginCamera(Matrix4x4 view, Matrix4x4 proj)
    {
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
    }

    /// <summary>The kept backdrop picture, depth-tested at the far end, with both matrices the identity for the copy.</summary>
    private void CopyBackdropBehind(Matrix4x4 view)
    {
        // Only the projection goes on rlgl's stack: pushing the model-view would turn on its per-vertex transform.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        _backdrop!.Copy();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
    }


    /// <summary>The backdrop, first in its pass and writing no depth: solid meshes, then see-through ones, then its particles.</summary>
    private void DrawBackdrop(Camera cam, GpuShader lit, Vector3 camPos)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _backOpaque.Count; i++)
        {
            var r = _backOpaque[i];
            int slot = _gpu.MeshSlot(r);
            if (slot < 0) continue;
            var world = r.Node.WorldMatrix;
            if (InView(slot, world)) DrawRenderer(r, slot, world, lit, camPos);
        }
        DrawTransparent(_backTransparent, lit, camPos);
        Rlgl.DisableDepthMask();
        _backParticles.Draw(cam, _textureFor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>See-through meshes farthest first, writing no depth.</summary>
    private void DrawTransparent(List<DrawEntry> entries, GpuShader lit, Vector3 camPos)
    {
        if (entries.Count == 0) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            entries[i] = e with { Distance = Vector3.DistanceSquared(e.Renderer.Node.Position, camPos) };
        }
        CollectionsMarshal.AsSpan(entries).Sort(FarthestFirst.Order);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < entries.Count; i++)
        {
            var r = entries[i].Renderer;
            int slot = _gpu.MeshSlot(r);
            if (slot < 0) continue;
            var world = r.Node.WorldMatrix;
            if (InView(slot, world)) DrawRenderer(r, slot, world, lit, camPos);
        }
        Rlgl.EnableDepthMask();
    }

    private bool InView(int slot, in Matrix4x4 world)
    {
        if (!_culling) return true;
        var bounds = _gpu.Bounds(slot);
        var center = Vector3.Transform(bounds.Center, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        if (_frustum.Touches(center, bounds.Radius * scale)) return true;
        Culled++;
        return false;
    }

    /// <summary>Whether copies of one mesh that differ only in colour can share an instanced draw.</summary>
    private bool PerCopyColour => _instancing && _gpu.LitInstanced is { InstanceColor: >= 0 } &&
                                  (_gpu.PlainInstanced is null || _gpu.PlainInstanced.InstanceColor >= 0);

    /// <summary>Sorts the batched copies into runs that can share a draw and stages the copies of every run drawn instanced.</summary>
    private void StageBatches()
    {
        _runs.Clear();
        _copies.Begin();
        if (_batched.Count == 0) return;
        var look = PerCopyColour ? _anyColour : _sameColour;
        CollectionsMarshal.AsSpan(_batched).Sort(look.Order);
        bool instanced = _instancing && _gpu.LitInstanced is not null;
        int start = 0;
        while (start < _batched.Count)
        {
            // Neighbours in the sorted order with the same surface whose meshes are copies of one (boxes of any
            // size are the unit box, scaled) share a draw, in that order.
            int slot = _batched[start].Slot;
            int family = _gpu.Family(slot);
            bool mixed = false;
            int end = start + 1;
            while (end < _batched.Count && _gpu.Family(_batched[end].Slot) == family && look.SameSurface(_batched[start], _batched[end]))
            {
                mixed |= _batched[end].Slot != slot;
                end++;
            }
            int count = end - start;
            int first = -1;
            int mesh = mixed ? _gpu.UnitBox() : slot;
            if (count > 1 && instanced && mesh >= 0)
            {
                first = _copies.Count;
                for (int i = start; i < end; i++)
                {
                    var b = _batched[i];
                    if (mixed) _copies.Add(Matrix4x4.CreateScale(_gpu.FamilyScale(b.Slot)) * b.World, b.Renderer.Material.Color);
                    else _copies.Add(b.World, b.Renderer.Material.Color);
                }
            }
            _runs.Add(new Run(start, count, first, mesh));
            start = end;
        }
    }

    /// <summary>The runs of the same mesh and look, each drawn in one instanced call (or one by one where that is not possible).</summary>
    private void DrawBatches(GpuShader lit, Vector3 camPos)
    {
        if (_runs.Count == 0) return;
        _copies.Upload();
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            if (run.FirstCopy < 0)
            {
                for (int i = run.Start; i < run.Start + run.Count; i++)
                {
                    var b = _batched[i];
                    DrawRenderer(b.Renderer, b.Slot, b.World, lit, camPos);
                }
                continue;
            }
            var first = _batched[run.Start];
            var shader = first.Renderer.Material.MainTexture is null && _gpu.PlainInstanced is { } plain ? plain : _gpu.LitInstanced!;
            SetSurface(shader, first.Renderer.Material);
            var drawMaterial = _material;
            drawMaterial.Shader = shader.Handle;
            _copies.Draw(_gpu.Mesh(run.Mesh), drawMaterial, PerCopyColour ? shader.InstanceColor : -1, run.FirstCopy, run.Count);
            DrawCalls++;
        }
    }

    /// <summary>The light on every variant of the built-in surface, once per camera.</summary>
    private void SetBuiltInLighting(Vector3 viewPos)
    {
        SetLighting(_gpu.Lit, viewPos);
        if (_gpu.Plain is { } plain) SetLighting(plain, viewPos);
        if (_instancing && _gpu.LitInstanced is { } instanced) SetLighting(instanced, viewPos);
        if (_instancing && _gpu.PlainInstanced is { } plainInstanced) SetLighting(plainInstanced, viewPos);
    }

    private void SetLighting(GpuShader s, Vector3 viewPos)
    {
        var dir = _light?.WorldDirection ?? -Vector3.UnitY;
        var color = _light is { } l ? RaylibConvert.Rgb(l.Color) * l.Intensity : Vector3.Zero;
        var ambient = RaylibConvert.Rgb(_ambient?.Color ?? AmbientLight.Default);
        s.SetVec3(s.LightDirection, dir);
        s.SetVec3(s.LightColor, color);
        s.SetVec3(s.Ambient, ambient);
        s.SetVec3(s.ViewPosition, viewPos);
    }

    private void SetSurface(GpuShader shader, Material material)
    {
        shader.SetVec3(shader.Emission, RaylibConvert.Rgb(material.Emission));
        var maps = _material.Maps;
        maps[(int)Rl.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(material.Color);
        maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _gpu.TextureFor(material.MainTexture);
    }

    private void DrawRenderer(MeshRenderer r, int slot, in Matrix4x4 world, GpuShader lit, Vector3 viewPos)
    {
        var material = r.Material;
        var shader = material.MainTexture is null && _gpu.Plain is { } plain ? plain : lit;
        if (material.Shader is { } custom && _gpu.ShaderFor(custom) is { Failed: false } compiled)
        {
            shader = compiled;
            SetLighting(shader, viewPos);
            shader.ApplyValueParameters(material);
        }
        SetSurface(shader, material);
        var drawMaterial = _material;
        drawMaterial.Shader = shader.Handle;
        DrawMesh(_gpu.Mesh(slot), drawMaterial, RaylibConvert.ToRaylib(world));
        DrawCalls++;
    }

    public void Dispose()
    {
        Clear();
        _foundRenderers.Clear();
        _foundEmitters.Clear();
        _foundLights.Clear();
        _foundAmbients.Clear();
        _foundIn = null;
        _copies.Dispose();
        _backdrop?.Dispose();
        if (_material.Maps == null) return;
        // The shared material's maps are ours to free, but its shader and texture slots must not unload anything.
        _material.Shader = new Rl.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _gpu.White;
        UnloadMaterial(_material);
        _material = default;
    }

    private readonly record struct DrawEntry(MeshRenderer Renderer, float Distance);

    private readonly record struct Batched(MeshRenderer Renderer, int Slot, Matrix4x4 World, float Distance);

    /// <summary>
    /// <see cref="Count"/> batched copies from <see cref="Start"/> that share a draw of <see cref="Mesh"/>'s mesh;
    /// <see cref="FirstCopy"/> is its first staged copy, -1 when they are drawn one by one.
    /// </summary>
    private readonly record struct Run(int Start, int Count, int FirstCopy, int Mesh);

    /// <summary>
    /// Orders renderers so that those that can share a draw sit together: by mesh family (boxes of every size are one),
    /// emission and texture (and colour, where copies cannot bring their own), then by mesh, so that within a family
    /// the meshes keep their order (a decal drawn flush on a body must still come after it), and the copies of one
    /// mesh nearest first, so that a software rasteriser's early depth test skips shading the ones they hide.
    /// </summary>
    private sealed class ByLook
    {
        private readonly bool _colour;
        private readonly GpuCache _gpu;

        public ByLook(GpuCache gpu, bool colour)
        {
            _gpu = gpu;
            _colour = colour;
            Order = Compare;
        }

        // Made once: sorting through a method group would make a delegate on every call.
        public Comparison<Batched> Order { get; }

        private int Compare(Batched a, Batched b)
        {
            int c = _gpu.Family(a.Slot).CompareTo(_gpu.Family(b.Slot));
            if (c != 0) return c;
            Material ma = a.Renderer.Material, mb = b.Renderer.Material;
            if (!ReferenceEquals(ma, mb))
            {
                c = CompareColor(ma.Emission, mb.Emission);
                if (c != 0) return c;
                c = RuntimeHelpers.GetHashCode(ma.MainTexture).CompareTo(RuntimeHelpers.GetHashCode(mb.MainTexture));
                if (c != 0) return c;
                if (_colour)
                {
                    c = CompareColor(ma.Color, mb.Color);
                    if (c != 0) return c;
                }
            }
            c = a.Slot.CompareTo(b.Slot);
            if (c != 0) return c;
            return a.Distance.CompareTo(b.Distance);
        }

        /// <summary>Whether the two are drawn with the same surface (the mesh aside).</summary>
        public bool SameSurface(in Batched a, in Batched b)
        {
            Material ma = a.Renderer.Material, mb = b.Renderer.Material;
            return ReferenceEquals(ma, mb) ||
                   ((!_colour || ma.Color == mb.Color) && ma.Emission == mb.Emission && ReferenceEquals(ma.MainTexture, mb.MainTexture));
        }

        private static int CompareColor(Color x, Color y)
        {
            int c = x.R.CompareTo(y.R);
            if (c == 0) c = x.G.CompareTo(y.G);
            if (c == 0) c = x.B.CompareTo(y.B);
            if (c == 0) c = x.A.CompareTo(y.A);
            return c;
        }
    }

    private sealed class FarthestFirst : IComparer<DrawEntry>
    {
        public static readonly FarthestFirst Instance = new();
        public static readonly Comparison<DrawEntry> Order = Instance.Compare;
        public int Compare(DrawEntry a, DrawEntry b) => b.Distance.CompareTo(a.Distance);
    }
}
