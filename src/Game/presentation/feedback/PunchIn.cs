using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Makes an element land with a punch each time it is shown: it appears a size too big and snaps back to its own
/// size with a little overshoot, with a thump.
/// </summary>
/// <remarks>
/// Game time, like every tween of the game; the screens that use it run at full speed. A sound source shared by
/// several elements gets a rising pitch through <see cref="Pitch"/>, so a run of lines climbs.
/// </remarks>
public sealed class PunchIn : Component
{
    /// <summary>Scale at the moment it appears, and seconds to settle.</summary>
    public float From = 1.6f;
    public float Seconds = 0.4f;

    public AudioSource? Sound;
    public float Pitch = 1f;
    public float Volume = 1f;

    /// <summary>
    /// Set for an element that is in place as its screen is built and hidden by the screen before anything is
    /// drawn: that first showing is not a landing.
    /// </summary>
    public bool HiddenAtStart;

    private bool _skipped;

    protected override void OnEnabled()
    {
        if (HiddenAtStart && !_skipped)
        {
            _skipped = true;
            return;
        }
        Node.KillTweens();
        Node.LocalScale = new Vector3(From, From, 1f);
        Node.TweenScale(Vector3.One, Seconds).SetEase(Ease.OutBack);
        if (Sound is { } sound)
        {
            sound.Pitch = Pitch;
            sound.PlayOneShot(sound.Clip, Volume);
        }
    }
}
