/*
 * Runs the desktop host for 40 frames in a real window and judges it by the picture saved on the
 * way. The scene callback hands the camera and the capture component out through captured locals.
 * The closing callback then projects two world points to the screen while the engine is still
 * there. Once Run has returned, the assertions read the saved image at those points, so the scene,
 * the light, the post pass and the text are all checked on one file.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

/// <summary>Real windows, one at a time here, and in turn with the game's test process on a shared display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowCollection : ICollectionFixture<SunsideDock.Tests.DisplayTurn>
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; the window test
    /// classes name their collection through it.
    /// </summary>
    public const string Name = "Desktop window";
}

/// <summary>
/// Opens a real window (raylib is one window per process, hence the serial collection). Without a display server
/// the test returns at once and says so; under Xvfb it runs in full.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopSmokeTests
{
    /// <summary>
    /// Inverted by the shader this becomes (0.9, 0.8, 0.6), about (230, 204, 153) in bytes, which
    /// is what the corners must show.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.4f);

    /// <summary>
    /// An amount of 0 leaves the picture as it is and 1 gives its negative, with alpha fixed at 1.
    /// The test uses 1, so a brighter surface ends up as a darker pixel.
    /// </summary>
    private const string InvertShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 picture = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(picture.rgb, 1.0 - picture.rgb, amount), 1.0);
        }
        """;

    [Fact]
    public void DesktopHost_DrawsTheLitSceneAndTextThroughThePostPass_AndCapturesIt()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);

        var dir = Path.Combine(Path.GetTempPath(), "sunside-smoke-" + Guid.NewGuid().ToString("N"));
        // The test makes neither folder itself, so the file can only appear if the shots folder is
        // created during the run.
        var shotPath = Path.Combine(dir, "shots", "smoke.jpg");
        CaptureAtFrame capture = null!;
        Camera camera = null!;
        var catalog = new SceneCatalog().Add(0, s =>
        {
            var camNode = s.CreateNode("Camera");
            camNode.Tag = Camera.MainTag;
            camNode.Position = new Vector3(0, 3f, -4f);
            camNode.LookAt(Vector3.Zero);
            camera = camNode.Add(new Camera { Background = Background });
            // The GUID keeps the name from meeting a shader registered earlier in the same
            // process.
            var post = new Material(Shader.Register("Smoke/Invert" + Guid.NewGuid().ToString("N"), null, InvertShader));
            post.SetFloat("amount", 1f);
            camera.PostProcess = post;

            s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(-0.3f, -1f, 0.4f) });
            var crate = new Material { Color = new Color(0.9f, 0.55f, 0.2f) };
            s.CreateNode("Crate").Add(new MeshRenderer { Mesh = Mesh.Cube(1.5f), Material = crate });
            var twin = s.CreateNode("Twin");
            twin.Position = new Vector3(-40, 0, 0);                  // off screen; shares the cube's GPU mesh
            twin.Add(new MeshRenderer { Mesh = Mesh.Cube(1.5f, 1.5f, 1.5f), Material = crate });
            var tri = s.CreateNode("Triangle");
            tri.Position = new Vector3(2.5f, 0, 1);
            tri.Add(new MeshRenderer
            {
                Mesh = Mesh.Custom(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) }, new[] { 0, 1, 2 }),
            });
            // Frame 10 lies well inside the 40 frame limit, so the capture has its result before
            // the host closes.
            capture = s.CreateNode("Shooter").Add(new CaptureAtFrame { AtFrame = 10, Path = shotPath });
        });

        int closings = 0, meshes = -1;
        Vector2 top = default, front = default, screen = default;
        var host = new DesktopHost(new DesktopOptions
        {
            Scenes = catalog,
            FrameLimit = 40,
            DataDirectory = Path.Combine(dir, "data"),
            LogToConsole = false,
            Seed = 1,
            OnClosing = engine =>
            {
                closings++;
                screen = engine.ScreenSize;
                // The cube is 1.5 wide, so its top is at y = 0.75 and the face toward the camera
                // at z = -0.75. Nothing moves the camera, so points projected at closing also fit
                // the picture of frame 10.
                var t = camera.WorldToScreen(new Vector3(0, 0.75f, 0));
                var f = camera.WorldToScreen(new Vector3(0, 0.1f, -0.75f));
                top = new Vector2(t.X, t.Y);
                front = new Vector2(f.X, f.Y);
            },
        });
        host.Renderer.DrawWidgets = () =>
        {
            host.Renderer.DrawText("DOCK", new Vector2(20, 20), 64, Color.White);
            // Read while drawing, so the value that remains is the one from the last frame drawn.
            meshes = host.Renderer.MeshCount;
        };

        try
        {
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.Equal(40, host.FramesRun);
            Assert.Equal(1, closings);
            Assert.Equal(2, meshes);                                   // one cube for two renderers, one triangle
            Assert.Equal(new[] { true }, capture.Results);
            Assert.True(File.Exists(shotPath));

            var image = Raylib_cs.Raylib.LoadImage(shotPath);
            try
            {
                Assert.True(image.Width > 0 && image.Height > 0);
                // On a scaled display the two sizes differ: an image 2560 wide for a window of
                // 1280 gives 2, and window point (6, 6) is read at pixel (12, 12).
                float scale = image.Width / screen.X;                  // framebuffer pixels per window pixel
                Assert.Equal(screen.Y * scale, image.Height, 1f);
                Raylib_cs.Color At(Vector2 p) => Raylib_cs.Raylib.GetImageColor(image, (int)(p.X * scale), (int)(p.Y * scale));

                // The pass covers the corners: the background comes out inverted.
                var inverted = new Vector3(1 - Background.R, 1 - Background.G, 1 - Background.B) * 255f;
                // The top left corner is left out; the label starts close to it, at (20, 20).
                foreach (var corner in new[] { new Vector2(6, screen.Y - 6), new Vector2(screen.X - 6, 6), new Vector2(screen.X - 6, screen.Y - 6) })
                    Assert.True(Vector3.Distance(Rgb(At(corner)), inverted) < 20f, $"corner {corner}: {Rgb(At(corner))}");

                // The crate is in the middle, and its top (facing the light) is brighter than its front.
                var centre = Rgb(At(screen / 2));
                Assert.True(Vector3.Distance(centre, inverted) > 60f, $"centre {centre} looks like the background");
                // Undoes the inversion: the pass turned each byte b into 255 - b, so 765 minus the
                // sum is the light before it. A pixel of (55, 135, 214) sums to 404 and stands for
                // 361.
                float topLight = 255f * 3 - Sum(Rgb(At(top))), frontLight = 255f * 3 - Sum(Rgb(At(front)));
                Assert.True(topLight > frontLight + 60f, $"top {topLight} should be lit more than front {frontLight}");

                // The white label went through the pass too: some of its pixels are near black.
                bool darkText = false;
                // Searches the label's area in window pixels and stops at the first hit. The
                // inverted background sums to about 586, so it cannot pass for text under the
                // limit of 120.
                for (int y = 24; y < 80 && !darkText; y += 2)
                    for (int x = 22; x < 180 && !darkText; x += 2)
                        darkText = Sum(Rgb(At(new Vector2(x, y)))) < 120f;
                Assert.True(darkText, "the label was not drawn through the post pass");
            }
            finally
            {
                // The image lives in native memory, so it has to be released even when an
                // assertion above throws.
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static Vector3 Rgb(Raylib_cs.Color c) => new(c.R, c.G, c.B);

    private static float Sum(Vector3 v) => v.X + v.Y + v.Z;
}
