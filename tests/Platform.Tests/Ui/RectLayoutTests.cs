/*
 * Checks where UI nodes land in window pixels, given anchors, pivots, offsets and scales written
 * in reference pixels. Each test builds a scene inside the callback passed to Start, then asks the
 * engine's Ui for screen rectangles and compares them with hand-worked numbers. The shared Hud
 * supplies typical widgets for several tests, and Windows supplies the window sizes with their
 * expected scale and canvas size. The last tests cover nodes that have no screen rectangle, and
 * how a popup at zero scale affects drawing and taps.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.UiTestKit;

namespace SunsideDock.Platform.Tests;

public class RectLayoutTests
{
    /// <summary>A HUD: corner labels, a centred panel with a button at its bottom, a full-screen overlay and a bottom button row.</summary>
    private sealed class Hud
    {
        /// <summary>
        /// Null until Build runs, so read these only after Start has been given Build and returned.
        /// </summary>
        public Node Cash = null!, Pause = null!, Panel = null!, PanelButton = null!, Overlay = null!, BottomRow = null!, RowItem = null!;

        public void Build(Scene scene)
        {
            var canvas = Canvas(scene);
            Cash = Widget(canvas, "Cash", new(0, 0), new(300, 80), new(20, 20));
            // The point (1, 0) serves as both anchor and pivot, so the offset of -20 is the gap
            // between the right edges: on a 1920 canvas the left edge is 1920 - 20 - 100 = 1800.
            Pause = Widget(canvas, "Pause", new(1, 0), new(100, 100), new(-20, 20));
            Panel = Widget(canvas, "Panel", new(0.5f, 0.5f), new(800, 600));
            // Y grows downwards, so -30 lifts the button off the panel's bottom edge.
            PanelButton = Widget(Panel, "Ok", new(0.5f, 1f), new(200, 80), new(0, -30));
            Overlay = canvas.CreateChild("Overlay");
            Overlay.Add(new RectNode()).Stretched();
            BottomRow = canvas.CreateChild("Bottom row");
            // The X anchors span the parent, so Size.X is a difference from its width: 1920 - 40 =
            // 1880. The Y anchors coincide, so 160 is the plain height.
            BottomRow.Add(new RectNode { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1f), Size = new(-40, 160) });
            BottomRow.LocalPosition = new Vector3(0, -20, 0);
            // Second of a row of items spaced along the bottom row's left edge, inset by margins.
            RowItem = Widget(BottomRow, "Item", new(0, 0.5f), new(200, 120), new(240, 0));
            foreach (var n in new[] { Cash, Pause, Panel, PanelButton, Overlay, BottomRow, RowItem }) n.Add(new Image());
        }
    }

    /// <summary>
    /// The scale is the smaller of w / 1920 and h / 1080, except in the last row, and the canvas
    /// size is the window divided by it. For 1440×1080 that is 0.75, giving 1920×1440; for 800×800
    /// the raised scale is about 0.521, giving 1536 each way.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window w, h; then the scale and the canvas size in reference pixels
        { 1920, 1080, 1f, 1920, 1080 },
        { 1280, 720, 2f / 3f, 1920, 1080 },
        { 1440, 1080, 0.75f, 1920, 1440 },  // 4:3: taller canvas
        { 2560, 1080, 1f, 2560, 1080 },     // ultra-wide: wider canvas
        { 800, 800, 800f / 1920f * 1.25f, 1536, 1536 }, // small: the readable floor raises the fit
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Canvas_ScalesTheReferenceResolutionToFitTheWindow(int w, int h, float scale, float refW, float refH)
    {
        var window = new Vector2(w, h);
        Assert.Equal(scale, Canvas.ScaleFor(window), 4);
        var size = Canvas.ReferenceSizeFor(window);
        Assert.Equal(refW, size.X, 2);
        Assert.Equal(refH, size.Y, 2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Hud_FollowsTheWindowEdges(int w, int h, float s, float refW, float refH)
    {
        var hud = new Hud();
        using var host = Start(hud.Build, new Vector2(w, h));
        var ui = host.Engine.Ui;
        // Turns a rectangle worked out in reference pixels into window pixels.
        UiRect Screen(float x, float y, float width, float height) => new(x * s, y * s, width * s, height * s);

        AssertRect(Screen(20, 20, 300, 80), ui.ScreenRectOf(hud.Cash));
        AssertRect(Screen(refW - 120, 20, 100, 100), ui.ScreenRectOf(hud.Pause));
        AssertRect(Screen(refW / 2 - 400, refH / 2 - 300, 800, 600), ui.ScreenRectOf(hud.Panel));
        // The panel's bottom is at refH / 2 + 300; the button's top is its 30 gap and 80 height
        // above that.
        AssertRect(Screen(refW / 2 - 100, refH / 2 + 300 - 30 - 80, 200, 80), ui.ScreenRectOf(hud.PanelButton));
        // Compared with the raw window size, so an error in the scale can't cancel out.
        AssertRect(new UiRect(0, 0, w, h), ui.ScreenRectOf(hud.Overlay));
        // The row's top is its 20 gap plus 160 height above the canvas bottom, hence 180.
        AssertRect(Screen(20, refH - 180, refW - 40, 160), ui.ScreenRectOf(hud.BottomRow));
        // Offsets start from the row, not the canvas: 20 + 240 across, and (160 - 120) / 2 = 20
        // down to centre it vertically.
        AssertRect(Screen(20 + 240, refH - 180 + 20, 200, 120), ui.ScreenRectOf(hud.RowItem));
    }

    [Fact]
    public void Layout_FollowsAWindowResizeAtTheNextPass()
    {
        var hud = new Hud();
        using var host = Start(hud.Build);
        AssertRect(new UiRect(1800, 20, 100, 100), host.Engine.Ui.ScreenRectOf(hud.Pause));
        // No step is run after this, so the next rectangle query itself has to pick up the new
        // size.
        host.Engine.ScreenSize = new Vector2(1280, 720);
        AssertRect(new UiRect(1200, 20 * 2 / 3f, 100 * 2 / 3f, 100 * 2 / 3f), host.Engine.Ui.ScreenRectOf(hud.Pause));
    }

    [Fact]
    public void LocalPosition_MovesTheWidgetInReferencePixels()
    {
        var hud = new Hud();
        using var host = Start(hud.Build, new Vector2(1280, 720));
        hud.Panel.LocalPosition = new Vector3(150, -60, 5);   // z plays no part
        float s = 2f / 3f;
        // Unmoved, the panel starts at ((1920 - 800) / 2, (1080 - 600) / 2) = (560, 240). The
        // button, 300 across and 490 down inside it, starts at (860, 730) and must move by the
        // same amount.
        AssertRect(new UiRect((560 + 150) * s, (240 - 60) * s, 800 * s, 600 * s), host.Engine.Ui.ScreenRectOf(hud.Panel));
        AssertRect(new UiRect((860 + 150) * s, (730 - 60) * s, 200 * s, 80 * s), host.Engine.Ui.ScreenRectOf(hud.PanelButton));
    }

    [Fact]
    public void LocalScale_ScalesTheWidgetAndItsChildrenAboutThePivot()
    {
        var hud = new Hud();
        using var host = Start(hud.Build);
        var ui = host.Engine.Ui;

        hud.Panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);   // centred pivot: shrinks towards the centre
        // The centre stays at (960, 540), so the left is 960 - 200 and the top 540 - 150.
        AssertRect(new UiRect(760, 390, 400, 300), ui.ScreenRectOf(hud.Panel));
        // The button keeps its place within the panel, at half the size: panel-relative (300, 490) → (150, 245).
        AssertRect(new UiRect(760 + 150, 390 + 245, 100, 40), ui.ScreenRectOf(hud.PanelButton));

        hud.Cash.LocalScale = new Vector3(2f, 2f, 1f);         // top-left pivot: grows right and down from its corner
        // The offset of (20, 20) is not scaled; only the size doubles.
        AssertRect(new UiRect(20, 20, 600, 160), ui.ScreenRectOf(hud.Cash));
    }

    [Fact]
    public void Stretched_InsetsFromEachEdge()
    {
        Node inset = null!;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            inset = canvas.CreateChild("Inset");
            inset.Add(new RectNode()).Stretched(left: 10, top: 20, right: 30, bottom: 40);
        });
        // Opposite insets add up: 10 + 30 off the width and 20 + 40 off the height.
        AssertRect(new UiRect(10, 20, 1920 - 40, 1080 - 60), host.Engine.Ui.ScreenRectOf(inset));
    }

    [Fact]
    public void NodeWithoutRectNode_FillsItsParent()
    {
        Node group = null!, child = null!;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            var panel = Widget(canvas, "Panel", new(0.5f, 0.5f), new(400, 200));
            group = panel.CreateChild("Group");
            child = Widget(group, "Child", new(1, 1), new(50, 50));
        });
        AssertRect(new UiRect(760, 440, 400, 200), host.Engine.Ui.ScreenRectOf(group));
        // The group passes on the panel's full rectangle, so the child sits in its bottom-right
        // corner: 760 + 400 - 50 = 1110 and 440 + 200 - 50 = 590.
        AssertRect(new UiRect(1110, 590, 50, 50), host.Engine.Ui.ScreenRectOf(child));
    }

    [Fact]
    public void ScreenRect_IsNullOffCanvasOrWhenInactive()
    {
        Node loose = null!, widget = null!, canvasNode = null!;
        using var host = Start(scene =>
        {
            loose = scene.CreateNode("Not under a canvas");
            canvasNode = Canvas(scene);
            widget = Widget(canvasNode, "W", new(0.5f, 0.5f), new(10, 10));
        });
        var ui = host.Engine.Ui;
        Assert.Null(ui.ScreenRectOf(loose));
        Assert.NotNull(ui.ScreenRectOf(widget));
        widget.Active = false;
        Assert.Null(ui.ScreenRectOf(widget));
        Assert.Null(ui.ScreenCenterOf(widget));
        // Reactivated first, so that the null below can come only from the disabled canvas.
        widget.Active = true;
        canvasNode.GetComponent<Canvas>()!.Enabled = false;
        Assert.Null(ui.ScreenCenterOf(widget));
    }

    [Fact]
    public void ScaleZero_HidesAndBlocksNothing()
    {
        Node popup = null!, popupButton = null!;
        Button under = null!;
        int clicks = 0;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            (_, under) = ButtonAt(canvas, "Under", new(0.5f, 0.5f), new(200, 100));
            // A popup covering the button, as it is before its scale-in tween starts.
            popup = Widget(canvas, "Popup", new(0.5f, 0.5f), new(900, 700));
            popup.Add(new Image { Color = new Color(0, 0, 0, 0.8f) });
            popupButton = ButtonAt(popup, "Popup button", new(0.5f, 0.5f), new(300, 120)).Node;
            // Set while the scene is built, so the popup is never laid out at full size before the
            // checks.
            popup.LocalScale = Vector3.Zero;
        });
        under.OnClick.AddListener(() => clicks++);
        var ui = host.Engine.Ui;

        Assert.Null(ui.ScreenCenterOf(popupButton));
        Assert.False(host.Click(popupButton));
        Assert.DoesNotContain(DrawList(host), c => c.Source == popup || c.Source == popupButton);

        // The middle of the window, where both buttons are centred, so the tap shows which one
        // receives it.
        host.Tap(new Vector2(960, 540));
        Assert.Equal(1, clicks);

        popup.LocalScale = Vector3.One;
        Assert.Contains(DrawList(host), c => c.Source == popup);
        host.Tap(new Vector2(960, 540));
        // Still 1: at full scale the popup covers the lower button and keeps the second tap from
        // it.
        Assert.Equal(1, clicks);
        Assert.Equal(popupButton, ui.HitTest(new Vector2(960, 540)));
    }
}
