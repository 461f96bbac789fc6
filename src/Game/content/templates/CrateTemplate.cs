using System.Numerics;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The crate a dock packs: four ordinary looks and the golden mega crate, each its own physical part, and eight
/// corner pieces that fly apart when it breaks.
/// </summary>
/// <remarks>
/// A crate picks uniformly among the entries of <see cref="Box.NormalObjects"/> and the mega crate, so the list
/// repeats the ordinary looks to weigh them: 19 entries make one crate in 20 a mega crate, and plain brown the
/// most common look. The parts start kinematic because a new crate rides its robot's gripper; the robot hands
/// them to the physics when it lets go.
/// </remarks>
public static class CrateTemplate
{
    /// <summary>Edge length of a crate in world units.</summary>
    public const float Size = 1.5f;

    public const float Mass = 1f;

    /// <summary>Ordinary looks (a warm brown crate with straps of a colour) and how many entries of the variant list each one has.</summary>
    public static readonly (string Name, int Weight, Material Straps)[] Variants =
    {
        ("Crate Brown", 8, Look.CrateFrame),
        ("Crate Teal", 4, Look.CrateTeal),
        ("Crate Red", 4, Look.CrateRed),
        ("Crate Violet", 3, Look.CrateViolet),
    };

    public const string MegaName = "Crate Mega";

    public static Template Create() => new("Crate", Build);

    private static readonly string[] PieceNames = Enumerable.Range(1, 8).Select(i => "Piece " + i).ToArray();

    private static void Build(Node root)
    {
        var box = root.Add(new Box());
        box.DestroySFX = SoundField.Add(root, SoundField.CrateBreak);

        var normal = root.CreateChild("Normal");
        box.Normal = normal;
        foreach (var (name, weight, straps) in Variants)
        {
            var part = Part(normal, name, Look.CrateBrown, straps);
            for (int i = 0; i < weight; i++) box.NormalObjects.Add(part);
        }
        box.MegaObject = Part(normal, MegaName, Look.MegaGold, Look.MegaBand);

        // The pieces wait switched off: a crate that went into the world with them on would make and drop a
        // physics body for each of them before its first frame puts them away.
        var destruction = root.CreateChild("Destruction");
        destruction.Active = false;
        box.Destruction = destruction;
        float piece = Size * 0.46f, offset = Size * 0.25f;
        for (int i = 0; i < 8; i++)
        {
            var p = destruction.CreateChild(PieceNames[i]);
            p.LocalPosition = new Vector3((i & 1) == 0 ? -offset : offset, (i & 2) == 0 ? -offset : offset,
                (i & 4) == 0 ? -offset : offset);
            p.Add(new EmptyBox());
            p.Add(new RigidBody { Mass = Mass / 8f, Damping = 0.01f, AngularDamping = 0.02f });
            p.Add(new BoxCollider { Size = new Vector3(piece) });
            Look.Draw(p, Mesh.Cube(piece), (i & 3) == 0 ? Look.CrateFrame : Look.CrateBrown);
        }
    }

    private static Node Part(Node normal, string name, Material body, Material straps)
    {
        var part = normal.CreateChild(name);
        part.Tag = Box.PartTag;
        part.Active = false;
        part.Add(new RigidBody { Mass = Mass, IsKinematic = true, Damping = 0f, AngularDamping = 0.02f });
        part.Add(new BoxCollider { Size = new Vector3(Size) });
        part.Add(new MouseCollect());
        Look.Draw(part, Mesh.Cube(Size), body);
        float strap = Size * 0.17f, over = Size * 1.04f;
        Look.Box(part, "Strap Across", Vector3.Zero, new Vector3(over, strap, over), straps);
        Look.Box(part, "Strap Along", Vector3.Zero, new Vector3(strap, over, over), straps);
        return part;
    }
}
