/*
 * Plays a script of scene changes in one window run, one step per frame from 3 to 14, and takes a
 * picture in each of those frames. The Steps table drives both halves: the script picks the change
 * by its action text, and the assertions afterwards judge the centre pixel by the Shown and Lit
 * flags. Each step builds on the state the one before it left, so reordering them breaks the run;
 * the cube and its renderer exist only from "create" on.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// The renderer keeps the live meshes and lights it found between frames: whatever comes, goes, is switched or moves
/// to another parent must show (or stop showing) in that very frame's picture.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DrawnSetWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color Red = new(0.9f, 0.15f, 0.1f);

    /// <summary>Frame → what the script does in it; the picture of that frame shows the cube or not, lit or not.</summary>
    private static readonly (int Frame, string Action, bool Shown, bool Lit)[] Steps =
    {
        (3, "nothing yet", false, true),
        (4, "create", true, true),
        (5, "disable renderer", false, true),
        (6, "enable renderer", true, true),
        (7, "switch node off", false, true),
        (8, "switch node on", true, true),
        (9, "switch light off", true, false),
        (10, "switch light on", true, true),
        (11, "move under a node that is off", false, true),
        (12, "move back", true, true),
        (13, "destroy (carried out at the frame's end)", true, true),
        (14, "after the destroy", false, true),
    };

    [Fact]
    public void MeshesAndLightsThatComeGoOrMove_ShowInTheirOwnFrame()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("drawn-set");
        var catalog = new SceneCatalog().Add(0, s =>
        {
            // The camera looks at the origin, where the cube appears, so the centre pixel tells
            // whether it is drawn.
            WindowShot.AddCamera(s, new Vector3(0f, 4f, -6f), Vector3.Zero, Background);
            // Shines down and away from the camera, so it strikes the top and front faces that the
            // camera sees.
            var sun = s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(0f, -0.5f, 1f) });
            // Keeps the cube faintly visible with the sun off, so "unlit" can be told from "not
            // drawn".
            s.CreateNode("Ambient").Add(new AmbientLight { Color = new Color(0.1f, 0.1f, 0.1f) });
            // A steady crowd elsewhere in view, so the frame always has other meshes to draw.
            for (int i = 0; i < 6; i++)
            {
                var n = s.CreateNode("Other");
                // The crowd runs from x = -3 to 3 in steps of 1.2. The nearest to the middle are
                // at -0.6 and 0.6, each reaching 0.25 to a side, so the centre pixel stays free of
                // them.
                n.Position = new Vector3(-3f + i * 1.2f, -1.5f, 3f);
                n.Add(new MeshRenderer { Mesh = Mesh.Cube(0.5f), Material = new Material { Color = new Color(0.3f, 0.8f, 0.4f) } });
            }
            var off = s.CreateNode("Switched Off");
            // The cube moved under this node stays active itself; only its parent being off hides
            // it.
            off.SetActive(false);
            Node? cube = null;
            MeshRenderer? renderer = null;
            WindowShot.EachFrame(s, frameNumber =>
            {
                foreach (var (frame, action, _, _) in Steps)
                {
                    if (frame != frameNumber) continue;
                    // The texts must match the table exactly. "nothing yet" and "after the
                    // destroy" match no case, so those frames only take a picture.
                    switch (action)
                    {
                        case "create":
                            cube = Scenes.Active.CreateNode("Cube");
                            renderer = cube.Add(new MeshRenderer { Mesh = Mesh.Cube(1.2f), Material = new Material { Color = Red } });
                            break;
                        case "disable renderer": renderer!.Enabled = false; break;
                        case "enable renderer": renderer!.Enabled = true; break;
                        case "switch node off": cube!.SetActive(false); break;
                        case "switch node on": cube!.SetActive(true); break;
                        case "switch light off": sun.Enabled = false; break;
                        case "switch light on": sun.Enabled = true; break;
                        case "move under a node that is off": cube!.SetParent(off); break;
                        case "move back": cube!.SetParent(Scenes.Active.Root); break;
                        case "destroy (carried out at the frame's end)": Spawner.Destroy(cube); break;
                    }
                    // Asked for after the change, in the same frame, so a renderer that notices
                    // the change one frame late fails its step.
                    shot.Take($"frame{frame}");
                }
            }, "Script");
        });
        // The run must go past the last step, in frame 14; steps added beyond it need a higher
        // limit.
        shot.Run(new DesktopHost(shot.Options(catalog, frames: 16)));

        // Keeps the brightest red of the lit steps. The check for each step only compares
        // channels, so a dim (100, 20, 15) would pass there but not the final limit of 150.
        float litRed = -1f;
        var background = WindowShot.Rgb(Background);
        foreach (var (frame, action, shown, lit) in Steps)
        {
            var c = shot[$"frame{frame}"].Centre;
            if (!shown)
            {
                // The background is about (13, 13, 26) in bytes, and the distance leaves room for
                // small differences.
                Assert.True(Vector3.Distance(c, background) < 20f, $"frame {frame} ({action}): {c} is not the background");
                continue;
            }
            if (lit)
            {
                Assert.True(c.X > c.Y + 40f && c.X > c.Z + 40f, $"frame {frame} ({action}): {c} is not the lit red cube");
                litRed = Math.Max(litRed, c.X);
            }
            // Only the dim ambient light is left: still the red cube, but dark.
            else Assert.True(c.X < 120f && c.X > 2f * Math.Max(c.Y, c.Z) && Vector3.Distance(c, background) > 8f,
                $"frame {frame} ({action}): {c} is not the red cube in the dark");
        }
        Assert.True(litRed > 150f, $"the lit cube's red is only {litRed}");
    }
}
