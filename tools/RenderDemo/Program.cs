/*
 * Builds one demo scene in code, registers it in a catalog under 0, and runs it in a desktop host
 * whose Run result becomes the exit code. Before the host is created, a mask image is written to a
 * temp folder that also serves as the host's resource root, so the scene and the widgets can both
 * load it by name. The scene callback, the start hook and the widget callback share the parsed
 * arguments, the host variable and the frame counter through closures. The remaining functions
 * read arguments, add objects, and build the door mesh and the mask.
 */
using System.Numerics;
using SunsideDock.Platform;

// A look at the renderer for a developer's eyes: lit primitives, a transparent box, a custom striped mesh,
// widgets drawn through the renderer's primitives and, with "post", a full-screen pass over all of it.
// Usage: RenderDemo [post [broken]] [alloc] [frames N] [shot path.jpg]
//   post: the full-screen pass (broken: with a shader that fails to compile); alloc: print what rendering allocates.
bool post = args.Contains("post");
// Without a value this is 0, which later means no frame limit; text that is not an integer makes
// int.Parse throw.
int frames = ArgAfter("frames") is { } f ? int.Parse(f) : 0;
string? shot = ArgAfter("shot");

var catalog = new SceneCatalog().Add(0, scene =>
{
    var camNode = scene.CreateNode("Camera");
    camNode.Tag = Camera.MainTag;
    camNode.Position = new Vector3(0, 4, -8);
    camNode.LookAt(new Vector3(0, 0.5f, 0));
    var cam = camNode.Add(new Camera { Background = Color.FromBytes(12, 18, 40) });
    if (post)
    {
        // step(m, cutoff) is 1 where the mask is at or below the cutoff, so those pixels become
        // 70% tint and 30% scene, and the rest stay unchanged.
        var shader = Shader.Register("Demo/Post", null, """
            #version 330
            in vec2 fragTexCoord; in vec4 fragColor;
            uniform sampler2D texture0; uniform sampler2D maskTex;
            uniform vec4 tint; uniform float cutoff;
            out vec4 finalColor;
            void main() {
                vec4 scene = texture(texture0, fragTexCoord);
                float m = texture(maskTex, fragTexCoord).r;
                finalColor = mix(scene, tint, step(m, cutoff) * 0.7);
            }
            """);
        // Replaces the shader only inside the post branch, so "broken" has no effect without
        // "post".
        if (args.Contains("broken")) shader = Shader.Register("Demo/Broken", null, "#version 330\nvoid main() { this does not compile }");
        var material = new Material(shader);
        material.SetColor("tint", Color.FromBytes(255, 0, 255));
        material.SetFloat("cutoff", 0.25f);
        material.SetTexture("maskTex", Resources.Texture("Masks/TopDown"));
        cam.PostProcess = material;
    }

    scene.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.4f, -1f, 0.3f), Intensity = 1f });
    scene.CreateNode("Ambient").Add(new AmbientLight { Color = new Color(0.25f, 0.27f, 0.35f) });

    Add(scene, "Floor", Mesh.Plane(12, 12), new Vector3(0, 0, 0), Color.FromBytes(70, 80, 95));
    Add(scene, "Crate", Mesh.Cube(1.2f), new Vector3(-2.2f, 0.6f, 0), Color.FromBytes(170, 110, 60)).Node.LocalEulerAngles = new Vector3(0, 30, 0);
    Add(scene, "Ball", Mesh.Sphere(0.8f, 10, 14), new Vector3(0, 0.8f, 0.5f), Color.FromBytes(230, 230, 240));
    Add(scene, "Sun", Mesh.Sphere(0.5f, 12, 16), new Vector3(2.4f, 1.8f, 2f), Color.FromBytes(255, 170, 40)).Material.Emission = new Color(0.9f, 0.5f, 0.1f);
    Add(scene, "Pillar", Mesh.Cylinder(0.4f, 1.6f, 12), new Vector3(2.2f, 0, -0.5f), Color.FromBytes(90, 160, 220));
    Add(scene, "Ring", Mesh.Torus(0.6f, 0.2f, 20, 8), new Vector3(-0.6f, 1.9f, -1.5f), Color.FromBytes(120, 220, 130));
    Add(scene, "Cone", Mesh.Cone(0.5f, 1f, 10), new Vector3(-3.5f, 0, -1.5f), Color.FromBytes(220, 90, 90));
    var glass = Add(scene, "Glass", Mesh.Cube(1.4f, 1f, 0.2f), new Vector3(0.6f, 0.6f, -1.8f), new Color(0.4f, 0.8f, 1f, 0.45f));
    Add(scene, "Door", HazardDoor(), new Vector3(-1.2f, 0, 2.5f), Color.White);
    var boxed = Add(scene, "Textured", Mesh.Cube(0.8f), new Vector3(3.6f, 0.4f, -2.5f), Color.White);
    boxed.Material.MainTexture = Resources.Texture("Masks/TopDown");
    var tinted = Add(scene, "Custom shader", Mesh.Sphere(0.35f, 8, 10), new Vector3(-3.2f, 1.6f, -2.5f), Color.White);
    // Even bands take the stripe colour and odd ones white. With count 8, v = 0.3 gives floor(2.4)
    // = 2, an even band, so it is red.
    tinted.Material = new Material(Shader.Register("Demo/Stripes", null, """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform vec4 stripe; uniform float count;
        out vec4 finalColor;
        void main() { finalColor = mod(floor(fragTexCoord.y * count), 2.0) < 1.0 ? stripe : vec4(1.0); }
        """));
    tinted.Material.SetColor("stripe", Color.Red);
    tinted.Material.SetFloat("count", 8);
});

var shaderDir = Path.Combine(Path.GetTempPath(), "sunside-demo-assets");
// The subfolder and file name must match the resource name "Masks/TopDown" used by the scene and
// the widgets.
Directory.CreateDirectory(Path.Combine(shaderDir, "Masks"));
WriteVerticalMask(Path.Combine(shaderDir, "Masks", "TopDown.png"));

// Declared before it is assigned because the OnStarted lambda captures it; the compiler rejects
// that use inside the variable's own initializer. The lambda must not run until the assignment is
// done.
DesktopHost? host = null;
host = new DesktopHost(new DesktopOptions
{
    Scenes = catalog,
    FrameLimit = frames > 0 ? frames : null,
    Resources = new FileResourceLoader(shaderDir),
    DataDirectory = Path.Combine(Path.GetTempPath(), "sunside-demo-data"),
    OnClosing = engine => Console.WriteLine($"closing after {engine.Clock.Frame} frames"),
    OnStarted = engine =>
    {
        if (!args.Contains("alloc")) return;
        long total = 0; int n = 0;
        // Keeps the renderer's own delegate and puts a measuring wrapper in its place. The first
        // 30 renders are left out, so the line printed at the 150th covers 120 frames; a shorter
        // run prints nothing. Only allocations on the rendering thread are counted.
        var render = host!.Renderer.Render;
        engine.Render = e =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            render(e);
            if (++n > 30) total += GC.GetAllocatedBytesForCurrentThread() - before;
            if (n == 150) Console.WriteLine($"render allocated {total} B over {n - 30} frames");
        };
    },
});
int frame = 0;
host.Renderer.DrawWidgets = () =>
{
    var r = host.Renderer;
    r.DrawRoundedRect(new ScreenRect(20, 20, 360, 120), 18, new Color(0.1f, 0.12f, 0.2f, 0.75f));
    r.DrawText("Cash: 1 250 € → ✓ café", new Vector2(36, 32), 32, Color.White);
    // Text and size must equal those of the draw call above, or the underline will not fit the
    // text.
    var size = r.MeasureText("Cash: 1 250 € → ✓ café", 32);
    r.DrawRoundedRect(new ScreenRect(36, 32 + size.Y + 4, size.X, 3), 0, Color.Yellow);
    r.DrawImage(null, new ScreenRect(36, 100, 300, 22), new Color(0.2f, 0.9f, 0.4f), 0.6f);
    r.DrawImage(Resources.Texture("Masks/TopDown"), new ScreenRect(1100, 20, 160, 160), Color.White, 0.5f);
    // This program writes no file of that name, so this draws with a texture that has no source
    // image here.
    r.DrawImage(Resources.Texture("Masks/Missing"), new ScreenRect(1100, 200, 160, 40), Color.Blue, 1f);
    r.DrawText("small 14px text", new Vector2(400, 30), 14, Color.White);
    if (host!.Engine is { } e)
    {
        r.DrawText($"window {e.ScreenSize.X}×{e.ScreenSize.Y}", new Vector2(400, 60), 20, Color.White);
        // Placed from the current screen size, leaving a 20-unit margin to the right and bottom
        // edges.
        r.DrawRoundedRect(new ScreenRect(e.ScreenSize.X - 60, e.ScreenSize.Y - 60, 40, 40), 8, Color.Red);
    }
    frame++;
    // Equality makes this fire once: at frame 50 for "frames 60", and at frame 2 when no limit or
    // a small one is given.
    if (shot is not null && frame == Math.Max(frames - 10, 2))
        ScreenCapture.RequestJpeg(shot, ok => Console.WriteLine($"capture {shot}: {ok}"));
};
return host.Run();

string? ArgAfter(string name)
{
    // Takes whatever follows the first match, even another keyword; null if the name is absent or
    // last.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static MeshRenderer Add(Scene scene, string name, Mesh mesh, Vector3 at, Color color)
{
    var node = scene.CreateNode(name);
    node.Position = at;
    // Each object gets its own material, so callers can change emission, texture or shader on the
    // returned renderer without affecting the others.
    return node.Add(new MeshRenderer { Mesh = mesh, Material = new Material { Color = color } });
}

// A 2×2 door face of yellow and black diagonal bands, built from quads with vertex colours.
static Mesh HazardDoor()
{
    var v = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
    const int bands = 8;
    for (int b = 0; b < bands; b++)
    {
        // Eight bands of width 0.25 cover x from -1 to 1 at the bottom; the top corners are
        // shifted by 0.3, which makes the slant.
        float x0 = -1 + 2f * b / bands, x1 = -1 + 2f * (b + 1) / bands;
        var col = b % 2 == 0 ? new Color(1, 0.8f, 0.1f) : new Color(0.08f, 0.08f, 0.08f);
        // Taken before the four corners are added, so the indices below point at this band's own
        // vertices. Neighbours share none, which keeps the colour edges sharp.
        int s = v.Count;
        v.Add(new(x0, 0, 0)); v.Add(new(x1, 0, 0)); v.Add(new(x1 + 0.3f, 2, 0)); v.Add(new(x0 + 0.3f, 2, 0));
        for (int k = 0; k < 4; k++) c.Add(col);
        // facing -z (towards a camera at -z): counter-clockwise seen from there
        idx.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 });
    }
    return Mesh.Custom(v.ToArray(), idx.ToArray(), colors: c.ToArray());
}

// Black at the top of the picture, white at the bottom: with cutoff 0.25 only the top quarter is tinted.
static void WriteVerticalMask(string path)
{
    const int w = 64, h = 64;
    var rgba = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Multiplying before the integer division keeps the gradient. Row 15 gives 60 (0.235)
            // and row 16 gives 64 (0.251), so rows 0 to 15 fall under the 0.25 cutoff.
            byte g = (byte)(255 * y / (h - 1));
            int i = (y * w + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = g; rgba[i + 3] = 255;
        }
    using var fs = File.Create(path);
    new StbImageWriteSharp.ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, fs);
}
