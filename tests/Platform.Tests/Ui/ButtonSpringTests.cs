/*
 * Plays a press, a release and a second press on a button with a ButtonSpring and follows
 * RectNode.EffectScale, which the spring moves while the node's own LocalScale stays as it was.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.UiTestKit;

namespace SunsideDock.Platform.Tests;

public class ButtonSpringTests
{
    [Fact]
    public void AHeldButtonPressesIn_SpringsBackPastItsSizeWhenLetGo_AndSettles_WithoutTouchingTheNodesScale()
    {
        Node node = null!;
        ButtonSpring spring = null!;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            (node, _) = ButtonAt(canvas, "Buy", new(0.5f, 0.5f), new(300, 100));
            spring = node.Add(new ButtonSpring());
        });
        var rect = node.GetComponent<RectNode>()!;
        var centre = host.Engine.Ui.ScreenCenterOf(node)!.Value;
        // Taken at rest, before the press, as the base for the pressed width.
        float width = host.Engine.Ui.ScreenRectOf(node)!.Value.Width;

        host.MovePointer(centre);
        host.PressPointer();
        host.RunFor(0.4f);
        Assert.Equal(spring.PressedScale, rect.EffectScale, 2);
        host.Step();
        // Precision 0 compares whole pixels.
        Assert.Equal(width * spring.PressedScale, host.Engine.Ui.ScreenRectOf(node)!.Value.Width, 0);

        host.ReleasePointer();
        // The pointer leaves before the next frame, so what follows is the size of a button
        // neither held nor hovered.
        host.MovePointer(new Vector2(5f, 5f));
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The overshoot lasts only a few frames, so the largest scale is collected frame by
            // frame.
            peak = MathF.Max(peak, rect.EffectScale);
        }
        Assert.True(peak > 1.005f, $"no spring back past the rest size (peak {peak})");
        host.RunFor(1f);
        // Exact: the spring has to finish on 1, not hover close to it.
        Assert.Equal(1f, rect.EffectScale);
        Assert.Equal(Vector3.One, node.LocalScale);

        // It answers at game speed 0 as well: menus and the pause panel are used while the game stands still.
        GameTime.Scale = 0f;
        host.MovePointer(centre);
        host.PressPointer();
        host.RunFor(0.4f);
        Assert.True(rect.EffectScale < 0.95f);
    }
}
