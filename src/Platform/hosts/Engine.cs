using System.Collections.Concurrent;
using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>Settings a host gives the engine.</summary>
public sealed class EngineOptions
{
    public required SceneCatalog Scenes { get; init; }
    public int FirstScene { get; init; }
    /// <summary>The program's name and data folder name.</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Unnamed;
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>Folder for the profile, the log and screenshots. Defaults to the per-user data folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Write log lines to the console too.</summary>
    public bool LogToConsole { get; init; } = true;
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
    public IAudioBackend? Audio { get; init; }
    public IResourceLoader? Resources { get; init; }
    /// <summary>Supplies the local date and time; the desktop passes the real clock, tests a fixed one.</summary>
    public Func<DateTime>? LocalNow { get; init; }
    /// <summary>The most physics steps one frame may catch up on.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// Owns one running game: the scene, the clocks, the frame loop and the subsystems. Hosts drive it one frame at
/// a time on one thread; the static facades (<see cref="GameTime"/>, <see cref="Scenes"/>, <see cref="Input"/> …)
/// reach the engine of the calling thread, so several engines may run side by side in tests.
/// </summary>
/// <remarks>
/// One frame: apply a requested scene change; advance game time; poll input, drain the main-thread queue and route
/// pointer presses; step physics at a fixed 1/60 s (never at speed 0) and deliver its callbacks; first frames, then
/// frame steps; routines, delayed calls and tweens; late frame steps; render; end-of-frame routines, then destroys.
/// </remarks>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly SceneCatalog _catalog;
    // Destroys and pool returns, both carried out at the end of the frame they are due.
    private readonly List<(Node Node, double Due, NodePool? Pool, int Life)> _destroys = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly int _maxPhysicsSteps;
    private int? _requestedScene;
    private float _physicsAccumulator;
    private bool _disposed;

    public Engine(EngineOptions options)
    {
        _catalog = options.Scenes;
        _maxPhysicsSteps = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        DataDirectory = options.DataDirectory ?? DataPaths.DefaultDataDirectory(options.Identity.FolderName);
        LogSink = new LogSink(DataDirectory, options.LogToConsole);
        Random = new Rng(options.Seed);
        CosmeticRandom = new Rng(unchecked(options.Seed * 31 + 7));
        ScreenSize = options.ScreenSize;
        LocalNow = options.LocalNow ?? (() => DateTime.Now);
        Clock = new FrameClock();
        Frames = new FrameList();
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Input = new InputState();
        Audio = options.Audio ?? new SilentAudioBackend();
        Mixer = new AudioMixer(Clock, CosmeticRandom);
        Resources = options.Resources ?? new FileResourceLoader(DataPaths.AssetDirectory());

        MakeCurrent();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Picking = new PointerPicking(this);
        Replay = new ReplayDeck(this);
        Persistent = new Node("Kept across scenes") { IsLiveRoot = true };
        Scene = new Scene(-1, this);
        _requestedScene = options.FirstScene;
    }

    internal static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    internal static Engine? CurrentOrNull => _current;

    /// <summary>Makes this the engine that the static facades reach on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public FrameClock Clock { get; }
    public Scene Scene { get; private set; }
    public Node Persistent { get; }
    public string DataDirectory { get; }
    public Rng Random { get; }
    /// <summary>Random numbers for presentation only (<see cref="Rng.Cosmetic"/>).</summary>
    public Rng CosmeticRandom { get; }
    public ReplayDeck Replay { get; }
    public InputState Input { get; }
    public IAudioBackend Audio { get; }
    public AudioMixer Mixer { get; }
    public IResourceLoader Resources { get; }
    public Func<DateTime> LocalNow { get; }
    public Vector2 ScreenSize { get; set; }
    public int PendingScene => _requestedScene ?? -1;
    internal FrameList Frames { get; }

    /// <summary>Game seconds accumulated toward the next physics step.</summary>
    internal float PhysicsCarry
    {
        get => _physicsAccumulator;
        set => _physicsAccumulator = value;
    }
    internal RoutineRunner Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    public LogSink LogSink { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    internal PointerPicking Picking { get; }
    internal Dictionary<string, Texture> TextureCache { get; } = new();
    internal EngineLocals Locals { get; } = new();
    internal ScreenCaptureQueue ScreenCaptures { get; } = new();

    /// <summary>Errors thrown by game code and caught by the engine, oldest first.</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>Called in the render phase; the desktop host draws here.</summary>
    public Action<Engine>? Render { get; set; }

    internal event Action<int>? SceneLoaded;

    /// <summary>Queues work from any thread to run on the main thread at the next frame's input phase.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    /// <summary>
    /// Runs what was posted since the last frame now, outside a frame: for the window's closing, once the workers
    /// whose answers are worth having (the last screenshots) are done, since no frame comes to run them after it.
    /// </summary>
    internal void RunPosted()
    {
        if (_disposed) return;
        MakeCurrent();
        while (_mainThread.TryDequeue(out var action)) Safe(null, action);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds with the given input. While a recording plays
    /// (<see cref="Replay"/>) the recorded frames take the place of both, and a call may run several of them, or
    /// none and only draw.
    /// </summary>
    public void RunFrame(float realDelta, in InputFrame input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();

        int frames = Replay.BeginTick(input);
        for (int i = 0; i < frames; i++)
        {
            if (!Replay.BeforeFrame()) break;
            bool last = i == frames - 1;
            Step(realDelta, input, render: last);
            if (last) return;
            if (!Replay.IsPlaying) break;
        }
        DrawOnly();
    }

    private void DrawOnly()
    {
        if (Render is not { } render) return;
        try
        {
            render(this);
        }
        catch (Exception e)
        {
            ReportError(null, e);
        }
    }

    private void Step(float realDelta, InputFrame input, bool render)
    {
        // 1. scene change requested last frame
        if (_requestedScene is int next)
        {
            _requestedScene = null;
            ApplySceneChange(next);
        }
        Replay.Feed(ref realDelta, ref input);

        // 2. clocks
        Clock.Advance(realDelta);

        // 3. input, main-thread queue, pointer routing
        Input.Begin(input);
        while (_mainThread.TryDequeue(out var action)) Safe(null, action);

        bool overUi = Ui.ProcessPointer(Input);
        Picking.Route(overUi);

        // 4. physics on a fixed step
        if (Clock.Delta > 0f)
        {
            _physicsAccumulator += Clock.Delta;
            int steps = 0;
            while (_physicsAccumulator >= GameTime.FixedStep - 1e-6f)
            {
                _physicsAccumulator -= GameTime.FixedStep;
                if (steps++ < _maxPhysicsSteps) Physics.Step(GameTime.FixedStep);
            }
            if (_physicsAccumulator < 0f) _physicsAccumulator = 0f;
        }

        // 5. first frames, frame steps
        Frames.RunFirstFrames(this);
        Frames.Run(this, late: false);

        // 6. routines, delayed calls, tweens
        Routines.Advance();
        DelayedCalls.Advance();
        Tweens.Advance(Clock.Delta);

        // 7. late frame steps
        Frames.Run(this, late: true);

        // 8. render
        if (render) DrawOnly();

        // 9. end of frame
        Routines.AdvanceEndOfFrame();
        CarryOutDestroys();
        Frames.Compact();
    }

    internal void RequestScene(int number)
    {
        if (!_catalog.Contains(number))
        {
            Log.Error($"There is no scene {number}");
            return;
        }
        _requestedScene = number;
    }

    private void ApplySceneChange(int number)
    {
        var old = Scene;
        Replay.SceneLeaving(old.Number);
        foreach (var child in old.Root.Children.ToArray()) child.DestroyNow();
        _destroys.RemoveAll(d => d.Node.IsDestroyed);
        Frames.Compact();

        var scene = new Scene(number, this);
        Scene = scene;
        Replay.SceneBuilding(number);
        try
        {
            _catalog.Build(number, scene);
        }
        catch (Exception e)
        {
            ReportError(null, e);
        }
        scene.Root.IsLiveRoot = true;
        var handlers = SceneLoaded;
        if (handlers is not null) Safe(null, () => handlers(number));
    }

    internal void KeepAcrossScenes(Node node)
    {
        if (node.IsGone) return;
        if (node.Root == Persistent) return;
        node.SetParent(Persistent, keepWorldTransform: true);
    }

    internal void ScheduleDestroy(Node node, float seconds)
    {
        if (seconds <= 0f) node.IsDestroyPending = true;
        _destroys.Add((node, Clock.Time + seconds, null, 0));
    }

    internal void ScheduleReturn(Node node, float seconds, NodePool pool, int life) =>
        _destroys.Add((node, Clock.Time + seconds, pool, life));

    private void CarryOutDestroys()
    {
        if (_destroys.Count == 0) return;
        double now = Clock.Time + 1e-6;
        for (int i = 0; i < _destroys.Count; i++)
        {
            var (node, due, pool, life) = _destroys[i];
            if (due > now) continue;
            if (pool is null) node.DestroyNow();
            else pool.TakeBack(node, life);
        }
        int w = 0;
        for (int i = 0; i < _destroys.Count; i++)
        {
            var d = _destroys[i];
            if (d.Node.IsDestroyed || (d.Pool is not null && d.Due <= now)) continue;
            _destroys[w++] = d;
        }
        _destroys.RemoveRange(w, _destroys.Count - w);
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportError(c, e);
        }
    }

    private void Safe(Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportError(owner, e);
        }
    }

    internal void ReportError(Component? where, Exception e)
    {
        Errors.Add(e);
        Log.Error(where is null ? $"Unhandled error: {e}" : $"Unhandled error in {where}: {e}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        MakeCurrent();
        foreach (var child in Scene.Root.Children.ToArray()) child.DestroyNow();
        foreach (var child in Persistent.Children.ToArray()) child.DestroyNow();
        Routines.StopEverything();
        DelayedCalls.Clear();
        Physics.Dispose();
        LogSink.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
}
