namespace SunsideDock.Platform;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its node's world transform while the component is
/// active, enabled and <see cref="Visible"/>. Materials whose colour has alpha below 1 are drawn after the opaque
/// ones, farthest first, without writing depth.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;

    private Material? _material;

    /// <summary>May be shared by many renderers; a change shows on all of them.</summary>
    /// <remarks>
    /// Made on first read when none was given: almost every renderer is handed a shared material as it is built,
    /// and a material made up front for each would be thrown away at once (three tables each, per spawn).
    /// </remarks>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    /// <summary>Hides the mesh without disabling the component (its frame calls and routines go on).</summary>
    public bool Visible = true;

    /// <summary>
    /// Scenery that lies behind everything else (a far nebula): drawn first, over the camera's background, writing
    /// no depth, so whatever else the camera sees covers it. Backdrop meshes do not hide one another by depth: solid
    /// ones are drawn in scene order, then see-through ones farthest first. The renderer keeps the backdrop's
    /// picture and redraws it only when it or the camera changes; one with a custom shader is redrawn every frame.
    /// </summary>
    public bool Backdrop;

    // The renderer's handle for the last mesh it drew here, so a frame costs one reference check per renderer
    // instead of a lookup by description.
    internal Mesh? DrawnMesh;
    internal object? DrawnBy;
    internal int DrawnSlot = -1;

    // The renderer keeps the live drawables it found and looks again when one comes or goes.
    protected override void OnEnabled() => TreeShape.Changed();
    protected override void OnDisabled() => TreeShape.Changed();
}
