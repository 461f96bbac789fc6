using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace SunsideDock.Platform;

/// <summary>
/// Draws the live particles of <see cref="ParticleEmitter"/>s as squares facing the camera, each emitter in one
/// batch of quads with its texture and blend. Runs inside the 3D pass, after the opaque and transparent meshes,
/// with depth tested but not written, so particles hide behind solid things and never hide each other.
/// </summary>
internal sealed class ParticleDrawer
{
    // Quads per begin/end, well inside one rlgl batch.
    private const int Chunk = 1024;

    private readonly List<ParticleEmitter> _emitters = new();

    public int Count => _emitters.Count;

    public void Clear() => _emitters.Clear();

    /// <summary>Called while the scene is collected, for each active, enabled emitter.</summary>
    public void Add(ParticleEmitter emitter)
    {
        if (emitter.AliveCount > 0) _emitters.Add(emitter);
    }

    /// <summary>Everything that decides how the emitters look from a given camera: texture, blend and each particle's place, size, colour and turn.</summary>
    public void AddToKey(BackdropCache.Key key)
    {
        for (int e = 0; e < _emitters.Count; e++)
        {
            var emitter = _emitters[e];
            key.AddRef(emitter.Texture);
            key.Add(emitter.Blend == ParticleBlend.Additive ? 1f : 0f);
            var particles = emitter.Alive;
            key.Add(particles.Length);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                key.Add(p.Position);
                key.Add(emitter.SizeOf(p));
                key.Add(emitter.ColorOf(p));
                key.Add(emitter.FlipOf(p));
            }
        }
    }

    /// <param name="textureFor">The GPU texture of an asset texture (plain white for null).</param>
    public void Draw(Camera camera, Func<Texture?, Rl.Texture2D> textureFor)
    {
        if (_emitters.Count == 0) return;
        var forward = camera.Node.Forward;
        var up = camera.Node.Up;
        var right = Vector3.Cross(forward, up);
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        up = Vector3.Normalize(Vector3.Cross(right, forward));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int e = 0; e < _emitters.Count; e++) DrawEmitter(_emitters[e], right, up, textureFor);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private static void DrawEmitter(ParticleEmitter emitter, Vector3 right, Vector3 up, Func<Texture?, Rl.Texture2D> textureFor)
    {
        var particles = emitter.Alive;
        if (particles.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(emitter.Blend == ParticleBlend.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
        var texture = textureFor(emitter.Texture);
        for (int start = 0; start < particles.Length; start += Chunk)
        {
            int end = Math.Min(particles.Length, start + Chunk);
            Rlgl.CheckRenderBatchLimit(4 * (end - start));
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(Rl.DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                float half = emitter.SizeOf(p) * 0.5f;
                if (half <= 0f) continue;
                var c = emitter.ColorOf(p);
                var w = right * (half * emitter.FlipOf(p));
                var h = up * half;
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
                Corner(p.Position - w + h, 0f, 0f);
                Corner(p.Position - w - h, 0f, 1f);
                Corner(p.Position + w - h, 1f, 1f);
                Corner(p.Position + w + h, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
