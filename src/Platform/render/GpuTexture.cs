using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>A texture file's GPU copy, kept on the <see cref="Texture"/> so the next lookup is a field read.</summary>
internal sealed class GpuTexture(GpuCache owner, Texture source)
{
    public GpuCache Owner { get; } = owner;
    public Texture Source { get; } = source;
    public Rl.Texture2D Handle;
    public bool Loaded;
}
