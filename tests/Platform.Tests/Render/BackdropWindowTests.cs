using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// The backdrop's kept picture must look exactly like the backdrop drawn afresh, lie behind everything (even what
/// stands farther away than it), and follow every change of the backdrop or the camera in the frame it happens;
/// while the camera moves every frame it is drawn as it is, and kept again once the camera holds still.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class BackdropWindowTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f);
    private static readonly Color Sheet = new(0.1f, 0.7f, 0.3f);
    private static readonly Color SheetChanged = new(0.2f, 0.3f, 0.9f);
    private static readonly Color Veil = new(1f, 1f, 0.2f, 0.5f);
    private static readonly Color Crate = new(0.9f, 0.35f, 0.2f);

    // Frames of the run: pictures at 4, 8, 12, 16 and 20; the sheet's colour changes at 6, the camera turns at 10 and
    // pans a little in each frame from 14 to 17.
    private const int ShotA = 4, Recolour = 6, ShotB = 8, Turn = 10, ShotC = 12, PanFirst = 14, ShotD = 16, PanLast = 17, ShotE = 20;
    private static readonly int[] ShotFrames = { ShotA, ShotB, ShotC, ShotD, ShotE };

    /// <summary>What one run saw: the names its pictures go by, where the probes fell, and the redraw counts.</summary>
    private sealed record Run(string Name, Dictionary<string, Vector2[]> Probes, List<int> Redraws);

    private static Run Play(WindowShot shot, bool keep, AntiAliasing aa)
    {
        var name = keep ? "kept" : "live";
        // Redraws so far, read at the start of each frame (so entry k counts frames 1..k).
        var redrawsBefore = new List<int>();
        var probes = new Dictionary<string, Vector2[]>();
        DesktopHost? host = null;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camera = WindowShot.AddCamera(s, Vector3.Zero, new Vector3(0f, 0f, -40f), Background, fieldOfView: 60f);
            camera.Far = 200f;
            var camNode = camera.Node;

            // Planes face +y; turned a quarter about x they face the camera along +z.
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var sheet = s.CreateNode("Sheet");
            sheet.Position = new Vector3(0f, 12f, -40f);
            sheet.Rotation = facing;
            var sheetRenderer = sheet.Add(new MeshRenderer { Mesh = Mesh.Plane(80f, 20f), Material = new Material { Color = Sheet, Emission = new Color(0.1f, 0.3f, 0.1f) }, Backdrop = true });
            var veil = s.CreateNode("Veil");
            veil.Position = new Vector3(12f, 12f, -39f);
            veil.Rotation = facing;
            veil.Add(new MeshRenderer { Mesh = Mesh.Plane(12f, 12f), Material = new Material { Color = Veil, Emission = new Color(0.4f, 0.4f, 0f) }, Backdrop = true });

            var crate = new Material { Color = Crate, Emission = new Color(0.3f, 0.1f, 0.05f) };
            s.CreateNode("Near Crate").Add(new MeshRenderer { Mesh = Mesh.Cube(3f), Material = crate }).Node.Position = new Vector3(0f, 0f, -10f);
            // Farther than the sheet, yet drawn over it: the backdrop is behind everything.
            s.CreateNode("Far Crate").Add(new MeshRenderer { Mesh = Mesh.Cube(6f), Material = crate }).Node.Position = new Vector3(-8f, 6f, -70f);

            WindowShot.EachFrame(s, frame =>
            {
                redrawsBefore.Add(host!.Renderer.BackdropRedraws);
                if (frame is PanFirst or PanLast || (frame > PanFirst && frame < PanLast))
                    camNode.LookAt(new Vector3(3f + 0.4f * (frame - PanFirst + 1), 2f, -40f));
                if (ShotFrames.Contains(frame))
                {
                    Vector2 S(Vector3 p)
                    {
                        var at = camera.WorldToScreen(p);
                        return new Vector2(at.X, at.Y);
                    }
                    // Sheet alone (upper left), sheet under the veil (upper right), nothing (low), the near crate, the
                    // crate standing behind the sheet.
                    probes[$"{frame}"] = new[]
                    {
                        S(new Vector3(-14f, 12f, -40f)), S(new Vector3(12f, 12f, -40f)), S(new Vector3(0f, -14f, -40f)),
                        S(new Vector3(0f, 0f, -10f)), S(new Vector3(-8f, 6f, -70f)),
                    };
                    shot.Take($"{name}{frame}");
                }
                if (frame == Recolour) sheetRenderer.Material.Color = SheetChanged;
                if (frame == Turn) camNode.LookAt(new Vector3(3f, 2f, -40f));
            }, "Script");
        });

        // The pictures are written on a worker; the frames after the last one give it time to finish.
        host = new DesktopHost(shot.Options(catalog, frames: ShotE + 40, antiAliasing: aa, renderer: new RendererOptions { BackdropCache = keep }));
        shot.Run(host);
        return new Run(name, probes, redrawsBefore);
    }

    [Theory]
    [InlineData(AntiAliasing.Off)]
    [InlineData(AntiAliasing.Fxaa)]
    public void KeptBackdrop_LooksAsDrawnAfresh_LiesBehindEverything_AndFollowsChanges(AntiAliasing aa)
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        using var shot = new WindowShot("backdrop");
        var kept = Play(shot, keep: true, aa);
        var live = Play(shot, keep: false, aa);
        // Drawn at the start, again for the new colour and for the turned camera, and copied in the frames between
        // (entry k of the list counts the redraws of frames 1..k; the first frames may see the window settle).
        int Drawn(int first, int last) => kept.Redraws[last] - kept.Redraws[first - 1];
        var counts = string.Join(" ", kept.Redraws);
        Assert.True(kept.Redraws[ShotA] >= 1, $"never drawn: {counts}");
        Assert.True(Drawn(ShotA, Recolour - 1) == 0, $"redrawn while nothing changed: {counts}");
        Assert.True(Drawn(Recolour, Recolour) == 1, $"not redrawn for the new colour: {counts}");
        Assert.True(Drawn(Recolour + 1, Turn - 1) == 0, $"redrawn while nothing changed: {counts}");
        Assert.True(Drawn(Turn, Turn) == 1, $"not redrawn for the turned camera: {counts}");
        Assert.True(Drawn(Turn + 1, PanFirst - 1) == 0, $"redrawn while nothing changed: {counts}");
        // A camera that moves every frame: the first move redraws, the moves after it are drawn as they are (a
        // picture kept for one frame only costs more than it saves), and it is kept again once the camera stops.
        Assert.True(Drawn(PanFirst, PanFirst) == 1, $"not redrawn for the first move: {counts}");
        Assert.True(Drawn(PanFirst + 1, PanLast) == 0, $"redrawn while moving every frame: {counts}");
        Assert.True(Drawn(PanLast + 1, PanLast + 1) == 1, $"not kept again once the camera held still: {counts}");
        Assert.True(Drawn(PanLast + 2, ShotE) == 0, $"redrawn while nothing changed: {counts}");
        Assert.All(live.Redraws, n => Assert.Equal(0, n));

        var firstSheet = Vector3.Zero;
        foreach (var frame in ShotFrames)
        {
            var probes = kept.Probes[$"{frame}"];
            Vector3 At(Run run, Vector2 p) => shot[$"{run.Name}{frame}"].At(p);
            // Pixel for pixel as the backdrop drawn afresh, at every probe (JPEG leaves a little noise).
            for (int i = 0; i < probes.Length; i++)
                Assert.True(Vector3.Distance(At(kept, probes[i]), At(live, probes[i])) < 12f,
                    $"frame {frame}, probe {i}: kept {At(kept, probes[i])}, drawn afresh {At(live, probes[i])}");

            var sheet = At(kept, probes[0]);
            if (frame == ShotA)
            {
                Assert.True(sheet.Y > sheet.X + 60f && sheet.Y > sheet.Z + 60f, $"frame {frame}: the sheet {sheet} is not green");
                firstSheet = sheet;
            }
            else Assert.True(sheet.Z > firstSheet.Z + 40f, $"frame {frame}: the recoloured sheet {sheet} is still as it was ({firstSheet})");
            var veiled = At(kept, probes[1]);
            Assert.True(veiled.X > sheet.X + 60f, $"frame {frame}: the veil over the sheet {veiled} does not show");
            var nothing = At(kept, probes[2]);
            Assert.True(Vector3.Distance(nothing, WindowShot.Rgb(Background)) < 20f, $"frame {frame}: {nothing} where only the background is");
            foreach (var crate in new[] { At(kept, probes[3]), At(kept, probes[4]) })
                Assert.True(crate.X > crate.Y + 60f && crate.X > crate.Z + 60f, $"frame {frame}: a crate {crate} is hidden");
        }
    }
}
