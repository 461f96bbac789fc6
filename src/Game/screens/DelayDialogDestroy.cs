using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>Closes the popup it sits on (its root) 5 game seconds after its first frame. It leaves the game speed alone.</summary>
public sealed class DelayDialogDestroy : Component
{
    /// <summary>Game seconds before the popup closes itself.</summary>
    public const float DelaySeconds = 5f;

    protected override void OnFirstFrame() => StartRoutine(CloseLater());

    private IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(DelaySeconds);
        var presenter = GetComponentInParent<ShowDialog>();
        StartRoutine(presenter is not null ? presenter.HideDialogTimeline(Node) : ShowDialog.Hide(Node));
    }
}
