using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Camera shortcuts to the <see cref="Crossveil"/> on the camera's node. Note the argument order: these take the
/// transition type before the delay, the component takes the delay first.
/// </summary>
/// <remarks>
/// A camera without a <see cref="Crossveil"/> has nothing to fade: the actions run at once (play, then complete),
/// so a scene change waiting on the completion still happens.
/// </remarks>
public static class CrossveilExtensions
{
    public static void TransitionOut(this Camera camera, float duration, TransitionType transitionType, float delay = 0f,
        Action? doOnComplete = null, Action? doOnPlay = null)
    {
        if (Veil(camera) is { } veil) veil.FadeOut(duration, delay, transitionType, doOnComplete, doOnPlay);
        else RunAtOnce(doOnComplete, doOnPlay);
    }

    public static void TransitionIn(this Camera camera, float duration, TransitionType transitionType, float delay = 0f,
        Action? doOnComplete = null, Action? doOnPlay = null)
    {
        if (Veil(camera) is { } veil) veil.FadeIn(duration, delay, transitionType, doOnComplete, doOnPlay);
        else RunAtOnce(doOnComplete, doOnPlay);
    }

    /// <summary>Sets the cover to <paramref name="amount"/>, clamped to 0..1.</summary>
    public static void SetTransitionAmount(this Camera camera, float amount) => Veil(camera)?.SetFadeAmount(amount);

    private static Crossveil? Veil(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.HasNode ? camera.Node.GetComponent<Crossveil>() : null;
    }

    private static void RunAtOnce(Action? doOnComplete, Action? doOnPlay)
    {
        Log.Info("No Crossveil on the camera; the transition is skipped");
        doOnPlay?.Invoke();
        doOnComplete?.Invoke();
    }
}
