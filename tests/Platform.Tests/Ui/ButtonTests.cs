/*
 * Drives a single button through the headless host, with moved, pressed and released pointers, and
 * checks which sequences count as a click, what blocks the pointer and how the state colours the
 * image. OneButton builds the scene and counts clicks; its Start has to run before its other
 * members are used. Pointer changes made through MovePointer, PressPointer and ReleasePointer are
 * followed by a Step, which lets the UI see them, so the order of these calls and the steps
 * between them are part of what is tested.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.UiTestKit;

namespace SunsideDock.Platform.Tests;

public class ButtonTests
{
    /// <summary>
    /// Holds the scene that most tests here share. The fields are null until Start has run, and the
    /// caller disposes the host it returns.
    /// </summary>
    private sealed class OneButton
    {
        public Node Canvas = null!, Node = null!;
        public Button Button = null!;
        public int Clicks;

        public HeadlessHost Start(Vector2? screen = null)
        {
            var host = UiTestKit.Start(scene =>
            {
                Canvas = UiTestKit.Canvas(scene);
                (Node, Button) = ButtonAt(Canvas, "Buy", new(0.5f, 1f), new(300, 100), new(0, -40));
            }, screen);
            // Button is already set here because the scene callback runs inside UiTestKit.Start.
            // The counter is an ordinary listener, so RemoveAllListeners removes it too and Clicks
            // then stands still.
            Button.OnClick.AddListener(() => Clicks++);
            return host;
        }

        /// <summary>
        /// Asks the UI at each call, so it fits the window size in use; it throws if the node has
        /// no place on the screen.
        /// </summary>
        public Vector2 Centre(HeadlessHost host) => host.Engine.Ui.ScreenCenterOf(Node)!.Value;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Click_ThroughTheHost_CallsTheListenerOnce(int w, int h)
    {
        var t = new OneButton();
        using var host = t.Start(new Vector2(w, h));
        // The result tells that the pointer reached the node, not that a listener ran: a button
        // that is not interactable gives true as well.
        Assert.True(host.Click(t.Node));
        Assert.Equal(1, t.Clicks);
        // Further frames without a new press must not repeat the click.
        host.Step(5);
        Assert.Equal(1, t.Clicks);
    }

    [Fact]
    public void Tap_OnTheButtonClicks_TapBesideItDoesNot()
    {
        var t = new OneButton();
        using var host = t.Start();
        var rect = host.Engine.Ui.ScreenRectOf(t.Node)!.Value;
        host.Tap(rect.Min + new Vector2(1, 1));
        Assert.Equal(1, t.Clicks);
        // One pixel past the far corner is outside, one pixel in from the near corner is inside.
        host.Tap(rect.Max + new Vector2(1, 1));
        host.Tap(new Vector2(rect.Max.X, rect.Center.Y));   // the right edge is outside
        Assert.Equal(1, t.Clicks);
    }

    [Fact]
    public void Click_NeedsDownAndUpOnTheSameButton()
    {
        var t = new OneButton();
        using var host = t.Start();
        var centre = t.Centre(host);
        var away = new Vector2(100, 100);

        host.Drag(centre, away);             // pressed on it, released elsewhere
        host.Drag(away, centre);             // pressed elsewhere, released on it
        Assert.Equal(0, t.Clicks);

        host.Drag(centre, away, frames: 4);  // dragged off and back on before the release
        host.MovePointer(centre);
        host.Step();
        // Drag has already let go at its end, so this release follows no press on the button and
        // the count stays 0. The sequence below keeps the pointer down all the way.
        host.ReleasePointer();
        host.Step();
        Assert.Equal(0, t.Clicks);

        host.MovePointer(centre);
        host.PressPointer();
        host.Step();
        // Leaving the button while holding does not give up the press: coming back before the
        // release still clicks.
        host.MovePointer(away);
        host.Step();
        host.MovePointer(centre);
        host.Step();
        host.ReleasePointer();
        host.Step();
        Assert.Equal(1, t.Clicks);
    }

    [Fact]
    public void NotInteractable_NoClick_ButStillBlocksTheScene()
    {
        var t = new OneButton();
        using var host = t.Start();
        t.Button.Interactable = false;
        // The click reaches the button and stops there: it is taken, but no listener is called.
        Assert.True(host.Click(t.Node));
        Assert.Equal(0, t.Clicks);

        host.MovePointer(t.Centre(host));
        host.Step();
        Assert.True(host.Engine.Input.PointerOverUi);
        // Disabled wins over Hovered, although the pointer is on the button.
        Assert.Equal(ButtonState.Disabled, t.Button.State);
    }

    [Fact]
    public void BecomingNotInteractableWhileHeld_NoClick_EvenIfInteractableAgainByTheRelease()
    {
        var t = new OneButton();
        using var host = t.Start();
        host.MovePointer(t.Centre(host));
        host.PressPointer();
        host.Step();
        Assert.Equal(ButtonState.Pressed, t.Button.State);

        t.Button.Interactable = false;
        // The frame in between lets the UI see the button as not interactable and drop the press.
        // Switching it back on before the release does not bring the press back.
        host.Step();
        t.Button.Interactable = true;
        host.ReleasePointer();
        host.Step();
        Assert.Equal(0, t.Clicks);

        // Not interactable at the release alone is enough too.
        host.PressPointer();
        host.Step();
        t.Button.Interactable = false;
        host.ReleasePointer();
        host.Step();
        Assert.Equal(0, t.Clicks);
    }

    [Fact]
    public void DeactivatedOrDisabledBetweenDownAndUp_NoClick()
    {
        var t = new OneButton();
        using var host = t.Start();
        var centre = t.Centre(host);

        host.MovePointer(centre);
        host.PressPointer();
        host.Step();
        t.Node.Active = false;
        // The button is off for one whole frame and on again at the release, so only dropping the
        // press at that moment can prevent the click.
        host.Step();
        t.Node.Active = true;
        host.ReleasePointer();
        host.Step();

        // The same again with the component switched off in place of the node. One check at the
        // end covers both, as either click would make the count 1.
        host.PressPointer();
        host.Step();
        t.Button.Enabled = false;
        host.Step();
        t.Button.Enabled = true;
        host.ReleasePointer();
        host.Step();
        Assert.Equal(0, t.Clicks);
    }

    [Fact]
    public void PressOnAButton_IsReportedAsOverUi_SoTheScenePressIsSkipped()
    {
        Node label = null!, decoration = null!;
        var t = new OneButton();
        using var host = t.Start();
        host.Engine.MakeCurrent();
        label = Widget(t.Canvas, "Label", new(0, 0), new(400, 100));
        // RaycastTarget is not set, and the loop below expects the press to pass through: text
        // lets the pointer by unless told otherwise.
        label.Add(new Text { Content = "Cash: $100" });
        decoration = Widget(t.Canvas, "Sparkle", new(1, 0), new(200, 200));
        decoration.Add(new Image { RaycastTarget = false });

        var ui = host.Engine.Ui;
        var input = host.Engine.Input;
        host.MovePointer(t.Centre(host));
        host.PressPointer();
        host.Step();
        Assert.True(input.PointerOverUi);
        Assert.True(ui.ProcessPointer(input));
        // The static Input has to agree with the engine's own input object.
        Assert.True(Input.PointerOverUi);

        // Three spots without a blocker: over the text, over the image that ignores the pointer,
        // and over empty screen.
        foreach (var free in new[] { ui.ScreenCenterOf(label)!.Value, ui.ScreenCenterOf(decoration)!.Value, new Vector2(960, 300) })
        {
            // The pointer is still down from the press before; without letting go first, the next
            // PressPointer would not be a new press.
            host.ReleasePointer();
            host.MovePointer(free);
            host.PressPointer();
            host.Step();
            Assert.False(input.PointerOverUi, $"nothing should block at {free}");
            Assert.False(ui.ProcessPointer(input));
        }
    }

    [Fact]
    public void ListenerThatThrows_IsReported_AndTheOthersStillRun()
    {
        var t = new OneButton();
        using var host = t.Start();
        // Lets the host collect the listener's exception in Errors, so the test can go on and look
        // at it.
        host.ThrowOnError = false;
        var order = new List<string>();
        // Also drops the click counter, leaving just the three listeners added below.
        t.Button.OnClick.RemoveAllListeners();
        t.Button.OnClick.AddListener(() => order.Add("first"));
        t.Button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        t.Button.OnClick.AddListener(() => order.Add("third"));

        host.Click(t.Node);
        Assert.Equal(new[] { "first", "third" }, order);
        var error = Assert.Single(host.Engine.Errors);
        Assert.Equal("listener failed", error.Message);

        // A listener that threw does not upset the next click: the ones before and after it run
        // again in the same order.
        host.Click(t.Node);
        Assert.Equal(new[] { "first", "third", "first", "third" }, order);
    }

    [Fact]
    public void Listeners_CanBeRemoved_AndChangesDuringAClickApplyFromTheNext()
    {
        var t = new OneButton();
        using var host = t.Start();
        int late = 0;
        // Assigned first because the lambda uses the variable to remove itself, and C# wants it
        // set before it is captured.
        Action once = null!;
        once = () =>
        {
            t.Button.OnClick.RemoveListener(once);
            t.Button.OnClick.AddListener(() => late++);
        };
        t.Button.OnClick.AddListener(once);

        host.Click(t.Node);
        // The listener added during this click is not called by it; if it were, late would be 1
        // already.
        Assert.Equal((1, 0), (t.Clicks, late));
        host.Click(t.Node);
        Assert.Equal((2, 1), (t.Clicks, late));

        t.Button.OnClick.RemoveAllListeners();
        host.Click(t.Node);
        // Neither number moves, as the counter from OneButton.Start went with the rest.
        Assert.Equal((2, 1), (t.Clicks, late));
    }

    [Fact]
    public void CoveredButton_GetsNoClick_UnlessTheCoverIgnoresThePointer()
    {
        var t = new OneButton();
        using var host = t.Start();
        host.Engine.MakeCurrent();
        // A dimming overlay on a canvas above, as a modal dialog puts up.
        var modal = host.Scene.CreateNode("Modal");
        modal.Add(new Canvas { SortOrder = 10 });
        // Has no size of its own but must reach over the button; the hit test at the button's
        // centre below finds it there.
        var dim = modal.CreateChild("Dim");
        var dimImage = dim.Add(new Image { Color = new Color(0, 0, 0, 0.5f) });

        host.Click(t.Node);
        Assert.Equal(0, t.Clicks);
        Assert.Equal(dim, host.Engine.Ui.HitTest(t.Centre(host)));

        // The overlay stays where it is and is still drawn; it only stops taking the pointer.
        dimImage.RaycastTarget = false;
        host.Click(t.Node);
        Assert.Equal(1, t.Clicks);

        // A later sibling on the same canvas covers it too.
        var sibling = Widget(t.Canvas, "Later sibling", new(0.5f, 1f), new(600, 300));
        sibling.Add(new Image());
        host.Click(t.Node);
        Assert.Equal(1, t.Clicks);

        // ... but a canvas with a lower sort order does not, whatever the order it was made in.
        sibling.Active = false;
        var below = host.Scene.CreateNode("Below");
        below.Add(new Canvas { SortOrder = -1 });
        below.CreateChild("Full").Add(new Image());
        host.Click(t.Node);
        Assert.Equal(2, t.Clicks);
    }

    [Fact]
    public void PressOnAChildOfAButton_ClicksTheButton()
    {
        var t = new OneButton();
        using var host = t.Start();
        host.Engine.MakeCurrent();
        var label = t.Node.CreateChild("Label");
        // RaycastTarget is switched on so that the text itself is hit and the press has to find
        // its way up to the button.
        label.Add(new Text { Content = "Buy", RaycastTarget = true, Alignment = TextAlignment.MiddleCenter });
        var icon = Widget(t.Node, "Icon", new(0, 0.5f), new(80, 80), new(10, 0));
        icon.Add(new Image());

        host.Click(icon);
        // The hovered node is the child that was hit, while the click goes to the button above it.
        Assert.Equal(icon, host.Engine.Ui.HoveredNode);
        host.Click(label);
        Assert.Equal(label, host.Engine.Ui.HoveredNode);
        Assert.Equal(2, t.Clicks);
    }

    [Fact]
    public void DisabledButtonComponent_NeitherClicksNorBlocksWithoutAnImage()
    {
        var t = new OneButton();
        using var host = t.Start();
        // With its image off, the node has only the Button left to be hit.
        t.Node.GetComponent<Image>()!.Enabled = false;
        Assert.True(host.Click(t.Node));   // the bare button still takes the pointer
        Assert.Equal(1, t.Clicks);

        t.Button.Enabled = false;
        host.Click(t.Node);
        Assert.Equal(1, t.Clicks);
        // With both components off nothing takes the pointer, so a press here would reach the
        // scene.
        Assert.False(host.Engine.Input.PointerOverUi);
    }

    [Fact]
    public void State_TintsTheTargetImage()
    {
        var t = new OneButton();
        using var host = t.Start();
        var image = t.Node.GetComponent<Image>()!;
        // Single also checks that the node gives exactly one draw command; none or two would
        // throw.
        Color Drawn() => DrawList(host).Single(c => c.Source == t.Node).Color;

        Assert.Equal(ButtonState.Normal, t.Button.State);
        Assert.Equal(image.Color, Drawn());

        host.MovePointer(t.Centre(host));
        host.Step();
        Assert.Equal(ButtonState.Hovered, t.Button.State);
        // The tint is multiplied with the image's colour channel by channel; it does not replace
        // it.
        Assert.Equal(image.Color * t.Button.HoverColor, Drawn());

        host.PressPointer();
        host.Step();
        Assert.Equal(ButtonState.Pressed, t.Button.State);
        Assert.Equal(image.Color * t.Button.PressedColor, Drawn());

        host.MovePointer(new Vector2(5, 5));
        host.Step();
        // Dragged off while still held: the button looks normal again before the pointer is let
        // go.
        Assert.Equal(ButtonState.Normal, t.Button.State);
        host.ReleasePointer();
        host.Step();

        // No step follows before the colour is read, so the disabled tint has to show in the very
        // next draw list.
        t.Button.Interactable = false;
        Assert.Equal(image.Color * t.Button.DisabledColor, Drawn());
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), image.Color);   // the image's own colour is left alone

        // Another image can be the target; the one on the node is then drawn untinted.
        var other = Widget(t.Canvas, "Glow", new(0, 0), new(50, 50)).Add(new Image());
        t.Button.TargetImage = other;
        var list = DrawList(host);
        Assert.Equal(image.Color, list.Single(c => c.Source == t.Node).Color);
        // The new image has no colour set, and its white times the tint is the tint itself.
        Assert.Equal(t.Button.DisabledColor, list.Single(c => c.Source == other.Node).Color);
    }
}
