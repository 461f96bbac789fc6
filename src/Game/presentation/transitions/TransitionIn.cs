using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// The scene's own transition driver, on its main camera beside a <see cref="Crossveil"/>: it reveals the scene when
/// the scene starts and covers it before the event hub changes scenes.
/// </summary>
/// <remarks>
/// The reveal starts the first time the component is enabled, which is right after the scene (or the camera) has
/// been built; its sound sources belong on the camera node ahead of this component so they are live by then.
/// A scene change asked for while the reveal still runs is not lost: the cover starts as soon as the reveal has
/// ended. A second request while the cover runs is dropped (the scene is already on its way out).
/// </remarks>
public sealed class TransitionIn : Component, ISceneExitTransition
{
    /// <summary>Game seconds of each fade.</summary>
    public float Duration = 1f;
    public TransitionType TransitionTypeIn = TransitionType.HEXAGONS_TOPTOBOTTOM;
    public TransitionType TransitionTypeOut = TransitionType.HEXAGONS_BOTTOMTOTOP;
    public AudioSource? SFXFadeIn;
    public AudioSource? SFXFadeOut;

    private Camera? _cam;
    private Crossveil? _veil;
    private bool _started;
    private bool _leaving;
    private Action? _pendingExit;

    private static readonly Action Nothing = static () => { };

    /// <summary>True from an accepted cover until the next reveal.</summary>
    public bool IsLeaving => _leaving;

    protected override void OnCreated()
    {
        _cam = GetComponent<Camera>();
        _veil = GetComponent<Crossveil>();
    }

    protected override void OnEnabled()
    {
        if (_started) return;
        _started = true;
        FadeIn(null);
    }

    protected override void OnFrame()
    {
        if (_pendingExit is { } exit && _veil is not { IsTransitioning: true })
        {
            _pendingExit = null;
            FadeOut(exit);
        }
    }

    /// <summary>Plays the reveal sound and reveals the scene; <paramref name="ActionResult"/> runs when it is shown.</summary>
    public void FadeIn(Action? ActionResult)
    {
        if (_cam is null)
        {
            ActionResult?.Invoke();
            return;
        }
        _leaving = false;
        SFXFadeIn?.Play();
        _cam.TransitionIn(Duration, TransitionTypeIn, 0f, ActionResult, null);
    }

    /// <summary>Plays the cover sound and covers the scene; <paramref name="ActionResult"/> runs when it is fully covered.</summary>
    public void FadeOut(Action? ActionResult)
    {
        if (_cam is null)
        {
            ActionResult?.Invoke();
            return;
        }
        if (_veil is { IsTransitioning: true })
        {
            if (!_leaving) _pendingExit ??= ActionResult ?? Nothing;
            return;
        }
        _leaving = true;
        SFXFadeOut?.Play();
        _cam.TransitionOut(Duration, TransitionTypeOut, 0f, ActionResult, null);
    }
}
