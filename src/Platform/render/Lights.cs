using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// The scene's sun-like light: parallel rays along <see cref="Direction"/>. The renderer uses the first active one
/// (the scene's, then the kept-across-scenes nodes'); without one, surfaces get only ambient light and emission.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The way the light travels, in the node's local frame (on an unrotated node, in world space).</summary>
    public Vector3 Direction = new(-0.3f, -1f, -0.5f);

    public Color Color = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 1 lights a surface facing the light at its full material colour.</summary>
    public float Intensity = 1f;

    /// <summary>The normalised world direction the light travels; straight down when the direction is zero.</summary>
    public Vector3 WorldDirection
    {
        get
        {
            var d = Node.TransformDirection(Direction);
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
        }
    }

    // The renderer keeps the live drawables it found and looks again when one comes or goes.
    protected override void OnEnabled() => TreeShape.Changed();
    protected override void OnDisabled() => TreeShape.Changed();
}

/// <summary>Light that reaches every surface from all sides, added to the directional light. The first active one counts.</summary>
public sealed class AmbientLight : Component
{
    /// <summary>Used when a scene has no ambient light of its own.</summary>
    public static readonly Color Default = new(0.32f, 0.34f, 0.42f);

    public Color Color = Default;

    // The renderer keeps the live drawables it found and looks again when one comes or goes.
    protected override void OnEnabled() => TreeShape.Changed();
    protected override void OnDisabled() => TreeShape.Changed();
}
