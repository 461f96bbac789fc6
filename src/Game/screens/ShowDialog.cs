using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// Puts every message box on the screen: a <see cref="Events.OnDialogRequest"/> spawns a dialog or a toast,
/// scales its panel in, and later scales it out and removes it. Each popup raises
/// <see cref="Events.OnDialogStateChanged"/> with true once it has appeared and false once it has gone.
/// </summary>
/// <remarks>
/// A popup template is a root whose child 0 is the animated panel; the first text label in the popup (root first,
/// then its descendants depth first) receives the message. Dialogs stay until confirmed (<see cref="DialogCanvas"/>);
/// toasts leave by themselves 2 s after they have appeared, fading out (a toast template with a <see cref="Toast"/>
/// on its root runs its own timeline and comes from the scene's pool). All times are game seconds.
/// </remarks>
public sealed class ShowDialog : Component
{
    /// <summary>Game seconds of the panel's scale in and of its scale out.</summary>
    public const float AnimationSeconds = 1f;

    /// <summary>Game seconds a toast stays up after it has appeared.</summary>
    public const float ToastSeconds = 2f;

    /// <summary>Template of the dialog popup; its root carries a <see cref="Screens.DialogCanvas"/>.</summary>
    public Template? DialogCanvas;

    public Template? ToastPanel;

    /// <summary>Parent of new dialogs; this component's own node when not set.</summary>
    public Node? DialogPopups;

    /// <summary>Parent of new toasts; this component's own node when not set.</summary>
    public Node? ToastPopups;

    private readonly Subscriptions _listening = new();

    public ShowDialog() => _listening.On<Events.DialogShow>(h => Events.OnDialogShow += h, h => Events.OnDialogShow -= h, Show);

    // Subscribed as the scene is built rather than at the first frame, so that a request raised by another
    // component's first frame in the same pass still finds the presenter.
    protected override void OnCreated()
    {
        _listening.Attach();
        // Toasts come from the scene's pool: a few are built with the scene, as many as are up at once in busy play.
        if (ToastPanel is { } toast) Scenes.Active.Pool(toast).Prewarm(PooledToasts);
    }

    /// <summary>Toasts built with the scene.</summary>
    public const int PooledToasts = 3;

    protected override void OnDestroyed() => _listening.Detach();

    /// <summary>Shows <paramref name="message"/> in a popup of the given kind; any other kind shows nothing.</summary>
    public void OnDialogRequest(string message, Events.DialogTypes dialogType) => Show(new DialogMessage(message), dialogType);

    private void Show(in DialogMessage message, Events.DialogTypes dialogType)
    {
        if (!IsActiveAndEnabled) return;
        Node popup;
        switch (dialogType)
        {
            case Events.DialogTypes.Toast:
                if (ToastPanel is null) return;
                popup = Scenes.Active.Pool(ToastPanel).Take(ToastPopups ?? Node);
                if (popup.GetComponent<Toast>() is { } toast)
                {
                    if (popup.GetComponentInChildren<Text>(includeInactive: true) is { } text) Write(text, message);
                    toast.SetNote(message.Note.Span);
                    toast.Show();
                    return;
                }
                break;
            case Events.DialogTypes.Dialog:
                if (DialogCanvas is null) return;
                // A dialog keeps the template's placement in world terms, whatever its parent's transform.
                popup = DialogCanvas.Build();
                popup.SetParent(DialogPopups ?? Node, keepWorldTransform: true);
                break;
            default:
                return;
        }
        if (popup.GetComponentInChildren<Text>(includeInactive: true) is { } label) Write(label, message);
        StartRoutine(ShowDialogTimeline(popup, dialogType));
    }

    private static void Write(Text label, in DialogMessage message)
    {
        if (message.HasNumber) label.SetNumber(message.Prefix, message.Number, message.Suffix);
        else label.Content = message.ToString();
    }

    private IEnumerator<Wait> ShowDialogTimeline(Node popup, Events.DialogTypes dialogType)
    {
        if (popup.ChildCount > 0)
        {
            var panel = popup.GetChild(0);
            panel.SetActive(true);
            panel.LocalScale = Vector3.Zero;
            panel.TweenScale(1f, AnimationSeconds).SetEase(Ease.OutBounce);
        }
        yield return Wait.Seconds(AnimationSeconds);

        // A popup removed from outside during its first second has already gone; it never "appears".
        if (popup.IsGone) yield break;
        Events.InvokeOnDialogStateChanged(true);
        if (dialogType != Events.DialogTypes.Toast) yield break;

        yield return Wait.Seconds(ToastSeconds);
        if (!popup.IsGone) StartRoutine(HideDialogTimeline(popup));
    }

    /// <summary>
    /// Scales the popup's panel out, then destroys the popup and raises the false edge in the same step, so it
    /// completes even when it runs on a component of the popup it removes. A popup that some other hide removed
    /// meanwhile raises no second edge.
    /// </summary>
    public IEnumerator<Wait> HideDialogTimeline(Node popup) => Hide(popup);

    /// <summary>Share of <see cref="AnimationSeconds"/> in which a closing panel shrinks to nothing.</summary>
    public const float ScaleOutShare = 1f / 2.75f;

    internal static IEnumerator<Wait> Hide(Node popup)
    {
        if (popup.ChildCount > 0)
        {
            var panel = popup.GetChild(0);
            panel.LocalScale = Vector3.One;
            // An out-bounce towards zero rebounds off it: the emptied panel would come back twice, a quarter and
            // then a sixteenth of its size, a small copy of the box left hanging where it was. The panel falls
            // along the bounce's first drop (a quadratic over its first 1/2.75 of the second) and then stays
            // gone; the popup keeps its place until the full second is over.
            panel.TweenScale(0f, AnimationSeconds * ScaleOutShare).SetEase(Ease.InQuad);
        }
        yield return Wait.Seconds(AnimationSeconds);
        if (popup.IsGone) yield break;
        Spawner.Release(popup);
        Events.InvokeOnDialogStateChanged(false);
    }
}
