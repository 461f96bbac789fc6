using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Scripting;

/// <summary>
/// Shows popups the way the level's popups report them: one at a time in request order, <c>OnDialogStateChanged(true)</c>
/// once one has appeared, <c>false</c> once it has gone. A dialog stays until <see cref="Confirm"/>; a toast goes by
/// itself. Its own animation runs on real time, as a popup's does while the game is slowed.
/// </summary>
internal sealed class DialogStandIn : Component
{
    public const float AppearSeconds = 0.25f;
    public const float HideSeconds = 0.25f;
    public const float ToastSeconds = 2f;

    private enum Phase { Idle, Appearing, Up, Hiding }

    private readonly Queue<(string Message, Events.DialogTypes Type)> _queue = new();
    private Phase _phase;
    private float _clock;
    private Events.DialogTypes _type;

    public string? Showing { get; private set; }

    protected override void OnFirstFrame() => Events.OnDialogRequest += Request;

    protected override void OnDestroyed() => Events.OnDialogRequest -= Request;

    private void Request(string message, Events.DialogTypes type) => _queue.Enqueue((message, type));

    /// <summary>The player's OK on the dialog that is up; ignored while none is.</summary>
    public void Confirm()
    {
        if (_phase == Phase.Up && _type == Events.DialogTypes.Dialog) Hide();
    }

    private void Hide()
    {
        _phase = Phase.Hiding;
        _clock = 0f;
    }

    protected override void OnFrame()
    {
        _clock += GameTime.UnscaledDelta;
        switch (_phase)
        {
            case Phase.Idle when _queue.Count > 0:
                (Showing, _type) = _queue.Dequeue();
                _phase = Phase.Appearing;
                _clock = 0f;
                break;
            case Phase.Appearing when _clock >= AppearSeconds:
                _phase = Phase.Up;
                _clock = 0f;
                Events.InvokeOnDialogStateChanged(true);
                break;
            case Phase.Up when _type == Events.DialogTypes.Toast && _clock >= ToastSeconds:
                Hide();
                break;
            case Phase.Hiding when _clock >= HideSeconds:
                _phase = Phase.Idle;
                Showing = null;
                Events.InvokeOnDialogStateChanged(false);
                break;
        }
    }
}
