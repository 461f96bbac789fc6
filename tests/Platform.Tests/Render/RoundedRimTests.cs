using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A panel's fill over its rim, drawn as the rim's band plus the fill over it: only evenly inset, concentric pairs
/// qualify, the combined colour blends once to what the two give blended in turn, and in the window the panel looks
/// as it does drawn the plain way.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class RoundedRimTests
{
    private static readonly ScreenRect Outer = new(100f, 50f, 300f, 200f);

    public static TheoryData<ScreenRect, float, float, bool> Pairs => new()
    {
        { new ScreenRect(104f, 54f, 292f, 192f), 16f, 12f, true },    // inset 4, radius 4 smaller
        { new ScreenRect(110f, 60f, 280f, 180f), 6f, 0f, true },      // band wider than the corner: square inside
        { new ScreenRect(104f, 54f, 292f, 190f), 16f, 12f, false },   // bottom inset 6
        { new ScreenRect(104f, 54f, 290f, 192f), 16f, 12f, false },   // right inset 6
        { new ScreenRect(104f, 54f, 292f, 192f), 16f, 16f, false },   // same radius: the band would thin at the corners
        { new ScreenRect(100f, 50f, 300f, 200f), 16f, 16f, false },   // the same rect twice
        { new ScreenRect(96f, 46f, 308f, 208f), 16f, 20f, false },    // larger, not inside
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Frames_OnlyEvenlyInsetConcentricPairs(ScreenRect inner, float outerRadius, float innerRadius, bool frames) =>
        Assert.Equal(frames, RoundedRim.Frames(Outer, outerRadius, inner, innerRadius, out _));

    [Fact]
    public void Over_BlendedOnce_GivesTheTwoBlendedInTurn()
    {
        var rim = new Color(0.56f, 0.78f, 1f, 0.9f);
        var fill = new Color(0.07f, 0.11f, 0.23f, 0.86f);
        var both = RoundedRim.Over(fill, rim);
        foreach (var under in new[] { new Vector3(0f), new Vector3(1f), new Vector3(1f, 0.7f, 0.2f), new Vector3(0.05f, 0.05f, 0.3f) })
        {
            static Vector3 Blend(Color top, Vector3 dst) => new Vector3(top.R, top.G, top.B) * top.A + dst * (1f - top.A);
            var inTurn = Blend(fill, Blend(rim, under));
            var once = Blend(both, under);
            Assert.True(Vector3.Distance(inTurn, once) < 1e-5f, $"over {under}: {once} blended once, {inTurn} in turn");
        }
    }

    [Fact]
    public void Panel_LooksTheSame_AsRimAndFillBlendedWhole()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-rims-" + Guid.NewGuid().ToString("N"));
        var images = new List<Raylib_cs.Image>();
        try
        {
            var (merged, probes, scale) = Shot(true, dir);
            images.Add(merged);
            var (separate, _, _) = Shot(false, dir);
            images.Add(separate);
            Vector3 At(Raylib_cs.Image image, Vector2 p)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, (int)(p.X * scale), (int)(p.Y * scale));
                return new Vector3(c.R, c.G, c.B);
            }
            foreach (var (name, p) in probes)
                Assert.True(Vector3.Distance(At(merged, p), At(separate, p)) < 10f, $"{name} at {p}: {At(merged, p)} merged, {At(separate, p)} blended whole");
            // And the probes see what they are meant to: the rim light, the fill dark, nothing past the rounded corner.
            var band = At(merged, probes.First(x => x.Name == "top band").Point);
            var inside = At(merged, probes.First(x => x.Name == "middle").Point);
            Assert.True(band.Z > 180f && inside.Z < 120f && band.Z > inside.Z + 80f, $"band {band}, inside {inside}");
            var outside = At(merged, probes.First(x => x.Name == "past the corner").Point);
            Assert.True(outside.Z < 60f, $"past the corner {outside} is covered");
        }
        finally
        {
            foreach (var image in images) Raylib_cs.Raylib.UnloadImage(image);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static (Raylib_cs.Image Image, List<(string Name, Vector2 Point)> Probes, float Scale) Shot(bool merge, string dir)
    {
        var shotPath = Path.Combine(dir, merge ? "merged.jpg" : "separate.jpg");
        CaptureAtFrame capture = null!;
        Node panel = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var cam = s.CreateNode("Camera");
            cam.Tag = Camera.MainTag;
            cam.Add(new Camera { Background = new Color(0.05f, 0.05f, 0.1f) });
            var canvas = s.CreateNode("Canvas");
            canvas.Add(new Canvas());
            // Something bright under the left of the panel, so the blends show what is beneath them.
            var backing = canvas.CreateChild("Backing");
            backing.Add(new RectNode()).Anchored(new Vector2(0f, 0.5f), new Vector2(600f, 1080f));
            backing.Add(new Image { Color = new Color(1f, 0.6f, 0.1f) });
            panel = canvas.CreateChild("Panel");
            panel.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(900f, 600f));
            var rim = panel.CreateChild("Rim");
            rim.Add(new RectNode()).Stretched();
            rim.Add(new Image { Color = new Color(0.56f, 0.78f, 1f, 0.9f), Rounded = 60f });
            var fill = panel.CreateChild("Fill");
            fill.Add(new RectNode()).Stretched(12f, 12f, 12f, 12f);
            fill.Add(new Image { Color = new Color(0.07f, 0.11f, 0.23f, 0.86f), Rounded = 48f });
            capture = s.CreateNode("Shooter").Add(new CaptureAtFrame { AtFrame = 6, Path = shotPath });
        });
        var probes = new List<(string, Vector2)>();
        Vector2 screen = default;
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 40,
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            AntiAliasing = AntiAliasing.Off,
            Renderer = new RendererOptions { MergeRims = merge },
            OnClosing = engine =>
            {
                screen = engine.ScreenSize;
                var r = panel.GetComponent<RectNode>()!.ScreenRect!.Value;
                float k = Canvas.ScaleFor(screen);
                float band = 6f * k, corner = 60f * k;
                probes.Add(("middle", r.Center));
                probes.Add(("top band", new Vector2(r.Center.X, r.Y + band)));
                probes.Add(("left band over the backing", new Vector2(r.X + band, r.Center.Y)));
                probes.Add(("right band", new Vector2(r.X + r.Width - band, r.Center.Y)));
                probes.Add(("inside over the backing", new Vector2(r.X + 40f * k, r.Center.Y)));
                // On the diagonal of the top-left corner: in the band's curve, just inside the fill's, and outside it.
                var c = new Vector2(r.X + corner, r.Y + corner);
                var d = Vector2.Normalize(new Vector2(-1f, -1f));
                probes.Add(("band at the corner", c + d * (corner - band)));
                probes.Add(("fill at the corner", c + d * (corner - 12f * k - 3f)));
                probes.Add(("past the corner", c + d * (corner + 4f)));
            },
        });
        Assert.Equal(DesktopHost.ExitOk, host.Run());
        Assert.Equal(new[] { true }, capture.Results);
        var image = Raylib_cs.Raylib.LoadImage(shotPath);
        return (image, probes, image.Width / screen.X);
    }
}
