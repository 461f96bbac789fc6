using System.Numerics;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The dialog popup: a rounded card with the message and an OK button, confirmed by the button or Return.
/// Child 0 of the root is the panel that scales in and out; the message label is the first text in the popup.
/// </summary>
public static class DialogTemplate
{
    /// <summary>Reference pixels of the card.</summary>
    public static readonly Vector2 Size = new(940f, 320f);

    public const float MessageFontSize = 44f;
    public const float MinMessageFontSize = 28f;
    public const float ButtonFontSize = 42f;
    public static readonly Vector2 ButtonSize = new(260f, 86f);

    public static readonly Template Template = new("Dialog", Build);

    private static void Build(Node root)
    {
        root.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), Size);
        var dialog = root.Add(new DialogCanvas());
        var sound = root.Add(new AudioSource { Clip = AudioClip.Load("Sounds/dialog_pop"), PlayOnEnable = true });

        var panel = root.CreateChild("Panel");
        panel.Active = false; // the show routine makes it active as it scales it in
        panel.Add(new RectNode()).Stretched();
        panel.Add(new AnimatedPanel());
        PopupLook.Card(panel, radius: 44f, blocksPointer: true);

        var message = panel.CreateChild("Message");
        message.Add(new RectNode()).Stretched(56f, 30f, 56f, 136f);
        message.Add(new Text
        {
            FontSize = MessageFontSize,
            Color = PopupLook.Ink,
            Alignment = TextAlignment.MiddleCenter,
            BestFit = true,
            MinFontSize = MinMessageFontSize,
        });
        message.Add(new DialogText());

        var ok = PopupLook.Button(panel, "OK", "OK", PopupLook.Sunny, PopupLook.DarkInk, ButtonSize, ButtonFontSize);
        var rect = ok.Node.GetComponent<RectNode>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        ok.Node.LocalPosition = new Vector3(0f, -32f, 0f);
        PopupLook.Clicks(ok, sound);
        ok.OnClick.AddListener(dialog.Complete);
        dialog.Interactive = ok;

        // The button pops up to full size just after the card has bounced in.
        ok.Node.LocalScale = new Vector3(0.8f);
        ok.Node.Add(new AutoScaleWidget { Speed = 0.6f, Delay = 0.7f, TargetSize = Vector3.One, TweenType = Ease.OutBack });

        var label = ok.Node.Find("Label")!;
        var highlight = label.Add(new TextHighlight
        {
            NormalColor = PopupLook.DarkInk,
            HighlightColor = new Color(0.45f, 0.2f, 0.02f),
            PressedColor = new Color(0.25f, 0.1f, 0.0f),
        });
        var pointer = ok.Node.Add(new WidgetPointerEvents { Target = ok });
        pointer.OnPointerEnter.AddListener(highlight.HighlightText);
        pointer.OnPointerExit.AddListener(highlight.UnhighlightText);
        pointer.OnPointerDown.AddListener(highlight.Click);
        pointer.OnPointerUp.AddListener(highlight.Release);
    }
}
