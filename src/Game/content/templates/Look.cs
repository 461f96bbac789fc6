/*
 * Keeps one set of materials, created by Lit when the class is initialised, and offers two ways to
 * put a mesh on screen with them. Box makes a new child node for a part with its own place, while
 * Draw adds the renderer to a node that already exists. Neither adds a collider or body, so
 * templates that need physics add those themselves.
 */
using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The shipping floor's palette and a builder of flat-shaded parts: every visible piece of the docks, crates,
/// ships and the sun is a plain primitive with one of these materials. Materials are shared read-only data.
/// </summary>
public static class Look
{
    /// <summary>
    /// Body of the ordinary crates; what tells them apart is the strap material that
    /// CrateTemplate.Variants pairs with it.
    /// </summary>
    public static readonly Material CrateBrown = Lit(0.62f, 0.40f, 0.22f);
    public static readonly Material CrateFrame = Lit(0.45f, 0.28f, 0.14f);
    public static readonly Material CrateTeal = Lit(0.18f, 0.58f, 0.58f);
    public static readonly Material CrateRed = Lit(0.76f, 0.26f, 0.2f);
    public static readonly Material CrateViolet = Lit(0.52f, 0.32f, 0.66f);
    /// <summary>
    /// Unlike the ordinary crate colours, both mega materials have an emission, so the golden crate
    /// keeps some brightness on its unlit sides.
    /// </summary>
    public static readonly Material MegaGold = Lit(1f, 0.78f, 0.22f, emission: new Color(0.55f, 0.36f, 0.04f));
    public static readonly Material MegaBand = Lit(1f, 0.95f, 0.6f, emission: new Color(0.8f, 0.65f, 0.25f));

    public static readonly Material DockGrey = Lit(0.46f, 0.49f, 0.55f);
    public static readonly Material DockDark = Lit(0.2f, 0.22f, 0.27f);
    public static readonly Material Hazard = Lit(0.96f, 0.76f, 0.12f);
    public static readonly Material HazardBlack = Lit(0.08f, 0.08f, 0.1f);
    public static readonly Material RobotBlue = Lit(0.3f, 0.42f, 0.62f);
    public static readonly Material RobotJoint = Lit(0.75f, 0.78f, 0.82f);
    public static readonly Material WarningLight = Lit(1f, 0.45f, 0.15f, emission: new Color(0.95f, 0.35f, 0.08f));
    public static readonly Material GuideLight = Lit(0.5f, 0.9f, 1f, emission: new Color(0.35f, 0.8f, 1f));
    public static readonly Material NavPort = Lit(1f, 0.25f, 0.25f, emission: new Color(0.9f, 0.12f, 0.1f));
    public static readonly Material NavStarboard = Lit(0.3f, 1f, 0.45f, emission: new Color(0.1f, 0.85f, 0.3f));

    public static readonly Material GaugeBack = Lit(0.07f, 0.08f, 0.14f);
    public static readonly Material PackingFill = Lit(0.3f, 0.92f, 0.45f, emission: new Color(0.12f, 0.45f, 0.18f));
    public static readonly Material StayFill = Lit(1f, 0.6f, 0.2f, emission: new Color(0.5f, 0.25f, 0.05f));

    public static readonly Material ShipWhite = Lit(0.93f, 0.94f, 0.96f);
    public static readonly Material ShipHold = Lit(0.22f, 0.24f, 0.3f);
    public static readonly Material ShipGlass = Lit(0.35f, 0.7f, 0.95f, emission: new Color(0.05f, 0.2f, 0.35f));
    public static readonly Material EngineGlow = Lit(0.5f, 0.85f, 1f, emission: new Color(0.4f, 0.75f, 1f));

    public static readonly Material SunCore = Lit(1f, 0.82f, 0.35f, emission: new Color(1f, 0.62f, 0.18f));
    /// <summary>
    /// An alpha below 1 is meant to let what lies behind show through, as with SunHeat and BayPad.
    /// </summary>
    public static readonly Material SunGlow = Lit(1f, 0.6f, 0.15f, alpha: 0.28f, emission: new Color(0.9f, 0.45f, 0.1f));
    public static readonly Material SunHeat = Lit(0.6f, 0.16f, 0.04f, alpha: 0.3f, emission: new Color(0.75f, 0.2f, 0.04f));
    public static readonly Material BayPad = Lit(0.2f, 0.45f, 0.8f, alpha: 0.35f, emission: new Color(0.04f, 0.12f, 0.25f));
    public static readonly Material StationDeck = Lit(0.33f, 0.36f, 0.42f);
    public static readonly Material StationRoof = Lit(0.27f, 0.3f, 0.37f);

    /// <summary>
    /// A default argument must be a compile-time constant, so null stands in for black, meaning no
    /// glow. Each call creates another Material, which is why results are kept in fields.
    /// </summary>
    public static Material Lit(float r, float g, float b, float alpha = 1f, Color? emission = null) =>
        new() { Color = new Color(r, g, b, alpha), Emission = emission ?? Color.Black };

    /// <summary>A child node drawing a box of the given full size, centred at <paramref name="at"/> in its parent.</summary>
    public static Node Box(Node parent, string name, Vector3 at, Vector3 size, Material material)
    {
        // The size goes into the mesh and the node's scale is left alone, so children added to the
        // returned node aren't stretched. For a 1.5 crate, a strap 1.04 times as wide is 1.56 and
        // stands 0.03 proud on each side, which keeps its faces off the body's.
        var node = parent.CreateChild(name);
        node.LocalPosition = at;
        node.Add(new MeshRenderer { Mesh = Mesh.Cube(size), Material = material });
        return node;
    }

    /// <summary>Draws a mesh on the node itself.</summary>
    public static MeshRenderer Draw(Node node, Mesh mesh, Material material) =>
        node.Add(new MeshRenderer { Mesh = mesh, Material = material });
}
