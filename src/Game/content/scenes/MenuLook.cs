using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The look of the menu screens (opening, title, level select, ad interlude, results): rounded, semi-opaque navy
/// cards with a light rim over the 3D backdrop, one rounded font, warm accent colours. Sizes are reference pixels of
/// the 1920×1080 canvas.
/// </summary>
public static class MenuLook
{
    public static readonly Color Rim = new(0.56f, 0.78f, 1f, 0.85f);
    public static readonly Color Fill = new(0.06f, 0.1f, 0.22f, 0.86f);
    public static readonly Color FillLight = new(0.13f, 0.2f, 0.38f, 0.95f);
    public static readonly Color Ink = new(0.97f, 0.97f, 1f);
    public static readonly Color SoftInk = new(0.74f, 0.82f, 0.95f);
    public static readonly Color DarkInk = new(0.09f, 0.11f, 0.22f);
    public static readonly Color Sunny = new(1f, 0.76f, 0.3f);
    public static readonly Color Mint = new(0.42f, 0.86f, 0.6f);
    public static readonly Color Coral = new(1f, 0.5f, 0.42f);
    public static readonly Color Sky = new(0.45f, 0.72f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Silver = new(0.82f, 0.86f, 0.94f);
    public static readonly Color Bronze = new(0.86f, 0.5f, 0.26f);


    /// <summary>Icons from the asset folder, white so a tint colours them.</summary>
    public static Texture LockIcon => Resources.Texture("Textures/lock");
    public static Texture MedalIcon => Resources.Texture("Textures/medal");
    public static Texture StarIcon => Resources.Texture("Textures/star");

    public static Node Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var node = scene.CreateNode(name);
        node.Add(new Platform.Canvas { SortOrder = sortOrder });
        return node;
    }

    /// <summary>A node pinned to a point of its parent (see <see cref="RectNode.Anchored"/>).</summary>
    public static Node Widget(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = parent.CreateChild(name);
        node.Add(new RectNode()).Anchored(anchor, size, offset);
        return node;
    }

    /// <summary>A node centred on a point of its parent, whatever corner the point is near.</summary>
    public static Node Centered(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = parent.CreateChild(name);
        node.Add(new RectNode { AnchorMin = anchor, AnchorMax = anchor, Pivot = new Vector2(0.5f, 0.5f), Size = size });
        node.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
        return node;
    }

    /// <summary>
    /// Reference pixels a large panel keeps clear of the window's edges when it has to shrink to fit: the HUD's own
    /// margin, which also leaves the frame-rate readout's strip along the top free.
    /// </summary>
    public const float ScreenMargin = 32f;

    /// <summary>
    /// Lets a large panel shrink whole when the window (or the player's UI scale) leaves it less room than its design.
    /// </summary>
    public static Node FitsOnScreen(Node panel, float margin = ScreenMargin)
    {
        var rect = panel.GetComponent<RectNode>()!;
        rect.ShrinkToFit = true;
        rect.FitMargin = margin;
        return panel;
    }

    /// <summary>
    /// Shadow, rim and fill under <paramref name="panel"/>, as its first children, so later children draw above.
    /// <paramref name="blocksPointer"/> lets the card stop presses on whatever is under it.
    /// </summary>
    public static void Card(Node panel, float radius, bool blocksPointer = true, Color? fill = null) =>
        Templates.PopupLook.Card(panel, radius, blocksPointer, fill ?? Fill);

    /// <summary>A label filling its own new node, which is stretched over <paramref name="parent"/> with the given insets.</summary>
    public static Text Label(Node parent, string name, string content, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        var node = parent.CreateChild(name);
        node.Add(new RectNode()).Stretched(left, top, right, bottom);
        return node.Add(new Text { Content = content, FontSize = fontSize, Color = color, Alignment = alignment });
    }

    /// <summary>A label in a rect of its own size, centred on a point of its parent.</summary>
    public static Text LabelAt(Node parent, string name, string content, float fontSize, Color color, Vector2 anchor,
        Vector2 size, Vector2 offset = default, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var node = Centered(parent, name, anchor, size, offset);
        return node.Add(new Text { Content = content, FontSize = fontSize, Color = color, Alignment = alignment });
    }

    /// <summary>A rounded pill button with a centred label (child "Label"), centred on a point of its parent.</summary>
    public static Button Button(Node parent, string name, string label, Color color, Color ink, Vector2 anchor,
        Vector2 size, Vector2 offset = default, float fontSize = 44f)
    {
        var node = Centered(parent, name, anchor, size, offset);
        node.Add(new Image { Color = color, Rounded = size.Y * 0.5f });
        var button = node.Add(NewButton());
        node.Add(new ButtonSpring());
        var text = node.CreateChild("Label");
        text.Add(new RectNode()).Stretched();
        text.Add(new Text { Content = label, FontSize = fontSize, Color = ink, Alignment = TextAlignment.MiddleCenter, WordWrap = false });
        return button;
    }

    /// <summary>A button with the menus' state tints.</summary>
    public static Button NewButton() => new()
    {
        HoverColor = new Color(1.12f, 1.12f, 1.12f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.55f, 0.58f, 0.66f, 0.8f),
    };

    /// <summary>An icon image (white texture, tinted) centred on a point of its parent; decorations let the pointer through.</summary>
    public static Image Icon(Node parent, string name, Texture texture, Color tint, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = Centered(parent, name, anchor, size, offset);
        return node.Add(new Image { Texture = texture, Color = tint, RaycastTarget = false });
    }
}
