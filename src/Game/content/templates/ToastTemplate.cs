using System.Numerics;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The toast popup: a slim rounded card with a coin badge and a one- or two-line message that leaves by itself.
/// Child 0 of the root is the panel that scales in; the whole toast fades out at full size. The message label is
/// the first text in the popup.
/// It lets presses through to the scene, so a toast over the field never gets in the way of a drag.
/// </summary>
public static class ToastTemplate
{
    /// <summary>Reference pixels of the card; its root pins its top-right corner to the parent's point.</summary>
    public static readonly Vector2 Size = new(440f, 112f);

    public const float MessageFontSize = 34f;
    public const float MinMessageFontSize = 22f;

    /// <summary>The small second line some toasts carry (what a shipment was made of).</summary>
    public const float NoteFontSize = 24f;
    public const float NoteHeight = 38f;
    public static readonly Color NoteInk = new(0.74f, 0.82f, 0.96f);

    public static readonly Template Template = new("Toast", Build);

    private static void Build(Node root)
    {
        root.Add(new RectNode()).Anchored(new Vector2(1f, 0f), Size);
        root.Add(new AudioSource { Clip = AudioClip.Load("Sounds/toast_chime"), PlayOnEnable = true });
        var toast = root.Add(new Toast { NoteHeight = NoteHeight });

        var panel = root.CreateChild("Panel");
        panel.Active = false; // the show routine makes it active as it scales it in
        panel.Add(new RectNode()).Stretched();
        panel.Add(new AnimatedPanel());
        PopupLook.Card(panel, radius: 36f, blocksPointer: false);

        var message = panel.CreateChild("Message");
        toast.MessageRect = message.Add(new RectNode()).Stretched(100f, 10f, 24f, 10f);
        message.Add(new Text
        {
            FontSize = MessageFontSize,
            Color = PopupLook.Ink,
            Alignment = TextAlignment.MiddleLeft,
            BestFit = true,
            MinFontSize = MinMessageFontSize,
        });
        message.Add(new DialogText());

        // After the message, so the message stays the first label in the popup.
        var note = panel.CreateChild("Note");
        note.Add(new RectNode { AnchorMin = new(0f, 1f), AnchorMax = new(1f, 1f), Pivot = new(0.5f, 1f), Size = new(-124f, NoteHeight) })
            .Node.LocalPosition = new Vector3(38f, -10f, 0f);
        toast.Note = note.Add(new Text
        {
            FontSize = NoteFontSize,
            Color = NoteInk,
            Alignment = TextAlignment.MiddleLeft,
            WordWrap = false,
            BestFit = true,
            MinFontSize = 16f,
            RichText = false,
        });
        note.Active = false;

        var badge = panel.CreateChild("Badge");
        badge.Add(new RectNode { AnchorMin = new(0f, 0.5f), AnchorMax = new(0f, 0.5f), Pivot = new(0f, 0.5f), Size = new(68f, 68f) })
            .Node.LocalPosition = new Vector3(22f, 0f, 0f);
        badge.Add(new Image { Color = PopupLook.Gold, Rounded = 34f, RaycastTarget = false });
        var sign = badge.CreateChild("Sign");
        sign.Add(new RectNode()).Stretched();
        sign.Add(new Text { Content = "$", FontSize = 44f, Color = PopupLook.DarkInk, Alignment = TextAlignment.MiddleCenter, WordWrap = false });
    }
}
