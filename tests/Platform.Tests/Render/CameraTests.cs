/*
 * Checks the camera's mapping between world and screen, the choice of Camera.Main, and the
 * direction of a directional light. The mapping tests share one camera pose and a set of world
 * points, tried in a wide and a tall window: points are projected and cast back as rays, then
 * compared with raylib's own projection. The other tests build their own scenes and change nodes
 * or components between assertions, so the order of those steps matters.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests;

public class CameraTests
{
    /// <summary>
    /// Aspect ratios of about 1.78 and 0.8, so a mix-up of width and height shows up.
    /// </summary>
    public static TheoryData<float, float> WindowSizes => new() { { 1280, 720 }, { 800, 1000 } };

    /// <summary>
    /// Each point has to be visible from the shared pose in both window sizes, since the round trip
    /// asserts that it lands on the screen. Three lie on the ground (y = 0) and also go through the
    /// plane check.
    /// </summary>
    private static readonly Vector3[] WorldPoints =
    {
        new(0, 0, 0), new(3.5f, 0, 2), new(-6, 0, 9), new(1, 2.5f, -1), new(-2, 0.5f, 4),
    };

    /// <summary>
    /// The camera variable is filled when the scene is built, and one step is run before it is
    /// handed out. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) CameraLookingDown(Vector2 screen)
    {
        Camera camera = null!;
        var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            var node = s.CreateNode("Camera");
            node.Position = new Vector3(2, 12, -9);
            node.LookAt(new Vector3(0, 0, 1));
            camera = node.Add(new Camera { FieldOfView = 50 });
        }), screenSize: screen);
        host.Step();
        return (host, camera);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void WorldToScreen_ThenScreenRay_PassesThroughThePoint(float width, float height)
    {
        var screen = new Vector2(width, height);
        var (host, camera) = CameraLookingDown(screen);
        using var _ = host;

        foreach (var world in WorldPoints)
        {
            var onScreen = camera.WorldToScreen(world);
            Assert.True(onScreen.Z > 0, $"{world} should be in front of the camera");
            Assert.InRange(onScreen.X, 0, width);
            Assert.InRange(onScreen.Y, 0, height);

            var ray = camera.ScreenRay(new Vector2(onScreen.X, onScreen.Y));
            // Projects the point onto the ray, which gives a distance only if the direction has
            // length 1. The comparison with the distance from the camera below therefore also
            // checks that length, and that the ray starts at the camera rather than at the near
            // plane.
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            var closest = ray.GetPoint(along);
            Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses {world} by {Vector3.Distance(closest, world)}");
            Assert.Equal(Vector3.Distance(camera.Position, world), along, 1e-3f);

            // ...and picking on the ground plane lands back on ground points.
            if (world.Y == 0f)
            {
                Assert.True(new HitPlane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float d));
                Assert.True(Vector3.Distance(ray.GetPoint(d), world) < 1e-3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void WorldToScreen_AgreesWithRaylibsCameraOfTheSamePose(float width, float height)
    {
        // The renderer draws with our matrices; raylib's own helpers must see the same picture.
        var (host, camera) = CameraLookingDown(new Vector2(width, height));
        using var _ = host;
        var rlCamera = new Raylib_cs.Camera3D(camera.Position, camera.Target, camera.UpVector, camera.FieldOfView,
            Raylib_cs.CameraProjection.Perspective);

        foreach (var world in WorldPoints)
        {
            var ours = camera.WorldToScreen(world);
            // This raylib helper takes the window size as arguments, so it works without an open
            // window. The result is in pixels, and the two may differ by less than a hundredth of
            // one.
            var theirs = Raylib_cs.Raylib.GetWorldToScreenEx(world, rlCamera, (int)width, (int)height);
            Assert.True(Vector2.Distance(new Vector2(ours.X, ours.Y), theirs) < 1e-2f, $"{world}: ours {ours}, raylib {theirs}");
        }
    }

    [Fact]
    public void ScreenRay_UsesTheEngineScreenSize()
    {
        var (host, camera) = CameraLookingDown(new Vector2(1280, 720));
        using var _ = host;
        var centre = camera.ScreenRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(centre.Direction, camera.Node.Forward) < 1e-4f);

        // No step follows the change, so the ray must use the new size at once. Measured against
        // the old 1280 by 720, (200, 150) would lie up and left of the centre and the ray would
        // miss the forward direction.
        host.Engine.ScreenSize = new Vector2(400, 300);
        var newCentre = camera.ScreenRay(new Vector2(200, 150));
        Assert.True(Vector3.Distance(newCentre.Direction, camera.Node.Forward) < 1e-4f);
    }

    [Fact]
    public void Main_IsTheFirstTaggedActiveCamera_ElseTheFirstActiveOne()
    {
        Camera plain = null!, tagged = null!, taggedDisabled = null!, kept = null!;
        Node taggedNode = null!;
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            // Created first but untagged, so creation order alone would pick it; the tagged camera
            // created next is disabled and must be passed over.
            plain = s.CreateNode("Plain").Add(new Camera());
            var off = s.CreateNode("Tagged but disabled");
            off.Tag = Camera.MainTag;
            taggedDisabled = off.Add(new Camera { Enabled = false });
            taggedNode = s.CreateNode("Parent").CreateChild("Tagged");
            taggedNode.Tag = Camera.MainTag;
            tagged = taggedNode.Add(new Camera());
        }).Add(1, s => s.CreateNode("Only").Add(new Camera())));
        host.Step();

        Assert.Same(tagged, Camera.Main);

        taggedNode.Parent!.Active = false;                    // an inactive ancestor hides it
        Assert.Same(plain, Camera.Main);

        plain.Enabled = false;
        Assert.Null(Camera.Main);

        taggedDisabled.Enabled = true;
        Assert.Same(taggedDisabled, Camera.Main);

        // A tagged camera kept across scenes wins over an untagged one of the new scene.
        var keptNode = new Node("Kept camera") { Tag = Camera.MainTag };
        host.Scene.Add(keptNode);
        kept = keptNode.Add(new Camera());
        // Marked before the load so that the node outlives its scene. The camera enabled just
        // above is tagged too and was created earlier, so finding the kept one also shows that the
        // old scene's cameras no longer count.
        Scenes.KeepAcrossScenes(keptNode);
        Scenes.Load(1);
        host.Step(2);
        Assert.Same(kept, Camera.Main);
        keptNode.Tag = "";
        Assert.NotSame(kept, Camera.Main);                    // the new scene's camera comes first when no one is tagged
        Assert.Equal("Only", Camera.Main!.Node.Name);
    }

    [Fact]
    public void DirectionalLight_TurnsWithItsNode()
    {
        DirectionalLight light = null!;
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
            light = s.CreateNode("Sun").Add(new DirectionalLight { Direction = new Vector3(0, 0, 2) })));
        host.Step();

        Assert.True(Vector3.Distance(light.WorldDirection, Vector3.UnitZ) < 1e-5f);
        light.Node.LocalEulerAngles = new Vector3(90, 0, 0);   // pitch down: +z turns to -y
        Assert.True(Vector3.Distance(light.WorldDirection, -Vector3.UnitY) < 1e-5f);
        // A zero vector has no direction to normalise; the result must stay a usable unit vector,
        // here still -y under the node's 90 degree pitch.
        light.Direction = Vector3.Zero;
        Assert.True(Vector3.Distance(light.WorldDirection, -Vector3.UnitY) < 1e-5f);
    }
}
