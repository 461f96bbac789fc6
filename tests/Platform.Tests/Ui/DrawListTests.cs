/*
 * Checks the flat list of draw commands the UI makes from a scene: their order, rectangles,
 * colours and text pieces. The tests build a scene, get the list through the DrawList helper and
 * compare it with numbers worked out by hand, often change a property and ask again. Layout is
 * given in reference pixels of a 1920 by 1080 screen with y pointing down, and a 1280 by 720
 * window scales it by 2/3. Text tests replace the measurer with one that makes each character half
 * the font size wide, so that widths do not depend on a font.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.UiTestKit;

namespace SunsideDock.Platform.Tests;

public class DrawListTests
{
    [Fact]
    public void Order_IsCanvasSortOrder_ThenParentBeforeChild_ThenSiblingsInOrder()
    {
        using var host = Start(scene =>
        {
            var top = Canvas(scene, "Top", sortOrder: 5);          // made first, drawn last
            top.CreateChild("T").Add(new Image());
            var main = Canvas(scene, "Main");
            var panel = Widget(main, "Panel", new(0.5f, 0.5f), new(400, 400));
            panel.Add(new Image());
            panel.Add(new Text { Content = "Panel title" });
            var first = Widget(panel, "First", new(0, 0), new(50, 50));
            first.Add(new Image());
            // Comes before Second in the list: a node's whole subtree is drawn before its next
            // sibling.
            Widget(first, "First child", new(0, 0), new(10, 10)).Add(new Image());
            Widget(panel, "Second", new(1, 1), new(50, 50)).Add(new Image());
            var hidden = Widget(panel, "Hidden", new(1, 1), new(50, 50));
            hidden.Add(new Image());
            // An inactive node and a disabled image both stay out of the list.
            hidden.Active = false;
            Widget(panel, "Disabled", new(1, 1), new(50, 50)).Add(new Image { Enabled = false });
            var same = Canvas(scene, "Same order as main, later");
            same.CreateChild("S").Add(new Image());
        });

        var list = DrawList(host);
        // S precedes T though T was made first, as sort order counts before age; Main and S share
        // an order, so there the earlier canvas goes first. Images without a texture come out as
        // Rect.
        Assert.Equal(
            new[] { "Panel:Rect", "Panel:Text", "First:Rect", "First child:Rect", "Second:Rect", "S:Rect", "T:Rect" },
            list.Select(c => $"{c.Source!.Name}:{c.Kind}"));
    }

    /// <summary>
    /// The uncut bar is 400 by 100 at (100, 200). Filled a quarter from the right it keeps its last
    /// 100 pixels, x = 100 + 400 · 0.75 = 400, and the texture from u = 0.75, so the picture is cut
    /// and not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 100, 200, 100, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillOrigin.Right, 0.25f, 400, 200, 100, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillOrigin.Top, 0.5f, 100, 200, 400, 50, 0, 0, 1, 0.5f)]
    [InlineData(FillOrigin.Bottom, 0.5f, 100, 250, 400, 50, 0, 0.5f, 1, 0.5f)]
    [InlineData(FillOrigin.Left, 1f, 100, 200, 400, 100, 0, 0, 1, 1)]
    public void FillAmount_CutsTheRectAndTheTextureRegion(FillOrigin origin, float fill,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        Image bar = null!;
        using var host = Start(scene =>
        {
            var canvas = Canvas(scene);
            bar = Widget(canvas, "Bar", new(0, 0), new(400, 100), new(100, 200))
                .Add(new Image { FillAmount = fill, FillOrigin = origin, Texture = Resources.Texture("Ui/Bar") });
        });

        var cmd = Assert.Single(DrawList(host));
        Assert.Equal(UiDrawKind.Image, cmd.Kind);
        Assert.Same(bar.Texture, cmd.Texture);
        // The command carries the fill amount along, although Rect and Uv are already cut to it.
        Assert.Equal(fill, cmd.FillAmount);
        AssertRect(new UiRect(x, y, w, h), cmd.Rect);
        AssertRect(new UiRect(u, v, uw, vh), cmd.Uv);
    }

    [Fact]
    public void FillAmount_IsClamped_AndZeroDrawsNothingButStillBlocks()
    {
        Image bar = null!;
        using var host = Start(scene => bar = Widget(Canvas(scene), "Bar", new(0, 0), new(400, 100)).Add(new Image()));
        // The setter limits the value to 0 to 1, so 3 reads back as 1 and -1 as 0.
        bar.FillAmount = 3f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = -1f;
        Assert.Equal(0f, bar.FillAmount);
        Assert.Empty(DrawList(host));
        // The hit test uses the full rect and not the filled part, so an empty bar still takes the
        // pointer.
        Assert.Equal(bar.Node, host.Engine.Ui.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void RoundedRect_ScalesItsRadiusWithTheWindowAndClampsIt()
    {
        Image panel = null!;
        using var host = Start(scene =>
            panel = Widget(Canvas(scene), "Panel", new(0.5f, 0.5f), new(600, 300))
                .Add(new Image { Color = new Color(0.1f, 0.1f, 0.2f, 0.8f), Rounded = 24 }), new Vector2(1280, 720));

        var cmd = Assert.Single(DrawList(host));
        Assert.Equal(UiDrawKind.Rect, cmd.Kind);
        // 24 reference pixels · 2/3 = 16 window pixels.
        Assert.Equal(16f, cmd.CornerRadius, 3);
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f, 0.8f), cmd.Color);
        // 600 by 300 becomes 400 by 200, centred: x = (1280 - 400) / 2 = 440 and y = (720 - 200) /
        // 2 = 260.
        AssertRect(new UiRect(440, 260, 400, 200), cmd.Rect);

        panel.Rounded = 1000;
        // 1000 would scale to about 667; it is held to half the shorter side, 200 / 2 = 100.
        Assert.Equal(100f, Assert.Single(DrawList(host)).CornerRadius, 3);

        panel.Color = panel.Color.WithAlpha(0f);
        // A fully transparent image gives no command at all.
        Assert.Empty(DrawList(host));
    }

    [Fact]
    public void Text_IsLaidOutInReferencePixels_AndDrawnAtTheWindowScale()
    {
        Text label = null!;
        Node node = null!;
        // Same layout at both sizes: the wrap happens at the same words, everything is scaled by 2/3.
        foreach (var (window, s) in new[] { (FullHd, 1f), (new Vector2(1280, 720), 2f / 3f) })
        {
            using var host = Start(scene =>
            {
                node = Widget(Canvas(scene), "Label", new(0, 0), new(200, 300), new(100, 50));
                label = node.Add(new Text { Content = "aaaa bbbb cccc", FontSize = 20, LineSpacing = 1.5f });
            }, window);
            host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();   // 10 reference px per character at size 20

            label.FontSize = 40;   // 20 px per character: "aaaa bbbb" (180) fits in 200, "cccc" goes down
            var texts = DrawList(host).Where(c => c.Kind == UiDrawKind.Text).ToList();
            Assert.Equal(new[] { "aaaa bbbb", "cccc" }, texts.Select(c => c.Text));
            AssertRect(new UiRect(100 * s, 50 * s, 180 * s, 40 * s), texts[0].Rect);
            // The second line starts one line step lower, 40 · 1.5 = 60 reference pixels, while
            // the rect itself stays as high as the font size.
            AssertRect(new UiRect(100 * s, (50 + 60) * s, 80 * s, 40 * s), texts[1].Rect);
            Assert.Equal(40 * s, texts[0].FontSize, 3);
        }
    }

    [Theory]
    [InlineData("Credits\r\n25")]
    [InlineData("Credits\n25")]
    [InlineData("Cred\rits\r\n25\r")]
    public void Text_BreaksAtLineFeeds_AndDrawsNoCarriageReturns(string content)
    {
        using var host = Start(scene =>
            Widget(Canvas(scene), "Label", new(0, 0), new(300, 200))
                .Add(new Text { Content = content, FontSize = 20, LineSpacing = 1f, WordWrap = false }));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        // A '\r' inside a word splits it into two pieces drawn side by side, so compare whole lines.
        var pieces = DrawList(host);
        Assert.All(pieces, c => Assert.DoesNotContain('\r', c.Text!));
        // Pieces of one line share the same Y, so that groups them. The farthest right edge shows
        // the line's width, and with it that a carriage return takes up no room.
        var lines = pieces.GroupBy(c => c.Rect.Y).OrderBy(g => g.Key)
            .Select(g => (Text: string.Concat(g.Select(c => c.Text)), Right: g.Max(c => c.Rect.X + c.Rect.Width), Top: g.Key))
            .ToList();
        // Seven characters at 10 pixels end at 70, two at 20, and the second line is one font size
        // down.
        Assert.Equal(new[] { ("Credits", 70f, 0f), ("25", 20f, 20f) }, lines);
    }

    /// <summary>
    /// dx is the share of the free width to the left of a line, in percent; dy is the top of the 40
    /// pixel block in the 200 pixel rect: 0, (200 - 40) / 2 = 80, or 200 - 40 = 160.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.TopCenter, 50, 0)]
    [InlineData(TextAlignment.TopRight, 100, 0)]
    [InlineData(TextAlignment.MiddleLeft, 0, 80)]
    [InlineData(TextAlignment.MiddleCenter, 50, 80)]
    [InlineData(TextAlignment.BottomRight, 100, 160)]
    public void Text_AlignsTheBlockInItsRect(TextAlignment alignment, float dx, float dy)
    {
        using var host = Start(scene =>
            Widget(Canvas(scene), "Label", new(0, 0), new(300, 200))
                .Add(new Text { Content = "Hello\nworld!!!!", FontSize = 20, LineSpacing = 1f, Alignment = alignment, WordWrap = false }));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        var lines = DrawList(host);
        // Lines 50 and 110 wide in a 300 wide rect, 40 high in 200: each line aligned on its own.
        Assert.Equal(new[] { "Hello", "world!!!!" }, lines.Select(c => c.Text));
        // Five characters are 50 wide and leave 250 free, so the centred line starts at 125.
        AssertRect(new UiRect(dx / 100f * 250f, dy, 50, 20), lines[0].Rect);
        // Nine characters are 90 wide and leave 210 free, so the centred line starts at 105, not
        // below the start of the first.
        AssertRect(new UiRect(dx / 100f * 210f, dy + 20, 90, 20), lines[1].Rect);
    }

    [Fact]
    public void Text_MarkupRunsShareABaselineAndTakeTheirColours()
    {
        Text quests = null!;
        using var host = Start(scene =>
            quests = Widget(Canvas(scene), "Quests", new(0, 0), new(600, 400))
                .Add(new Text
                {
                    Content = "<size=40><color=#FFFFFF>Objectives</color></size>\n<size=30>Earn $100 <color=#00FF00>05 %</color></size>",
                    FontSize = 20, LineSpacing = 1f, Color = new Color(0.8f, 0.8f, 0.8f, 0.5f),
                }));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        var runs = DrawList(host);
        Assert.Equal(new[] { "Objectives", "Earn $100 ", "05 %" }, runs.Select(c => c.Text));
        Assert.Equal(new[] { 40f, 30f, 30f }, runs.Select(c => c.FontSize));
        AssertRect(new UiRect(0, 0, 200, 40), runs[0].Rect);
        // Starts 40 down, the height of the line above. Ten characters, the trailing space
        // included, at 15 pixels make 150, which is where the next run begins.
        AssertRect(new UiRect(0, 40, 150, 30), runs[1].Rect);
        AssertRect(new UiRect(150, 40, 60, 30), runs[2].Rect);
        // A markup colour replaces red, green and blue, but the label's alpha of 0.5 still
        // applies.
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[0].Color);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 0.5f), runs[1].Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[2].Color);

        // Mixed sizes on one line: the smaller run sits lower, on the larger one's baseline.
        quests.Content = "<size=40>Big</size>small";
        var line = DrawList(host);
        Assert.Equal(0f, line[0].Rect.Y);
        // The baseline lies at 0.8 of the font size: 32 down for size 40 and 16 for size 20, so
        // the small run starts 16 lower.
        Assert.Equal((40 - 20) * 0.8f, line[1].Rect.Y, 3);

        // With markup off, the tags are drawn as plain characters in one run.
        quests.RichText = false;
        Assert.Equal("<size=40>Big</size>small", Assert.Single(DrawList(host)).Text);
    }

    [Fact]
    public void Text_CarriageReturnLineFeed_BreaksOnce_AndDrawsNoCarriageReturn()
    {
        using var host = Start(scene =>
            Widget(Canvas(scene), "Lines", new(0, 0), new(600, 400))
                .Add(new Text { Content = "<color=white>one <size=10>1%</size></color>\r\ntwo\r\n", FontSize = 20, LineSpacing = 1f }));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        var runs = DrawList(host);
        // The line break at the end of the content adds no empty run, and both runs of the first
        // line come from inside the colour tag.
        Assert.Equal(new[] { "one ", "1%", "two" }, runs.Select(c => c.Text));
        Assert.Equal(0f, runs[0].Rect.Y);
        AssertRect(new UiRect(0, 20, 30, 20), runs[2].Rect);   // one line down, nothing in front of it
    }

    [Fact]
    public void Text_WrapsLongWordsBetweenCharacters_AndFollowsContentAndMeasurerChanges()
    {
        Text label = null!;
        using var host = Start(scene =>
            label = Widget(Canvas(scene), "Label", new(0, 0), new(100, 300)).Add(new Text { Content = "abcdefghijklmnop xy", FontSize = 20 }));
        var ui = host.Engine.Ui;
        ui.TextMeasurer = new HalfEmMeasurer();
        // Ten characters fill the width of 100, so the 16 letter word is cut after j; its rest and
        // the next word are 9 characters and share a line.
        Assert.Equal(new[] { "abcdefghij", "klmnop xy" }, DrawList(host).Select(c => c.Text));

        label.Content = "one two three";
        Assert.Equal(new[] { "one two", "three" }, DrawList(host).Select(c => c.Text));

        // Only the measurer changes, not the text, and the layout still has to be made anew. At 20
        // pixels a character "one two" needs 140 and breaks, while "three" needs exactly 100 and
        // still fits.
        ui.TextMeasurer = new DoubleWidthMeasurer();
        Assert.Equal(new[] { "one", "two", "three" }, DrawList(host).Select(c => c.Text));
    }

    /// <summary>
    /// One font size per character, twice the width HalfEmMeasurer gives, so the same text has to
    /// wrap differently.
    /// </summary>
    private sealed class DoubleWidthMeasurer : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float size) => text.Length * size;
    }

    [Fact]
    public void Text_BestFitShrinksUntilItFits_ButNotBelowTheMinimum()
    {
        Text label = null!;
        using var host = Start(scene =>
            label = Widget(Canvas(scene), "Label", new(0, 0), new(100, 20))
                .Add(new Text { Content = "aaaaaaaaaaaaaaaaaaaa", FontSize = 20, WordWrap = false, BestFit = true, MinFontSize = 4 }));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        // 20 characters at half an em must fit in 100: size 10.
        var cmd = Assert.Single(DrawList(host));
        // The search may stop slightly under the ideal size but not above it, as the text would
        // then be too wide.
        Assert.InRange(cmd.FontSize, 9.95f, 10f);
        Assert.True(cmd.Rect.Width <= 100.01f);

        label.MinFontSize = 15;
        // At the minimum of 15 the text is 150 wide and runs over its 100 pixel rect: the minimum
        // wins over fitting.
        Assert.Equal(15f, Assert.Single(DrawList(host)).FontSize, 3);
    }

    [Fact]
    public void Scale_AppliesToTextAndImagesUnderIt()
    {
        Node popup = null!;
        using var host = Start(scene =>
        {
            popup = Widget(Canvas(scene), "Popup", new(0.5f, 0.5f), new(400, 200));
            popup.Add(new Image());
            popup.Add(new Text { Content = "Hi", FontSize = 40, Alignment = TextAlignment.MiddleCenter });
        });
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();
        popup.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var list = DrawList(host);
        // The popup shrinks about its centre (960, 540): 200 by 100 starting at (960 - 100, 540 -
        // 50).
        AssertRect(new UiRect(860, 490, 200, 100), list[0].Rect);
        Assert.Equal(20f, list[1].FontSize, 3);
        Assert.Equal(new Vector2(960, 540), list[1].Rect.Center);
    }

    [Fact]
    public void WorldText_IsProjected_SizedByDistance_AndDrawnBeneathTheCanvasesFarthestFirst()
    {
        WorldText near = null!, far = null!;
        using var host = Start(scene =>
        {
            var cam = scene.CreateNode("Camera");
            cam.Tag = Camera.MainTag;
            cam.Add(new Camera { FieldOfView = 60 });
            var n = scene.CreateNode("Near");
            n.LocalPosition = new Vector3(0, 0, 10);
            near = n.Add(new WorldText { Content = "+$5", Size = 1f });
            var f = scene.CreateNode("Far");
            f.LocalPosition = new Vector3(0, 0, 20);
            far = f.Add(new WorldText { Content = "+$9", Size = 1f, Color = new Color(1, 1, 0) });
            var behind = scene.CreateNode("Behind");
            // Lies behind the camera, which stands at the origin and sees along positive z, so
            // this text must not appear.
            behind.LocalPosition = new Vector3(0, 0, -5);
            behind.Add(new WorldText { Content = "unseen" });
            Canvas(scene).CreateChild("Hud").Add(new Image());
        }, new Vector2(1280, 720));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        var list = DrawList(host);
        // Near was made before Far, so it is distance and not age that puts Far first. The canvas
        // comes last and covers both.
        Assert.Equal(new[] { "Far", "Near", "Hud" }, list.Select(c => c.Source!.Name));
        // Half the 60 degree view is 30 degrees, or PI / 6. At distance 10 the window's 720 pixels
        // span 2 · 10 · tan 30° = 11.55 units, about 62.4 pixels each; at distance 20 half of
        // that.
        float ppu = 720f / (2f * 10f * MathF.Tan(MathF.PI / 6f));   // pixels per world unit at distance 10
        Assert.Equal(ppu, list[1].FontSize, 2);
        Assert.Equal(ppu / 2f, list[0].FontSize, 2);
        Assert.Equal(640f, list[1].Rect.Center.X, 2);   // centred on the projected point
        Assert.Equal(360f, list[1].Rect.Center.Y, 2);
        // Three characters at half the font size each.
        Assert.Equal(1.5f * ppu, list[1].Rect.Width, 2);
        Assert.Equal(new Color(1, 1, 0), list[0].Color);

        near.Alignment = TextAlignment.BottomCenter;   // the text sits above the point
        var above = DrawList(host)[1];
        // The bottom edge now sits on the projected point at y = 360, where the centre was before.
        Assert.Equal(360f, above.Rect.Max.Y, 2);

        // Either switch is enough to remove a text: the node's Active or the component's Enabled.
        near.Node.Active = false;
        far.Enabled = false;
        Assert.Equal(new[] { "Hud" }, DrawList(host).Select(c => c.Source!.Name));
    }
    [Fact]
    public void WorldText_WithAnOutline_DrawsItsGlyphsFourTimesInTheRimColourFirst_ShiftedEveryWay_AndFadingWithTheText()
    {
        WorldText label = null!;
        using var host = Start(scene =>
        {
            var cam = scene.CreateNode("Camera");
            cam.Tag = Camera.MainTag;
            cam.Add(new Camera { FieldOfView = 60 });
            var n = scene.CreateNode("Label");
            n.LocalPosition = new Vector3(0, 0, 10);
            label = n.Add(new WorldText { Content = "12", Size = 1f, Color = new Color(1, 0.8f, 0.3f) });
        }, new Vector2(1280, 720));
        host.Engine.Ui.TextMeasurer = new HalfEmMeasurer();

        // Without an outline there is a single command; its rect is the reference for the shifts
        // below.
        var plain = DrawList(host);
        Assert.Single(plain);
        var text = plain[0].Rect;

        label.OutlineColor = new Color(0, 0, 0.1f, 0.8f);
        label.OutlineWidth = 0.05f;
        var list = DrawList(host);
        // Four copies for the rim, then the text itself, last so that it covers them.
        Assert.Equal(5, list.Count);
        Assert.All(list.Take(4), c => Assert.Equal(new Color(0, 0, 0.1f, 0.8f), c.Color));
        Assert.Equal(new Color(1, 0.8f, 0.3f), list[4].Color);
        // The outline does not move the text.
        Assert.Equal(text, list[4].Rect);
        // The width is in world units like Size: 0.05 at about 62.4 pixels a unit is about 3.1
        // pixels.
        float w = 0.05f * 720f / (2f * 10f * MathF.Tan(MathF.PI / 6f));
        // Rounded to hundredths and sorted, so the test asks for the four diagonal shifts without
        // fixing the order in which they are drawn.
        var shifts = list.Take(4).Select(c => (MathF.Round(c.Rect.X - text.X, 2), MathF.Round(c.Rect.Y - text.Y, 2))).OrderBy(v => v).ToArray();
        float r = MathF.Round(w, 2);
        Assert.Equal(new[] { (-r, -r), (-r, r), (r, -r), (r, r) }, shifts);

        label.Color = new Color(1, 0.8f, 0.3f, 0.5f);   // a fading label takes its rim with it
        // The rim's own alpha times the text's: 0.8 · 0.5 = 0.4.
        Assert.Equal(0.4f, DrawList(host)[0].Color.A, 3);
    }
}
