using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// The widget layer of one engine: lays out the canvases, routes the pointer to buttons and builds the draw list.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Layout is worked out afresh by each pass that needs it (the pointer pass in the input phase, the draw-list
/// pass in the render phase, <see cref="ScreenRectOf"/> on request), so it always reflects the current nodes. The
/// pointer pass runs before the frame's own updates, so presses land on what the player saw last frame.</item>
/// <item>Stacking, bottom to top: world-space labels, then canvases by <see cref="Canvas.SortOrder"/>; inside a
/// canvas a node above its parent, a later sibling above an earlier one, and a node's components in their order.
/// Hit testing walks the same stack top down.</item>
/// <item>A widget counts while its component is enabled and its node is active in the scene and not being
/// destroyed. Only images with <c>RaycastTarget</c>, texts with <c>RaycastTarget</c> and buttons take the pointer;
/// a widget whose rect has no area (a scale of 0 anywhere above it) shows nothing and takes nothing.</item>
/// </list>
/// </remarks>
public sealed class UiSystem
{
    private struct Element
    {
        public Component Widget;
        public Node Node;
        public Node CanvasNode;
        /// <summary>The widget's rect in its layout space (reference pixels before its own scale).</summary>
        public UiRect Local;
        public UiTransform Map;
        public UiRect Screen;
    }

    private struct WorldEntry
    {
        public WorldText Text;
        public Vector2 Point;
        public float Depth;
    }

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<WorldText> _worldTexts = new();
    private readonly List<WorldEntry> _worldOrder = new();
    private readonly List<Element> _elements = new();
    private readonly List<Node> _chain = new();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private long _sequence;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Measures text for layout. The renderer sets its font's measurer; null puts back the headless approximation.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The node of the top-most widget under the pointer at the last pointer pass, if any.</summary>
    public Node? HoveredNode { get; private set; }

    /// <summary>The button under the pointer at the last pointer pass (the hovered widget's nearest button).</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button the pointer went down on, while it is held.</summary>
    public Button? PressedButton { get; private set; }

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(WorldText text)
    {
        text.Sequence = ++_sequence;
        _worldTexts.Add(text);
    }

    internal void Unregister(WorldText text) => _worldTexts.Remove(text);

    // ---------------------------------------------------------------- pointer

    /// <summary>
    /// Hover, press and click of buttons for this frame's pointer. True (and <see cref="InputState.PointerOverUi"/>
    /// set) when the pointer is over a widget that takes it, so the press does not reach the scene.
    /// </summary>
    internal bool ProcessPointer(InputState input)
    {
        Collect();
        int hit = HitIndex(input.PointerPosition);
        Button? over = null;
        if (hit >= 0)
        {
            var e = _elements[hit];
            HoveredNode = e.Node;
            over = NearestButton(e.Node, e.CanvasNode);
        }
        else
        {
            HoveredNode = null;
        }
        HoveredButton = over;

        if (PressedButton is { } held && (!held.IsActiveAndEnabled || held.Node.IsGone || !held.Interactable)) PressedButton = null;
        if (input.PointerPressed) PressedButton = over is { Interactable: true } ? over : null;
        if (input.PointerReleased)
        {
            var pressed = PressedButton;
            PressedButton = null;
            if (pressed is not null && pressed == over && pressed.Interactable) pressed.OnClick.Invoke(pressed);
        }
        else if (!input.PointerHeld)
        {
            PressedButton = null;
        }

        bool blocked = hit >= 0;
        input.PointerOverUi = blocked;
        return blocked;
    }

    internal void CancelPress(Button button)
    {
        if (PressedButton == button) PressedButton = null;
    }

    /// <summary>The node of the top-most widget at a window point that takes the pointer, or null.</summary>
    public Node? HitTest(Vector2 windowPoint)
    {
        Collect();
        int hit = HitIndex(windowPoint);
        return hit >= 0 ? _elements[hit].Node : null;
    }

    private int HitIndex(Vector2 point)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            bool target = e.Widget switch
            {
                Image image => image.RaycastTarget,
                Text text => text.RaycastTarget,
                Button => true,
                _ => false,
            };
            if (target && e.Screen.Contains(point)) return i;
        }
        return -1;
    }

    private static Button? NearestButton(Node from, Node canvasNode)
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Button { IsActiveAndEnabled: true } button) return button;
            if (n == canvasNode) break;
        }
        return null;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The node's rect in window pixels, or null when it is not under an enabled canvas or not active.</summary>
    public UiRect? ScreenRectOf(Node node)
    {
        if (node.IsGone || !node.ActiveInScene) return null;
        _chain.Clear();
        Node? canvasNode = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (HasLiveCanvas(n))
            {
                canvasNode = n;
                break;
            }
            _chain.Add(n);
        }
        if (canvasNode is null || !CanvasRoot(out var local, out var map)) return null;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            RectNode.Place(_chain[i], local, map, out var childLocal, out var childMap);
            local = childLocal;
            map = childMap;
        }
        return map.Apply(local);
    }

    /// <summary>The centre of the node's rect in window pixels while it is shown: under an enabled canvas, with area, on screen.</summary>
    public Vector2? ScreenCenterOf(Node node)
    {
        if (ScreenRectOf(node) is not { } rect || rect.IsEmpty) return null;
        var window = _engine.ScreenSize;
        if (!rect.Overlaps(new UiRect(0f, 0f, window.X, window.Y))) return null;
        return rect.Center;
    }

    private bool CanvasRoot(out UiRect local, out UiTransform map)
    {
        var window = _engine.ScreenSize;
        float s = Canvas.ScaleFor(window);
        var size = s > 0f ? window / s : Vector2.Zero;
        local = new UiRect(0f, 0f, size.X, size.Y);
        map = new UiTransform(Vector2.Zero, new Vector2(s, s));
        return s > 0f;
    }

    private static bool HasLiveCanvas(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Lays out every shown canvas into the element list, bottom to top.</summary>
    private void Collect()
    {
        _elements.Clear();
        SortCanvases();
        if (!CanvasRoot(out var root, out var map)) return;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var node = _sorted[i].Node;
            Visit(node, node, root, map);
        }
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        // _canvases is in enabling order, so a stable insertion by sort order keeps ties in that order.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.Node.IsGone) continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
    }

    private void Visit(Node node, Node canvasNode, UiRect local, UiTransform map)
    {
        var screen = map.Apply(local);
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Button button) button.LinkTarget();
            else if (c is not (Image or Text)) continue;
            _elements.Add(new Element { Widget = c, Node = node, CanvasNode = canvasNode, Local = local, Map = map, Screen = screen });
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInScene || child.IsGone || HasLiveCanvas(child)) continue;
            RectNode.Place(child, local, map, out var childLocal, out var childMap);
            if (childMap.IsCollapsed) continue;
            Visit(child, canvasNode, childLocal, childMap);
        }
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with this frame's widgets back to front: world-space labels
    /// (farthest first), then each canvas in sort order. Nothing invisible is listed (no area, fill 0, alpha 0).
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        AddWorldTexts(into);
        Collect();
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            switch (e.Widget)
            {
                case Image image:
                    AddImage(into, e, image);
                    break;
                case Text text:
                    AddText(into, e, text);
                    break;
            }
        }
    }

    private static void AddImage(List<UiDrawCommand> into, in Element e, Image image)
    {
        float f = image.FillAmount;
        var color = image.DrawColor;
        var r = e.Screen;
        if (f <= 0f || color.A <= 0f || r.IsEmpty) return;

        UiRect shown, uv;
        switch (image.FillOrigin)
        {
            case FillOrigin.Right:
                shown = new UiRect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height);
                uv = new UiRect(1f - f, 0f, f, 1f);
                break;
            case FillOrigin.Top:
                shown = new UiRect(r.X, r.Y, r.Width, r.Height * f);
                uv = new UiRect(0f, 0f, 1f, f);
                break;
            case FillOrigin.Bottom:
                shown = new UiRect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
                uv = new UiRect(0f, 1f - f, 1f, f);
                break;
            default:
                shown = new UiRect(r.X, r.Y, r.Width * f, r.Height);
                uv = new UiRect(0f, 0f, f, 1f);
                break;
        }
        if (shown.IsEmpty) return;

        float radius = image.Rounded * MathF.Min(MathF.Abs(e.Map.Scale.X), MathF.Abs(e.Map.Scale.Y));
        radius = Math.Clamp(float.IsFinite(radius) ? radius : 0f, 0f, 0.5f * MathF.Min(shown.Width, shown.Height));
        into.Add(new UiDrawCommand
        {
            Kind = image.Texture is null ? UiDrawKind.Rect : UiDrawKind.Image,
            Rect = shown,
            Color = color,
            CornerRadius = radius,
            Texture = image.Texture,
            Uv = uv,
            FillAmount = f,
            Source = e.Node,
        });
    }

    private void AddText(List<UiDrawCommand> into, in Element e, Text text)
    {
        if (text.Color.A <= 0f || text.FontSize <= 0f) return;
        var layout = text.LayoutFor(e.Local, _measurer);
        float h = TextAlignmentMath.Horizontal(text.Alignment);
        float top = e.Local.Y + (e.Local.Height - layout.Height) * TextAlignmentMath.Vertical(text.Alignment);
        foreach (var line in layout.Lines)
        {
            float left = e.Local.X + (e.Local.Width - line.Width) * h;
            for (int k = line.FirstPiece; k < line.FirstPiece + line.PieceCount; k++)
                AddPiece(into, layout, k, new Vector2(left, top), e.Map, text.Color, e.Node);
        }
    }

    private static void AddPiece(List<UiDrawCommand> into, TextLayout layout, int index, Vector2 lineOrigin, in UiTransform map, Color baseColor, Node node,
        bool overMarkup = false)
    {
        var p = layout.Pieces[index];
        if (p.Blank) return;
        var run = layout.Runs[p.Run];
        var color = run.ColorFromMarkup && !overMarkup ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
        float size = p.Size * MathF.Abs(map.Scale.Y);
        if (color.A <= 0f || !(size > 0f)) return;
        var rect = map.Apply(new UiRect(lineOrigin.X + p.X, lineOrigin.Y + p.Y, p.Width, p.Size));
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = rect,
            Color = color,
            Chars = layout.PieceChars(p),
            FontSize = size,
            Bold = run.Bold,
            Italic = run.Italic,
            Source = node,
        });
    }

    private void AddWorldTexts(List<UiDrawCommand> into)
    {
        if (_worldTexts.Count == 0) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var window = _engine.ScreenSize;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        if (!(tanHalf > 0f) || window.Y <= 0f) return;

        _worldOrder.Clear();
        foreach (var text in _worldTexts)
        {
            if (!text.IsActiveAndEnabled || text.Node.IsGone || text.Color.A <= 0f || !(text.Size > 0f)) continue;
            var p = camera.WorldToScreen(text.Node.Position, window);
            if (p.Z <= camera.Near) continue;
            var entry = new WorldEntry { Text = text, Point = new Vector2(p.X, p.Y), Depth = p.Z };
            // Farthest first; equal depths in the order they were enabled.
            int at = _worldOrder.Count;
            while (at > 0 && _worldOrder[at - 1].Depth < entry.Depth) at--;
            _worldOrder.Insert(at, entry);
        }

        foreach (var entry in _worldOrder)
        {
            var text = entry.Text;
            float pixelsPerWorldUnit = window.Y / (2f * entry.Depth * tanHalf);
            float pixelsPerLayoutUnit = pixelsPerWorldUnit / text.LayoutUnitsPerWorldUnit;
            var layout = text.LayoutNow(_measurer);
            var map = new UiTransform(entry.Point, new Vector2(pixelsPerLayoutUnit, pixelsPerLayoutUnit));
            float h = TextAlignmentMath.Horizontal(text.Alignment);
            float top = -layout.Height * TextAlignmentMath.Vertical(text.Alignment);
            if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
            {
                // The same glyphs in the outline colour, pushed out to the four diagonals, under the text itself.
                float w = MathF.Max(1f, text.OutlineWidth * text.Size * pixelsPerWorldUnit);
                var outline = text.OutlineColor with { A = text.OutlineColor.A * text.Color.A };
                for (int d = 0; d < 4; d++)
                {
                    var shifted = new UiTransform(entry.Point + new Vector2((d & 1) == 0 ? -w : w, (d & 2) == 0 ? -w : w), map.Scale);
                    foreach (var line in layout.Lines)
                    {
                        var origin = new Vector2(-line.Width * h, top);
                        for (int k = line.FirstPiece; k < line.FirstPiece + line.PieceCount; k++)
                            AddPiece(into, layout, k, origin, shifted, outline, text.Node, overMarkup: true);
                    }
                }
            }
            foreach (var line in layout.Lines)
            {
                var origin = new Vector2(-line.Width * h, top);
                for (int k = line.FirstPiece; k < line.FirstPiece + line.PieceCount; k++)
                    AddPiece(into, layout, k, origin, map, text.Color, text.Node);
            }
        }
    }
}
