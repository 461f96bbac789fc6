namespace SunsideDock.Platform;

/// <summary>
/// One recording being played into the engine: where it is, its speed and pause, and how it ended. Made by
/// <see cref="ReplayDeck.PlayScene"/>.
/// </summary>
/// <remarks>
/// While it plays, the live input is ignored except for the viewer's keys, read before each host frame: Esc asks to
/// leave (<see cref="LeaveRequested"/>; the owner decides where to), Space pauses and resumes, 1, 2 and 4 set the
/// speed (that many recorded frames per host frame, only the last one drawn). Paused or stopped at a difference,
/// the host's frames only draw.
/// </remarks>
public sealed class Playback
{
    private int _nextCheckpoint;
    private ulong _liveHeld;

    internal Playback(InputRecording recording, int scene, Func<ulong>? checksum)
    {
        Recording = recording;
        Scene = scene;
        Checksum = checksum;
    }

    public InputRecording Recording { get; }

    /// <summary>The scene number the recording was made in.</summary>
    public int Scene { get; }

    internal Func<ulong>? Checksum { get; }

    public PlaybackState State { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>Recorded frames run per host frame: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>Recorded frames fed so far.</summary>
    public int Position { get; private set; }

    public int Count => Recording.Frames.Count;

    /// <summary>0 at the start, 1 when every frame has been fed.</summary>
    public float Progress => Count == 0 ? 1f : Position / (float)Count;

    /// <summary>The frame before which the state first differed; -1 while none has.</summary>
    public int DivergedAt { get; private set; } = -1;

    /// <summary>What differed, in a few words; null while nothing has.</summary>
    public string? Problem { get; private set; }

    /// <summary>The state, the pause or the speed changed. Runs on the engine's thread, between or inside frames.</summary>
    public Action<Playback>? Changed;

    /// <summary>The viewer pressed Esc. Without a handler the playback simply stops.</summary>
    public Action<Playback>? LeaveRequested;

    public bool IsActive => State is PlaybackState.Waiting or PlaybackState.Playing;

    /// <summary>
    /// The watching window has been left (it had the focus and lost it, or it is minimised): the replay holds where
    /// it is, as a game pauses when its window is left, and goes on by itself when the window comes back. A window
    /// that never had the focus (a second screen, a headless display) plays on. The recorded run's own focus still
    /// drives the level; this only stops feeding frames. Apart from <see cref="Paused"/>, the viewer's own choice.
    /// </summary>
    public bool HeldAway { get; private set; }

    private bool _liveFocusSeen;

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Changed?.Invoke(this);
    }

    public void SetSpeed(int speed)
    {
        speed = speed >= 4 ? 4 : speed >= 2 ? 2 : 1;
        if (Speed == speed) return;
        Speed = speed;
        Changed?.Invoke(this);
    }

    /// <summary>Stops feeding recorded frames; until the scene is left its frames run with no input.</summary>
    public void Leave() => SetState(PlaybackState.Left);

    /// <summary>Host frames to run now: the speed while playing, 0 to only draw (paused, or stopped at a difference), 1 otherwise.</summary>
    internal int BeginTick(in InputFrame live)
    {
        ulong down = live.KeysPressed | (live.KeysHeld & ~_liveHeld);
        _liveHeld = live.KeysHeld;
        if (State is not (PlaybackState.Playing or PlaybackState.Diverged)) return 1;
        if ((down & InputFrame.Bit(Key.Escape)) != 0)
        {
            if (LeaveRequested is { } leave) leave(this);
            else Leave();
            return State == PlaybackState.Diverged ? 0 : 1;
        }
        if (State == PlaybackState.Diverged) return 0;
        if (!live.WindowUnfocused) _liveFocusSeen = true;
        bool away = live.WindowMinimised || (live.WindowUnfocused && _liveFocusSeen);
        if (away != HeldAway)
        {
            HeldAway = away;
            Changed?.Invoke(this);
        }
        if (away) return 0;
        if ((down & InputFrame.Bit(Key.Space)) != 0) SetPaused(!Paused);
        if ((down & InputFrame.Bit(Key.Digit1)) != 0) SetSpeed(1);
        if ((down & InputFrame.Bit(Key.Digit2)) != 0) SetSpeed(2);
        if ((down & InputFrame.Bit(Key.Digit4)) != 0) SetSpeed(4);
        return Paused ? 0 : Speed;
    }

    internal void Begin(Engine engine)
    {
        var s = Recording.Start;
        engine.Random.Reseed(s.Seed);
        engine.Clock.Scale = s.TimeScale;
        engine.PhysicsCarry = s.PhysicsCarry;
        engine.Input.SetPrevious(s.PointerHeld, s.KeysHeld);
        // The watching window's own focus, live until now, would make an edge the recorded run never had (a run
        // recorded unfocused, watched focused, "lost" the focus at its first frame and paused). A recording that
        // does not say how the focus stood before its first frame counts it as on that frame, which misreads only
        // a run that lost the focus exactly as it began.
        if (s.AwayBefore is bool away) engine.Input.SetPreviousAway(away);
        else if (Recording.Frames.Count > 0)
        {
            ref readonly var first = ref Recording.Frames[0];
            engine.Input.SetPreviousAway(first.Input.WindowUnfocused || first.Input.WindowMinimised);
        }
        Position = 0;
        _nextCheckpoint = 0;
        SetState(PlaybackState.Playing);
    }

    /// <summary>Before a frame: compares the state with the checkpoint taken before the same frame. False stops the frame.</summary>
    internal bool BeforeFrame(Engine engine)
    {
        if (State != PlaybackState.Playing) return true;
        var points = Recording.Checkpoints;
        while (_nextCheckpoint < points.Count && points[_nextCheckpoint].Frame < Position) _nextCheckpoint++;
        if (_nextCheckpoint < points.Count && points[_nextCheckpoint].Frame == Position && Checksum is { } sum)
        {
            ulong now = sum();
            if (now != points[_nextCheckpoint].Sum)
            {
                Diverge(Position == Count ? "the run ended in a different state" : "the state differs");
                return false;
            }
        }
        if (Position < Count) return true;
        if (!Recording.Complete)
        {
            SetState(PlaybackState.Finished);
            return true;
        }
        if (engine.PendingScene < 0 || engine.PendingScene == Scene)
        {
            Diverge("the run did not end where it ended when it was recorded");
            return false;
        }
        return true;
    }

    internal void Feed(Engine engine, ref float realDelta, ref InputFrame input)
    {
        if (State == PlaybackState.Left)
        {
            input = new InputFrame { PointerPosition = input.PointerPosition };
            return;
        }
        if (State != PlaybackState.Playing || Position >= Count) return;
        ref readonly var f = ref Recording.Frames[Position++];
        realDelta = f.RealDelta;
        input = f.Input;
        engine.ScreenSize = f.ScreenSize;
    }

    /// <summary>The recorded scene is being left.</summary>
    internal void SceneLeft()
    {
        if (State == PlaybackState.Playing)
        {
            if (Position == Count && Recording.Complete) SetState(PlaybackState.Finished);
            else Diverge("the run ended sooner than when it was recorded");
        }
        else if (State == PlaybackState.Left)
        {
            Changed?.Invoke(this);
        }
    }

    private void Diverge(string problem)
    {
        DivergedAt = Position;
        Problem = problem;
        Log.Warning($"Replay stopped at frame {Position} of {Count}: {problem}");
        SetState(PlaybackState.Diverged);
    }

    private void SetState(PlaybackState state)
    {
        if (State == state) return;
        State = state;
        Changed?.Invoke(this);
    }
}
