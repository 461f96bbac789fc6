using System.Numerics;

namespace SunsideDock.Platform.Tests;

public class FrustumTests
{
    // Screen points (in 1280×720 window pixels) and whether a small sphere 10 units down the ray through them is seen.
    public static TheoryData<float, float, bool> Points => new()
    {
        { 640, 360, true }, { 5, 5, true }, { 1275, 715, true },
        { -40, 360, false }, { 1320, 360, false }, { 640, -40, false }, { 640, 760, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Touches_SeesWhatTheCameraSees_AndASphereThatReachesIn(float x, float y, bool seen)
    {
        var screen = new Vector2(1280, 720);
        Camera camera = null!;
        using var host = new HeadlessHost(new SceneCatalog().Add(0, s =>
        {
            var node = s.CreateNode("Camera");
            node.Position = new Vector3(2, 12, -9);
            node.LookAt(new Vector3(0, 0, 1));
            camera = node.Add(new Camera { FieldOfView = 50, Far = 100 });
        }), screenSize: screen);
        host.Step();
        var point = camera.ScreenRay(new Vector2(x, y), screen).GetPoint(10f);
        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix(screen);

        // The picture drawn upside down into a texture uses a flipped projection; what is seen must not change.
        foreach (var m in new[] { viewProj, viewProj * Matrix4x4.CreateScale(1f, -1f, 1f) })
        {
            var frustum = new Frustum();
            frustum.Set(m);
            Assert.Equal(seen, frustum.Touches(point, 0.05f));
            Assert.True(frustum.Touches(point, 3f), "a sphere reaching into the view is drawn");
        }
        var behind = camera.Position - camera.Node.Forward * 5f;
        var past = camera.Position + camera.Node.Forward * 150f;
        var f = new Frustum();
        f.Set(viewProj);
        Assert.False(f.Touches(behind, 1f));
        Assert.False(f.Touches(past, 1f));
    }
}
