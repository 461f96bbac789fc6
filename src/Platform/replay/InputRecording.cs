namespace SunsideDock.Platform;

/// <summary>
/// The frames of one recorded scene from its first frame to the frame before it was left, with the engine's state
/// at its start and the state checksums taken along the way.
/// </summary>
public sealed class InputRecording
{
    public InputRecording(ReplayStart start, int checkpointFrames, FrameTape? frames = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(checkpointFrames, 1);
        Start = start;
        CheckpointFrames = checkpointFrames;
        Frames = frames ?? new FrameTape();
    }

    public ReplayStart Start { get; }

    /// <summary>A checksum is taken before every frame whose index is a multiple of this (and not 0).</summary>
    public int CheckpointFrames { get; }

    public FrameTape Frames { get; }

    /// <summary>In frame order; when <see cref="Complete"/>, the last one is the state as the scene was left (at frame <see cref="FrameTape.Count"/>).</summary>
    public List<Checkpoint> Checkpoints { get; } = new(4096);

    /// <summary>The recorded scene was left, so the recording holds the whole of it.</summary>
    public bool Complete { get; internal set; }
}
