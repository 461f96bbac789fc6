using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The root of a dialog popup: confirmed by its button or the Return key; in the level scene it slows the game
/// behind it from 1 s after it appeared until it is confirmed.
/// </summary>
/// <remarks>
/// With several dialogs up at once, Return confirms the oldest one still waiting (the top of the stack, the one
/// read first), and the game stays slowed until the last dialog that slowed it has been confirmed or has gone.
/// A dialog that goes away unconfirmed (its scene ends, the HUD is put away) gives the speed back the same way,
/// so a slow-down never outlives its dialog.
/// </remarks>
public sealed class DialogCanvas : Component
{
    /// <summary>Game seconds a dialog is up before the game slows behind it.</summary>
    public const float SlowDelaySeconds = 1f;

    /// <summary>The confirm button; its click is bound to <see cref="Complete"/>.</summary>
    public Button? Interactive;

    /// <summary>The HUD among the popup's ancestors; none outside the level scene.</summary>
    private GUIManagerGame? _guiManager;

    /// <summary>True from the dialog's start until it is confirmed.</summary>
    private bool _active;

    /// <summary>This dialog has slowed the game and not yet given the speed back.</summary>
    private bool _slowing;

    private bool _confirmed;

    /// <summary>The frame in which Return confirmed this dialog; that key press is spent on it.</summary>
    private long _returnFrame = -1;

    protected override void OnEnabled()
    {
        Log.Info("Initializing Dialog");
        _active = true;
        _guiManager = GetComponentInParent<GUIManagerGame>();
        StartRoutine(SlowSetTimeline());
    }

    private IEnumerator<Wait> SlowSetTimeline()
    {
        yield return Wait.Seconds(SlowDelaySeconds);
        if (!_active || _guiManager is null) yield break;
        _slowing = true;
        _guiManager.PauseBackground();
    }

    protected override void OnFrame()
    {
        if (CanConfirm && Input.KeyDown(Key.Return) && IsOldestWaiting())
        {
            _returnFrame = GameTime.Frame;
            Complete();
        }
    }

    /// <summary>Whether the button (or Return) can still confirm this dialog.</summary>
    private bool CanConfirm => Interactive is null ? !_confirmed : Interactive.Enabled && Interactive.Interactable;

    /// <summary>Confirms the dialog: full speed again, the button disabled, the popup scaled out and removed.</summary>
    public void Complete()
    {
        if (_confirmed) return;
        _confirmed = true;
        _active = false;
        GiveBackSpeed();
        if (Interactive is not null) Interactive.Interactable = false;

        var presenter = GetComponentInParent<ShowDialog>();
        StartRoutine(presenter is not null ? presenter.HideDialogTimeline(Node) : ShowDialog.Hide(Node));
    }

    protected override void OnDisabled()
    {
        if (_slowing) GiveBackSpeed();
    }

    private void GiveBackSpeed()
    {
        _slowing = false;
        if (_guiManager is null) return;
        // Another dialog still holding the slow-down keeps it; the last one to let go restores the speed.
        if (AnotherDialogSlowing()) return;
        _guiManager.ResumeBackground();
    }

    private bool AnotherDialogSlowing()
    {
        if (Node.Parent is not { } stack) return false;
        var siblings = stack.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var other = siblings[i];
            if (other == Node || !other.ActiveInScene || other.IsGone) continue;
            if (other.GetComponent<DialogCanvas>() is { _slowing: true }) return true;
        }
        return false;
    }

    /// <summary>Whether any dialog under <paramref name="stack"/> still waits for the player.</summary>
    public static bool AnyWaiting(Node? stack) => Oldest(stack) is not null;

    private static DialogCanvas? Oldest(Node? stack)
    {
        if (stack is null) return null;
        var popups = stack.Children;
        for (int i = 0; i < popups.Count; i++)
        {
            var popup = popups[i];
            if (!popup.ActiveInScene || popup.IsGone) continue;
            if (popup.GetComponent<DialogCanvas>() is { IsActiveAndEnabled: true, CanConfirm: true } dialog) return dialog;
        }
        return null;
    }

    /// <summary>
    /// Confirms the oldest dialog under <paramref name="stack"/> that still waits for the player, as its button would;
    /// false when none waits. For screens where Esc puts the top message away.
    /// </summary>
    public static bool ConfirmOldest(Node? stack)
    {
        if (Oldest(stack) is not { } dialog) return false;
        dialog.Complete();
        return true;
    }

    /// <summary>No earlier dialog in the same stack is still waiting for the player.</summary>
    private bool IsOldestWaiting()
    {
        if (Node.Parent is not { } stack) return true;
        var siblings = stack.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var other = siblings[i];
            if (other == Node) return true;
            if (!other.ActiveInScene || other.IsGone) continue;
            if (other.GetComponent<DialogCanvas>() is not { IsActiveAndEnabled: true } dialog) continue;
            if (dialog.CanConfirm || dialog._returnFrame == GameTime.Frame) return false;
        }
        return true;
    }
}
