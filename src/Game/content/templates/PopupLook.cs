using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The look shared by the game's panels: a rounded, semi-opaque navy card with a light rim and a soft drop shadow,
/// and a rounded button. Sizes are reference pixels of the 1920×1080 canvas.
/// </summary>
public static class PopupLook
{
    public static readonly Color Shadow = new(0f, 0f, 0.02f, 0.35f);
    public static readonly Color Rim = new(0.56f, 0.78f, 1f, 0.9f);
    public static readonly Color Fill = new(0.07f, 0.11f, 0.23f, 0.9f);
    public static readonly Color Ink = new(0.97f, 0.97f, 1f);
    public static readonly Color DarkInk = new(0.09f, 0.11f, 0.22f);
    public static readonly Color Sunny = new(1f, 0.76f, 0.3f);
    public static readonly Color Mint = new(0.42f, 0.86f, 0.6f);
    public static readonly Color Coral = new(1f, 0.47f, 0.42f);
    public static readonly Color Gold = new(1f, 0.82f, 0.32f);

    public const float RimWidth = 4f;
    public const float ShadowDrop = 10f;

    /// <summary>
    /// Draws the card under <paramref name="panel"/>, which fills its own rect: shadow, rim, then the fill, as its
    /// first three children (later children draw above them). <paramref name="blocksPointer"/> lets the card stop
    /// presses on the scene under it.
    /// </summary>
    public static void Card(Node panel, float radius, bool blocksPointer, Color? fillColor = null)
    {
        var shadow = panel.CreateChild("Shadow");
        shadow.Add(new RectNode()).Stretched(0f, ShadowDrop, 0f, -ShadowDrop);
        shadow.Add(new Image { Color = Shadow, Rounded = radius + 2f, RaycastTarget = false });

        var rim = panel.CreateChild("Rim");
        rim.Add(new RectNode()).Stretched();
        rim.Add(new Image { Color = Rim, Rounded = radius, RaycastTarget = blocksPointer });

        var fill = panel.CreateChild("Fill");
        fill.Add(new RectNode()).Stretched(RimWidth, RimWidth, RimWidth, RimWidth);
        fill.Add(new Image { Color = fillColor ?? Fill, Rounded = radius - RimWidth, RaycastTarget = false });
    }

    public const string ClickSound = "Sounds/button_click";

    /// <summary>Plays the button click from <paramref name="source"/> on each click of <paramref name="button"/>, varied a little each time.</summary>
    /// <remarks>The source should sit on a node that outlives the click (a menu that closes on it would cut the sound off).</remarks>
    public static void Clicks(Button button, AudioSource source)
    {
        SoundField.Vary(source);
        var clip = AudioClip.Load(ClickSound);
        button.OnClick.AddListener(() => source.PlayOneShot(clip));
    }

    /// <summary>A rounded button with a centred label; returns the button (its label is the child "Label").</summary>
    public static Button Button(Node parent, string name, string label, Color color, Color ink, Vector2 size, float fontSize)
    {
        var node = parent.CreateChild(name);
        node.Add(new RectNode { Size = size, AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f) });
        node.Add(new Image { Color = color, Rounded = size.Y * 0.5f });
        var button = node.Add(new Button
        {
            HoverColor = new Color(0.92f, 0.92f, 0.92f),
            PressedColor = new Color(0.76f, 0.76f, 0.76f),
            DisabledColor = new Color(0.7f, 0.7f, 0.7f, 0.75f),
        });
        node.Add(new ButtonSpring());

        var text = node.CreateChild("Label");
        text.Add(new RectNode()).Stretched();
        text.Add(new Text { Content = label, FontSize = fontSize, Color = ink, Alignment = TextAlignment.MiddleCenter, WordWrap = false });
        return button;
    }
}
