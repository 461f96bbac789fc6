/*
 * Checks which object receives a pointer press when colliders and a UI button lie under the same
 * screen point. Scene builds a camera looking straight down on two stacked boxes, with a hidden
 * button over the middle; each test taps the screen and compares the counters of the Pressable on
 * each box.
 */
using System.Numerics;

namespace SunsideDock.Platform.Tests.Picking;

public class PointerPressTests
{
    private sealed class Pressable : Component, IPointerPress, IPointerRelease
    {
        public int Presses, Releases;
        public void OnPointerPress() => Presses++;
        public void OnPointerRelease() => Releases++;
    }

    private static HeadlessHost Scene(out Pressable near, out Pressable far, out Node button)
    {
        Pressable n = null!, f = null!;
        Node b = null!;
        var host = TestScenes.Host(s =>
        {
            var cam = s.CreateNode("cam");
            cam.Tag = Camera.MainTag;
            cam.LocalPosition = new Vector3(0, 10, 0);
            // The view runs straight down the y axis, so z has to serve as the up direction; y
            // would be parallel to the view.
            cam.LookAt(Vector3.Zero, Vector3.UnitZ);
            cam.Add(new Camera());

            // Two boxes under the screen centre: the upper one is hit first.
            var upper = s.CreateNode("upper");
            upper.LocalPosition = new Vector3(0, 2, 0);
            upper.Add(new BoxCollider { Size = Vector3.One });
            n = upper.Add(new Pressable());
            var lower = s.CreateNode("lower");
            lower.Add(new BoxCollider { Size = new Vector3(4, 1, 4) });
            f = lower.Add(new Pressable());

            var canvas = s.CreateNode("canvas");
            canvas.Add(new Canvas());
            b = canvas.CreateChild("button");
            b.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            b.Add(new Image());
            b.Add(new Button());
            // Starts hidden so that taps reach the boxes until a test switches it on.
            b.Active = false;
        });
        // A lambda cannot capture out parameters, so the scene builder fills locals that are
        // copied here. This relies on the builder having run before Host returns.
        near = n;
        far = f;
        button = b;
        return host;
    }

    [Fact]
    public void Press_ReachesTheFirstColliderAlongTheRay_AndItsReleaseFollows()
    {
        using var host = Scene(out var near, out var far, out _);
        host.Tap(new Vector2(640, 360));
        Assert.Equal((1, 1), (near.Presses, near.Releases));
        Assert.Equal(0, far.Presses);

        // Off the small box but over the big one.
        host.Tap(new Vector2(640 + 150, 360));
        Assert.Equal(1, far.Presses);
        Assert.Equal(1, near.Presses);
    }

    [Fact]
    public void Press_IsBlockedByAButtonAbove_AndGoesThroughOnceItIsGone()
    {
        using var host = Scene(out var near, out _, out var button);
        int clicks = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        button.Active = true;

        // The tap falls where the upper box would be hit, so a zero count there shows that the
        // button took the press.
        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(0, near.Presses);

        button.Active = false;
        host.Tap(new Vector2(640, 360));
        Assert.Equal(1, near.Presses);
    }
}
