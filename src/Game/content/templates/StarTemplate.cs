using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>One background star: a tiny, faceted, self-lit gem. The star field scales each copy by 1 to 3.</summary>
public static class StarTemplate
{
    /// <summary>World units: the radius of a star before the field's scaling.</summary>
    public const float Radius = 0.09f;

    private static readonly Mesh Gem = Mesh.Sphere(Radius, 3, 4);

    public static readonly Template Template = new("Star", Build);

    private static void Build(Node root)
    {
        root.Add(new MeshRenderer
        {
            Mesh = Gem,
            Material = new Material { Color = new Color(0.85f, 0.9f, 1f), Emission = new Color(0.9f, 0.92f, 1f) },
        });
    }
}
