using System.Numerics;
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
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<DrawEntry> _transparent = new();
    private readonly ParticleDrawer _particles = new();
    private readonly Func<Texture?, Rl.Texture2D> _textureFor;
    private Rl.Material _material;
    private DirectionalLight? _light;
    private AmbientLight? _ambient;

    /// <summary>Needs the window: it makes the material every mesh is drawn with.</summary>
    public ScenePass(GpuCache gpu)
    {
        _gpu = gpu;
        _textureFor = gpu.TextureFor;
        _material = LoadMaterialDefault();
    }

    /// <summary>When set, offered every opaque renderer as the scene is gathered, to pick the glowing ones.</summary>
    public BloomPass? Bloom { get; set; }

    public void Collect(Engine engine)
    {
        _opaque.Clear();
        _transparent.Clear();
        _particles.Clear();
        Bloom?.Clear();
        _light = null;
        _ambient = null;
        Collect(engine.Scene.Root);
        Collect(engine.Persistent);
    }

    /// <summary>Lets go of the gathered components once the frame is drawn.</summary>
    public void Clear()
    {
        _opaque.Clear();
        _transparent.Clear();
        _particles.Clear();
        Bloom?.Clear();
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
                    else
                    {
                        _opaque.Add(r);
                        Bloom?.Consider(r);
                    }
                    break;
                case ParticleEmitter p when p.IsActiveAndEnabled:
                    _particles.Add(p);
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

    public void Draw(Camera cam, Vector2 screen, bool flipY)
    {
        var lit = _gpu.Lit;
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
        _particles.Draw(cam, _textureFor);
        EndMode3D();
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

    private void DrawRenderer(MeshRenderer r, GpuShader lit, Vector3 viewPos)
    {
        int slot = _gpu.MeshSlot(r);
        if (slot < 0) return;
        var material = r.Material;
        var shader = lit;
        if (material.Shader is { } custom && _gpu.ShaderFor(custom) is { Failed: false } compiled)
        {
            shader = compiled;
            SetLighting(shader, viewPos);
            shader.ApplyValueParameters(material);
        }
        shader.SetVec3(shader.Emission, RaylibConvert.Rgb(material.Emission));
        var maps = _material.Maps;
        maps[(int)Rl.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(material.Color);
        maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _gpu.TextureFor(material.MainTexture);
        var drawMaterial = _material;
        drawMaterial.Shader = shader.Handle;
        DrawMesh(_gpu.Mesh(slot), drawMaterial, RaylibConvert.ToRaylib(r.Node.WorldMatrix));
    }

    public void Dispose()
    {
        Clear();
        if (_material.Maps == null) return;
        // The shared material's maps are ours to free, but its shader and texture slots must not unload anything.
        _material.Shader = new Rl.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _gpu.White;
        UnloadMaterial(_material);
        _material = default;
    }

    private readonly record struct DrawEntry(MeshRenderer Renderer, float Distance);

    private sealed class FarthestFirst : IComparer<DrawEntry>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(DrawEntry a, DrawEntry b) => b.Distance.CompareTo(a.Distance);
    }
}
