using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Makes an element land with a punch each time it is shown: it appears a size too big and snaps back to its own
/// size with a little overshoot, with a thump.
/// </summary>
/// <remarks>
/// Game time, like every tween of the game; the screens that use it run at full speed. Elements that share a sound
/// source each give their thump a pitch of its own through <see cref="Pitch"/>, so a run of lines climbs.
/// </remarks>
public sealed class PunchIn : Component
{
    /// <summary>Scale at the moment it appears, and seconds to settle.</summary>
    public float From = 1.6f;
    public float Seconds = 0.4f;

    public AudioSource? Sound;
    public float Pitch = 1f;
    public float Volume = 1f;

    /// <summary>How far the thump pans at the screen's edges: it is heard where the element lands, gently.</summary>
    public const float PanWidth = 0.4f;

    /// <summary>
    /// Set for an element that is in place as its screen is built and hidden by the screen before anything is
    /// drawn: that first showing is not a landing.
    /// </summary>
    public bool HiddenAtStart;

    /// <summary>
    /// Game seconds it waits, out of sight, before it lands: elements shown together (the medals) land one after
    /// another, each heard on its own instead of as one thump stacked several deep.
    /// </summary>
    public float Delay;

    private bool _skipped;

    protected override void OnEnabled()
    {
        if (HiddenAtStart && !_skipped)
        {
            _skipped = true;
            return;
        }
        Node.KillTweens();
        if (Delay > 0f)
        {
            Node.LocalScale = Vector3.Zero;
            StartRoutine(LandLater());
            return;
        }
        Land();
    }

    private IEnumerator<Wait> LandLater()
    {
        yield return Wait.Seconds(Delay);
        Land();
    }

    private void Land()
    {
        // Where it lands at its own size, before the oversized start moves its centre.
        Node.LocalScale = Vector3.One;
        float pan = ScreenPan();
        Node.LocalScale = new Vector3(From, From, 1f);
        Node.TweenScale(Vector3.One, Seconds).SetEase(Ease.OutBack);
        // Its own pitch on the shared source: elements that land close together must not retune each other's tails.
        Sound?.PlayOneShotPanned(Sound.Clip, pan, Volume, Pitch);
    }

    private float ScreenPan()
    {
        var screen = Input.ScreenSize;
        if (GetComponent<RectNode>()?.ScreenRect is not { IsEmpty: false } rect || screen.X <= 0f) return 0f;
        return Math.Clamp(rect.Center.X / screen.X * 2f - 1f, -1f, 1f) * PanWidth;
    }
}
