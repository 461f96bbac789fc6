using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// A cheap glow round the surfaces that give off light: every opaque mesh whose material's emission reaches
/// <see cref="Threshold"/> gets a soft halo in its emission colour, a camera-facing quad a little larger than the
/// mesh as seen from the camera, added over the picture at the end of the 3D pass.
/// </summary>
/// <remarks>
/// Why halos and not a blurred copy of the picture: on a software rasteriser every pass into a render target
/// stalls the pipeline for milliseconds (measured here: six small blur passes cost as much as the whole scene), while
/// the halos are one batch of quads. They are depth-tested against the scene, so a glow is hidden behind what
/// stands in front of its source; and a halo whose source is hidden behind one of the large solid boxes of the scene
/// (a deck, a hull, a wall) or a large sphere (a planet, a sun) is left out whole, since the quad reaches past what
/// hides its source: standing up from a slanted deck it would show its upper part over the very deck, and behind a
/// planet it would show as a ring of glow round the planet's edge. A sphere hides by its own facets, not by the round
/// ball they approximate, so a star just off a coarse planet's edge keeps its glow. A box-shaped mesh gets a halo
/// stretched to the box as it faces the camera (a long gauge glows along its length); other shapes get a round one of
/// their bounding radius.
/// Lives between the renderer's initialisation and disposal, like every GPU object.
/// </remarks>
internal sealed class BloomPass : IDisposable
{
    /// <summary>Largest emission channel a material needs to glow.</summary>
    public const float Threshold = 0.4f;

    private readonly GpuCache _gpu;
    private readonly List<MeshRenderer> _sources = new();
    private readonly List<Occluder> _occluders = new();
    private readonly Frustum _frustum = new();
    private Rl.Texture2D _halo;
    private GpuShader? _falloff;

    /// <summary>
    /// The halo texture's falloff worked out per pixel instead of fetched: the alpha that falls linearly from the
    /// texture's centre to nothing at its edge, placed as the 64-texel image has it (centre on a texel corner). On a
    /// software rasteriser a filtered texture fetch costs far more than this arithmetic, and a halo covers many
    /// pixels; the two agree to within a step of the image's 8-bit alpha.
    /// </summary>
    private const string FalloffFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 64.0 - 32.5) / 32.0, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    public BloomPass(GpuCache gpu)
    {
        _gpu = gpu;
        var image = GenImageGradientRadial(64, 64, 0f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
        _halo = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_halo, Rl.TextureFilter.Bilinear);
        _falloff = GpuCache.Compile("halo falloff", null, FalloffFragment, null);
        if (_falloff.Failed) _falloff = null;   // then the texture shapes the halos
    }

    /// <summary>How strongly the halos are added (1: the emission colour at the centre).</summary>
    public float Intensity { get; set; } = 0.55f;

    /// <summary>World units the halo reaches past the mesh, plus this share of the mesh's own size.</summary>
    public float Reach { get; set; } = 0.25f;
    public float ReachShare { get; set; } = 0.75f;

    /// <summary>Sources smaller than this (world units across, as seen) get no halo: specks such as stars would only blur.</summary>
    public float MinSize { get; set; } = 0.5f;

    /// <summary>
    /// Sources larger than this (world units across) get no halo either, and a halo reaches at most
    /// <see cref="MaxReach"/> past its source: a sun fills much of the picture, and a halo in proportion to it would
    /// cost a screenful of blending for a glow its own corona already gives.
    /// </summary>
    public float MaxSize { get; set; } = 12f;
    public float MaxReach { get; set; } = 2.5f;

    /// <summary>
    /// Solid boxes at least this large (world units from centre to corner), and spheres of at least this radius, hide
    /// the halos of sources behind them. Smaller ones are left to the depth test: testing every crate against every
    /// star would cost more than the glow a crate-sized box can let through.
    /// </summary>
    public float OccluderMinRadius { get; set; } = 2f;

    public int SourceCount => _sources.Count;

    public void Clear()
    {
        _sources.Clear();
        _occluders.Clear();
    }

    /// <summary>Offered every opaque renderer of the frame while the scene is gathered.</summary>
    public void Consider(MeshRenderer r)
    {
        var e = r.Material.Emission;
        if (MathF.Max(e.R, MathF.Max(e.G, e.B)) >= Threshold) _sources.Add(r);
        if (r.Mesh is { Shape: MeshShape.Cube } box)
        {
            var world = r.Node.WorldMatrix;
            var half = new Vector3(box.A, box.B, box.C) * 0.5f;
            var extent = new Vector3(half.X * new Vector3(world.M11, world.M12, world.M13).Length(),
                half.Y * new Vector3(world.M21, world.M22, world.M23).Length(),
                half.Z * new Vector3(world.M31, world.M32, world.M33).Length());
            float radius = extent.Length();
            if (radius >= OccluderMinRadius) _occluders.Add(new Occluder(r, world.Translation, radius, half, null));
        }
        else if (r.Mesh is { Shape: MeshShape.Sphere } sphere)
        {
            var world = r.Node.WorldMatrix;
            // Only a planet- or sun-sized ball is worth the test; its size is known before its faces are looked up.
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            if (sphere.A * scale < OccluderMinRadius) return;
            int slot = _gpu.MeshSlot(r);
            if (slot < 0 || _gpu.Faces(slot, sphere) is not { } faces) return;
            _occluders.Add(new Occluder(r, Vector3.Transform(faces.Centre, world), faces.Outer * scale, default, faces));
        }
    }

    /// <summary>Adds the halos; call inside the 3D pass, after everything else is drawn.</summary>
    public void Draw(Camera camera)
    {
        if (_sources.Count == 0 || _halo.Id == 0) return;
        var forward = camera.Node.Forward;
        var right = Vector3.Cross(forward, camera.Node.Up);
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Normalize(Vector3.Cross(right, forward));
        var eye = camera.Position;
        // Only the shape of the view volume matters here, so the target's own size gives the aspect either way up.
        var target = new Vector2(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        _frustum.Set(camera.ViewMatrix * camera.ProjectionMatrix(target));
        for (int i = 0; i < _occluders.Count; i++)
        {
            var o = _occluders[i];
            _occluders[i] = o with { Eye = o.Renderer.Node.InverseTransformPoint(eye) };
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Rl.BlendMode.Additive);
        try
        {
            Rlgl.CheckRenderBatchLimit(4 * _sources.Count);
            if (_falloff is { } falloff) BeginShaderMode(falloff.Handle);
            Rlgl.SetTexture(_halo.Id);
            Rlgl.Begin(Rl.DrawMode.Quads);
            for (int i = 0; i < _sources.Count; i++) Halo(_sources[i], right, up, forward, eye);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            if (_falloff is not null) EndShaderMode();
            Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private void Halo(MeshRenderer r, Vector3 right, Vector3 up, Vector3 forward, Vector3 eye)
    {
        int slot = _gpu.MeshSlot(r);
        if (slot < 0) return;
        var world = r.Node.WorldMatrix;
        var bounds = _gpu.Bounds(slot);
        var centre = Vector3.Transform(bounds.Center, world);
        float halfW, halfH, depth;
        var mesh = r.Mesh!;
        if (mesh.Shape == MeshShape.Cube)
        {
            // The box's own axes, scaled by the node, laid onto the camera's right and up.
            var ax = new Vector3(world.M11, world.M12, world.M13) * (mesh.A * 0.5f);
            var ay = new Vector3(world.M21, world.M22, world.M23) * (mesh.B * 0.5f);
            var az = new Vector3(world.M31, world.M32, world.M33) * (mesh.C * 0.5f);
            halfW = MathF.Abs(Vector3.Dot(ax, right)) + MathF.Abs(Vector3.Dot(ay, right)) + MathF.Abs(Vector3.Dot(az, right));
            halfH = MathF.Abs(Vector3.Dot(ax, up)) + MathF.Abs(Vector3.Dot(ay, up)) + MathF.Abs(Vector3.Dot(az, up));
            depth = MathF.Abs(Vector3.Dot(ax, forward)) + MathF.Abs(Vector3.Dot(ay, forward)) + MathF.Abs(Vector3.Dot(az, forward));
        }
        else
        {
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            halfW = halfH = depth = bounds.Radius * scale;
        }
        var middle = centre;
        // In front of its source, so the source's own surface does not hide the middle of its glow.
        centre -= forward * depth;
        float across = 2f * MathF.Max(halfW, halfH);
        if (across < MinSize || across > MaxSize) return;
        // A round body's glow reaches out in proportion; a box's is held to a rim, or a long gauge would flood its dock.
        float grow = Reach + ReachShare * MathF.Max(halfW, halfH);
        if (mesh.Shape == MeshShape.Cube) grow = MathF.Min(grow, MaxReach);
        halfW += grow;
        halfH += grow;
        if (!_frustum.Touches(centre, MathF.Sqrt(halfW * halfW + halfH * halfH))) return;
        // Out of sight only when both its middle and the front of it are: a lamp set into a wall keeps its glow, and
        // so does an engine whose front point, moved toward the eye, lands in the hull it is fixed to.
        if (Hidden(r, eye, middle) && Hidden(r, eye, centre)) return;
        var e = r.Material.Emission;
        Rlgl.Color4ub(Byte(e.R * Intensity), Byte(e.G * Intensity), Byte(e.B * Intensity), 255);
        var w = right * halfW;
        var h = up * halfH;
        Corner(centre - w + h, 0f, 0f);
        Corner(centre - w - h, 0f, 1f);
        Corner(centre + w - h, 1f, 1f);
        Corner(centre + w + h, 1f, 0f);
    }

    /// <summary>
    /// True when the line from the eye to <paramref name="point"/> passes through one of the large solid boxes or
    /// round bodies (other than the source's own).
    /// </summary>
    private bool Hidden(MeshRenderer source, Vector3 eye, Vector3 point)
    {
        var along = point - eye;
        float lengthSquared = along.LengthSquared();
        if (lengthSquared < 1e-12f) return false;
        for (int i = 0; i < _occluders.Count; i++)
        {
            var o = _occluders[i];
            if (ReferenceEquals(o.Renderer, source)) continue;
            // The box's bounding sphere first: most boxes are nowhere near the line.
            float t = Math.Clamp(Vector3.Dot(o.Centre - eye, along) / lengthSquared, 0f, 1f);
            if (Vector3.DistanceSquared(eye + along * t, o.Centre) > o.Radius * o.Radius) continue;
            var to = o.Renderer.Node.InverseTransformPoint(point);
            if (o.Faces is { } faces ? faces.SegmentHits(o.Eye, to) : SegmentHitsBox(o.Eye, to, o.Half)) return true;
        }
        return false;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> meets the box of half-size <paramref name="half"/> about the origin.</summary>
    internal static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 half)
    {
        var d = to - from;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-12f)
            {
                if (p < -h || p > h) return false;
                continue;
            }
            float t0 = (-h - p) / v, t1 = (h - p) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < leave) leave = t1;
            if (enter > leave) return false;
        }
        return true;
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    /// <summary>
    /// A solid box (<see cref="Half"/> its half-size) or round body (<see cref="Faces"/>) that can hide halos; <see cref="Eye"/>
    /// is the camera in its own space, set per draw.
    /// </summary>
    private readonly record struct Occluder(MeshRenderer Renderer, Vector3 Centre, float Radius, Vector3 Half, ConvexFaces? Faces, Vector3 Eye = default);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Clear();
        if (_falloff is { } falloff) UnloadShader(falloff.Handle);
        _falloff = null;
        if (_halo.Id != 0) UnloadTexture(_halo);
        _halo = default;
    }
}
