/*
 * Renders two scenes in a real DesktopHost window and judges them by screenshot pixels and the
 * renderer's draw counters. In both tests the catalogue callback builds the nodes and keeps the
 * camera, and the callback given to shot.Options reads the counters and projects world points to
 * the screen. The pixels are compared only after shot.Run returns. Captured locals carry the
 * camera, points and counts between these stages, so nothing can be asserted before the run.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>Copies of one mesh and look drawn in one instanced call must land where single draws would, lit the same.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class InstancingWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color Crate = new(0.9f, 0.35f, 0.2f);

    [Fact]
    public void RepeatedCubes_DrawInOneCall_InPlace_LitAsASingleDraw_AndThoseOutOfViewAreLeftOut()
    {
        // Without a display no window can open, so the test is reported as skipped, with the
        // reason, and not as failed.
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("instancing");
        var copies = new List<Vector3>();
        // Five by five cubes at x and z of -3.2, -1.6, 0, 1.6 and 3.2. A 0.8 cube turned by 20°
        // spans about 1.03, which leaves a gap of roughly 0.57 between neighbours, so a top's
        // pixel belongs to one copy.
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
                copies.Add(new Vector3(x * 1.6f, 0f, z * 1.6f));
        // A glow that differs by a hair is a batch of its own, drawn by the single-draw path: the comparison.
        var single = new Vector3(5.2f, 0f, 0f);
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            camera = WindowShot.AddCamera(s, new Vector3(1f, 9f, -7f), new Vector3(1f, 0f, 0f), Background);
            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });

            // One Material and one Mesh instance serve the grid and the cubes behind the camera,
            // so nothing but the transform tells them apart.
            var look = new Material { Color = Crate };
            var mesh = Mesh.Cube(0.8f);
            foreach (var p in copies)
            {
                var n = s.CreateNode("Copy");
                n.Position = p;
                n.EulerAngles = new Vector3(0, 20, 0);
                n.Add(new MeshRenderer { Mesh = mesh, Material = look });
            }
            // The camera stands at z = -7 and looks toward z = 0, so these ten at z = -60 are
            // behind it. They share the grid's mesh and look, which shows that culling also takes
            // single copies out of a batch.
            for (int i = 0; i < 10; i++)
            {
                var far = s.CreateNode("Behind the camera");
                far.Position = new Vector3(i, 0f, -60f);
                far.Add(new MeshRenderer { Mesh = mesh, Material = look });
            }
            var alone = s.CreateNode("Alone");
            alone.Position = single;
            alone.EulerAngles = new Vector3(0, 20, 0);
            // A blue glow of 0.0001 is far below one 8-bit step (1/255, about 0.004), so it splits
            // the batch without a visible change of colour. Turn and mesh match the copies, so the
            // directional light falls on this cube as it does on them.
            alone.Add(new MeshRenderer { Mesh = mesh, Material = new Material { Color = Crate, Emission = new Color(0f, 0f, 0.0001f) } });
            shot.AddShooter(s);
        });

        // Starting at -1 makes the count assertions fail if the callback never runs.
        int draws = -1, culled = -1;
        var tops = new List<Vector2>();
        var empty = new List<Vector2>();
        // Declared before it is assigned because the callback captures it. The callback runs
        // during shot.Run, when the variable is already set.
        DesktopHost? host = null;
        host = new DesktopHost(shot.Options(catalog, engine =>
        {
            draws = host!.Renderer.DrawCalls;
            culled = host.Renderer.Culled;
            // The single cube is appended last, so tops[0..24] line up with copies and tops[^1] is
            // the reference.
            foreach (var p in copies.Append(single))
            {
                // Half of the 0.8 edge is 0.4, so this is the middle of the top face.
                var t = camera.WorldToScreen(p + new Vector3(0f, 0.4f, 0f));
                tops.Add(new Vector2(t.X, t.Y));
            }
            // Floor with nothing on it, beyond the back row and left of the grid.
            foreach (var p in new[] { new Vector3(0f, 0f, 4.8f), new Vector3(-5.2f, 0f, 0f) })
            {
                // 4.8 is one grid step past the back row at 3.2, and -5.2 lies two units left of
                // the outermost column. A copy drawn at a wrong place could show up here.
                var t = camera.WorldToScreen(p);
                empty.Add(new Vector2(t.X, t.Y));
            }
            // Two opposite screen corners, six pixels in from the edges.
            empty.Add(new Vector2(6, 6));
            empty.Add(new Vector2(engine.ScreenSize.X - 6, engine.ScreenSize.Y - 6));
        }));

        shot.Run(host);
        Assert.Equal(2, draws);      // the 25 copies in one call, the odd one in another
        // Just the ten behind the camera: a higher count would mean that a visible cube was
        // dropped.
        Assert.Equal(10, culled);

        var background = WindowShot.Rgb(Background);
        foreach (var p in empty)
            Assert.True(Vector3.Distance(shot.At(p), background) < 20f, $"at {p}, where nothing stands, {shot.At(p)} is not the background");
        var alone = shot.At(tops[^1]);
        // The reference is checked by itself first. Otherwise the copies could match it merely
        // because everything came out as background, whose red does not exceed its blue.
        Assert.True(alone.X > alone.Z + 60f, $"the single cube's top {alone} is not the crate colour");
        for (int i = 0; i < copies.Count; i++)
        {
            var top = shot.At(tops[i]);
            // The tolerance is a distance over the three colour channels together, so small
            // shading differences pass but a missing or differently lit copy does not.
            Assert.True(Vector3.Distance(top, alone) < 25f, $"copy {i} at {copies[i]}: top {top}, single draw {alone}");
        }
    }

    /// <summary>Boxes of four sizes and colours: row 0 shares one draw, row 1 draws each alone (its glow differs by a hair).</summary>
    private static readonly (Vector3 Size, Color Color)[] Boxes =
    {
        (new Vector3(0.8f, 0.8f, 0.8f), new Color(0.9f, 0.35f, 0.2f)),
        (new Vector3(1.6f, 0.5f, 0.6f), new Color(0.2f, 0.8f, 0.3f)),
        (new Vector3(0.5f, 1.2f, 0.5f), new Color(0.25f, 0.4f, 0.95f)),
        (new Vector3(1.1f, 0.3f, 1.4f), new Color(0.95f, 0.85f, 0.2f)),
    };

    /// <summary>
    /// Row 0 and row 1 hold the same boxes at the same turn, so each box in the shared draw has a
    /// twin to be compared with, probe by probe.
    /// </summary>
    [Fact]
    public void BoxesOfEverySizeAndColour_ShareOneDraw_AndLookAsEachDrawnAlone()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("boxes");
        // Probes on each box's top face, relative to its size: the middle and near two edges; then just past the far edge
        // (open background in both rows). A box drawn at the wrong size or in the wrong colour fails one of them.
        var probes = new[] { new Vector2(0f, 0f), new Vector2(0.4f, 0f), new Vector2(0f, -0.4f), new Vector2(0f, 0.62f) };
        // Filled while the scene is built and read again in the callback, so the probes are
        // projected from the positions the nodes really got. The first index is the row, the
        // second the box.
        var places = new Vector3[2, Boxes.Length];
        var points = new Vector2[2, Boxes.Length, probes.Length];
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            camera = WindowShot.AddCamera(s, new Vector3(0f, 10f, -5f), new Vector3(0f, 0f, 1.5f), Background);
            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });
            for (int row = 0; row < 2; row++)
                for (int i = 0; i < Boxes.Length; i++)
                {
                    var (size, color) = Boxes[i];
                    var n = s.CreateNode("Box");
                    // The four columns stand at x = -3.9, -1.3, 1.3 and 3.9, and the rows at z = 0
                    // and z = 3.
                    n.Position = places[row, i] = new Vector3((i - 1.5f) * 2.6f, 0f, row * 3f);
                    n.EulerAngles = new Vector3(0, 15, 0);
                    // The glow grows with i, from 0.0001 to 0.0004, so the row 1 looks differ from
                    // row 0 and from one another in emission as well as colour.
                    var look = row == 0 ? new Material { Color = color } : new Material { Color = color, Emission = new Color(0f, 0f, 0.0001f * (i + 1)) };
                    n.Add(new MeshRenderer { Mesh = Mesh.Cube(size), Material = look });
                }
            shot.AddShooter(s);
        });

        int draws = -1;
        DesktopHost? host = null;
        host = new DesktopHost(shot.Options(catalog, _ =>
        {
            draws = host!.Renderer.DrawCalls;
            // The same 15° yaw as the nodes' EulerAngles, here in radians. If one changes the
            // other must follow, or the probes slide off the boxes.
            var turn = Quaternion.CreateFromYawPitchRoll(15f * MathF.PI / 180f, 0f, 0f);
            for (int row = 0; row < 2; row++)
                for (int i = 0; i < Boxes.Length; i++)
                    for (int p = 0; p < probes.Length; p++)
                    {
                        var size = Boxes[i].Size;
                        // Probes are fractions of the full size, so 0.5 is the edge. For the 1.6 ×
                        // 0.5 × 0.6 box, (0.4, 0) becomes (0.64, 0.25, 0), inside the edge at 0.8,
                        // while (0, 0.62) gives z = 0.372, past the edge at 0.3.
                        var local = new Vector3(probes[p].X * size.X, size.Y / 2f, probes[p].Y * size.Z);
                        var t = camera.WorldToScreen(places[row, i] + Vector3.Transform(local, turn));
                        points[row, i, p] = new Vector2(t.X, t.Y);
                    }
        }));

        shot.Run(host);
        // One call for the whole of row 0 plus four for row 1 makes 5.
        Assert.Equal(1 + Boxes.Length, draws);

        var background = WindowShot.Rgb(Background);
        for (int i = 0; i < Boxes.Length; i++)
        {
            var own = new Vector3(Boxes[i].Color.R, Boxes[i].Color.G, Boxes[i].Color.B);
            for (int p = 0; p < probes.Length; p++)
            {
                Vector3 shared = shot.At(points[0, i, p]), alone = shot.At(points[1, i, p]);
                Assert.True(Vector3.Distance(shared, alone) < 25f, $"box {i}, probe {probes[p]}: {shared} in the shared draw, {alone} drawn alone");
                // The last probe is the one beyond the far edge, so new probes on the top face
                // must go before it.
                bool onTop = p < probes.Length - 1;
                if (!onTop) Assert.True(Vector3.Distance(shared, background) < 20f, $"box {i}: past its edge {shared} is not the background");
                // Lit from above, a top face keeps its own colour's proportions.
                else Assert.True(Vector3.Dot(Vector3.Normalize(shared), Vector3.Normalize(own)) > 0.97f, $"box {i}, probe {probes[p]}: {shared} is not its colour {own * 255f}");
            }
        }
    }
}
