namespace SunsideDock.Platform;

/// <summary>
/// Records the frames of a scene as the host runs them, and plays a recording back in their place. One per engine
/// (<see cref="Engine.Replay"/>); both hosts go through it, since it sits in the engine's own frame.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>A recording starts as the armed scene is built (the random numbers are seeded afresh first, so that the
/// scene's own construction draws from a known sequence) and ends as that scene is left; its first frame is the one
/// that built the scene, its last the one before the frame that replaced it.</item>
/// <item>Checksums are taken before frames, where nothing of the frame has happened yet: every
/// <see cref="InputRecording.CheckpointFrames"/> frames and once more as the scene is left.</item>
/// <item>Nothing is recorded while a playback is armed or running.</item>
/// <item>Appending a frame allocates nothing (<see cref="FrameTape"/>); the checksum callback must not either.</item>
/// </list>
/// </remarks>
public sealed class ReplayDeck
{
    private readonly Engine _engine;
    private int _recordScene = -1;
    private Func<int>? _seeds;
    private Func<ulong>? _recordSum;
    private Action<InputRecording>? _recorded;
    private int _every;
    private RecordedFrame _frame;

    internal ReplayDeck(Engine engine) => _engine = engine;

    /// <summary>The recording in progress, if any.</summary>
    public InputRecording? Recording { get; private set; }

    /// <summary>The playback armed or running, or the last one until another is armed.</summary>
    public Playback? Playback { get; private set; }

    public bool IsPlaying => Playback is { IsActive: true };

    /// <summary>
    /// Records every visit of scene <paramref name="scene"/> from now on: each starts from a seed that
    /// <paramref name="seeds"/> draws, and the whole recording goes to <paramref name="recorded"/> as the scene is left.
    /// </summary>
    public void RecordScene(int scene, Func<int> seeds, Action<InputRecording> recorded, Func<ulong>? checksum = null, int checkpointFrames = 180)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(checkpointFrames, 1);
        _recordScene = scene;
        _seeds = seeds;
        _recorded = recorded;
        _recordSum = checksum;
        _every = checkpointFrames;
    }

    /// <summary>Stops recording; a recording in progress is dropped.</summary>
    public void StopRecording()
    {
        _recordScene = -1;
        _seeds = null;
        _recorded = null;
        _recordSum = null;
        Recording = null;
    }

    /// <summary>Plays <paramref name="recording"/> into the next build of scene <paramref name="scene"/>; the caller loads it.</summary>
    public Playback PlayScene(int scene, InputRecording recording, Func<ulong>? checksum = null)
    {
        if (Playback is { IsActive: true } old) old.Leave();
        Recording = null;
        Playback = new Playback(recording, scene, checksum);
        return Playback;
    }

    /// <summary>Forgets the playback (after it has ended, or to drop an armed one).</summary>
    public void ClearPlayback()
    {
        if (Playback is { IsActive: true } p) p.Leave();
        Playback = null;
    }

    internal int BeginTick(in InputFrame live) => Playback is { } p ? p.BeginTick(live) : 1;

    internal bool BeforeFrame()
    {
        if (Playback is { State: PlaybackState.Playing } p) return p.BeforeFrame(_engine);
        if (Recording is { } r && r.Frames.Count > 0 && r.Frames.Count % r.CheckpointFrames == 0)
            r.Checkpoints.Add(new Checkpoint(r.Frames.Count, _recordSum?.Invoke() ?? 0));
        return true;
    }

    internal void SceneLeaving(int number)
    {
        if (Recording is { } r && number == _recordScene)
        {
            if (r.Checkpoints.Count == 0 || r.Checkpoints[^1].Frame != r.Frames.Count)
                r.Checkpoints.Add(new Checkpoint(r.Frames.Count, _recordSum?.Invoke() ?? 0));
            r.Complete = true;
            Recording = null;
            try
            {
                _recorded?.Invoke(r);
            }
            catch (Exception e)
            {
                _engine.ReportError(null, e);
            }
        }
        if (Playback is { } p && number == p.Scene && p.State is PlaybackState.Playing or PlaybackState.Left) p.SceneLeft();
    }

    internal void SceneBuilding(int number)
    {
        if (Playback is { State: PlaybackState.Waiting } p && number == p.Scene)
        {
            p.Begin(_engine);
            return;
        }
        if (IsPlaying || number != _recordScene || _seeds is null) return;
        int seed = _seeds();
        var start = new ReplayStart(seed, _engine.Clock.Scale, _engine.PhysicsCarry, _engine.Input.PreviousPointerHeld, _engine.Input.PreviousKeysHeld,
            _engine.Input.PreviousAway);
        _engine.Random.Reseed(seed);
        Recording = new InputRecording(start, _every);
    }

    internal void Feed(ref float realDelta, ref InputFrame input)
    {
        if (Playback is { } p && p.State is PlaybackState.Playing or PlaybackState.Left)
        {
            p.Feed(_engine, ref realDelta, ref input);
            return;
        }
        if (Recording is not { } r) return;
        _frame.RealDelta = realDelta;
        _frame.ScreenSize = _engine.ScreenSize;
        _frame.Input = input;
        r.Frames.Append(_frame);
    }
}
