using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// A toast's own timeline: its panel scales in, it stays <see cref="ShowDialog.ToastSeconds"/>, then it fades out
/// where it stands, at full size, so its message stays readable to the end; then it goes back to its pool.
/// </summary>
/// <remarks>
/// On the toast's root; child 0 is the panel. Raises <see cref="Events.OnDialogStateChanged"/> with true once it
/// has appeared and false once it has gone, like every popup. Toasts come often (every ship that pays), so the
/// steps are delayed calls with the toast as their state and the fade a value tween: nothing is made per toast.
/// </remarks>
public sealed class Toast : Component, IPooled
{
    /// <summary>Game seconds of the fade out.</summary>
    public const float FadeSeconds = ShowDialog.AnimationSeconds;

    private readonly List<Image> _images = new(8);
    private readonly List<Text> _texts = new(4);
    private readonly List<Color> _built = new(12);
    private float _opacity = 1f;

    /// <summary>The small line under the message (design-time; optional), shown only when a note is given.</summary>
    public Text? Note;

    /// <summary>The message's rect, which gives the note its lower part while one shows.</summary>
    public RectNode? MessageRect;

    /// <summary>Reference pixels at the foot of the card the note takes from the message.</summary>
    public float NoteHeight = 40f;

    private float _messageBottom = float.NaN;

    /// <summary>Shows <paramref name="note"/> under the message, or, when empty, gives the message the whole card.</summary>
    public void SetNote(ReadOnlySpan<char> note)
    {
        if (Note is null) return;
        bool shown = !note.IsEmpty;
        if (shown) Note.SetChars(note);
        if (Note.Node.Active != shown) Note.Node.SetActive(shown);
        if (MessageRect is not { } rect) return;
        if (float.IsNaN(_messageBottom)) _messageBottom = rect.Size.Y;
        // The message's rect is stretched over the card: its height is the card's less the insets, so taking the
        // note's height off it lifts the message's foot without moving its top.
        float wanted = shown ? _messageBottom - NoteHeight : _messageBottom;
        if (rect.Size.Y == wanted) return;
        var offset = rect.Node.LocalPosition;
        float change = wanted - rect.Size.Y;
        rect.Size = new Vector2(rect.Size.X, wanted);
        rect.Node.LocalPosition = new Vector3(offset.X, offset.Y + change * rect.Pivot.Y, offset.Z);
    }

    /// <summary>1 while shown, down to 0 as it fades out.</summary>
    public float Opacity => _opacity;

    protected override void OnCreated()
    {
        Node.GetComponentsInChildren(_images, includeInactive: true);
        Node.GetComponentsInChildren(_texts, includeInactive: true);
        foreach (var image in _images) _built.Add(image.Color);
        foreach (var text in _texts) _built.Add(text.Color);
    }

    /// <summary>Scales the panel in and starts the timeline.</summary>
    public void Show()
    {
        SetOpacity(1f);
        if (Node.ChildCount > 0)
        {
            var panel = Node.GetChild(0);
            panel.SetActive(true);
            panel.LocalScale = Vector3.Zero;
            panel.TweenScale(1f, ShowDialog.AnimationSeconds).SetEase(Ease.OutBounce);
        }
        Invoke(static t => t.Appeared(), this, ShowDialog.AnimationSeconds);
    }

    private void Appeared()
    {
        Events.InvokeOnDialogStateChanged(true);
        Invoke(static t => t.FadeOut(), this, ShowDialog.ToastSeconds);
    }

    private void FadeOut()
    {
        Node.TweenValue(1f, 0f, FadeSeconds, this, static (t, a) => t.SetOpacity(a)).SetEase(Ease.InSine);
        Invoke(static t => t.Gone(), this, FadeSeconds);
    }

    private void Gone()
    {
        Spawner.Release(Node);
        Events.InvokeOnDialogStateChanged(false);
    }

    /// <summary>Every image and text of the toast at this share of its own alpha.</summary>
    public void SetOpacity(float opacity)
    {
        _opacity = opacity;
        int i = 0;
        foreach (var image in _images) image.Color = Faded(_built[i++], opacity);
        foreach (var text in _texts) text.Color = Faded(_built[i++], opacity);
    }

    private static Color Faded(Color c, float opacity) => new(c.R, c.G, c.B, c.A * opacity);

    /// <summary>Back in the pool: opaque again, panel waiting switched off for the next show.</summary>
    public void OnReturned()
    {
        CancelInvokes();
        SetOpacity(1f);
        if (Node.ChildCount > 0)
        {
            var panel = Node.GetChild(0);
            panel.SetActive(false);
            panel.LocalScale = Vector3.One;
        }
    }
}
