namespace SunsideDock.Platform;

public enum PlaybackState
{
    /// <summary>Armed: the recorded scene has not been built yet.</summary>
    Waiting,
    Playing,
    /// <summary>The recorded scene was left at the frame it was left in the recording, in the same state.</summary>
    Finished,
    /// <summary>A checksum or the end differed; the frames stopped at <see cref="Playback.DivergedAt"/>.</summary>
    Diverged,
    /// <summary>The viewer left before the end.</summary>
    Left,
}
