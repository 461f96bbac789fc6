using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// A soft tuck as a crate is picked up and a breath as it is let go, heard where the crate is: the hand's half of
/// a drag, which otherwise made no sound until the crate met something.
/// </summary>
/// <remarks>
/// Follows <see cref="DragFeedback.Dragged"/> late in the frame and only plays: it changes nothing of the crate.
/// A crate that ends its drag by going into a hold, or by falling apart, has its own sound, so it gets no release
/// sound on top. Nothing is allocated.
/// </remarks>
public sealed class GrabSounds : Component
{
    public DragFeedback? Drag;
    public AudioSource? Grab;
    public AudioSource? Release;

    private Node? _held;

    /// <summary>How many pick-ups and let-gos it has sounded.</summary>
    public int Grabs { get; private set; }
    public int Releases { get; private set; }

    protected override void OnLateFrame()
    {
        var now = Drag?.Dragged;
        if (ReferenceEquals(now, _held)) return;
        if (_held is { } was && !was.IsGone && was.GetComponentInParent<Box>() is { IsStowed: false, IsBreaking: false } && Release is { } release)
        {
            Releases++;
            release.PlayOneShotAt(release.Clip, was.Position);
        }
        if (now is not null && Grab is { } grab)
        {
            Grabs++;
            grab.PlayOneShotAt(grab.Clip, now.Position);
        }
        _held = now;
    }
}
