using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// Runs the game with no window: a fixed frame time, seeded random numbers and injected input. Tests and bots
/// drive it frame by frame; input goes through the same routing as the desktop's.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;
    private InputFrame _input;
    private ulong _keysPressedNext;
    private bool _pointerPressedNext;
    private Vector2 _pressedAt;
    private int _errorsSeen;

    public HeadlessHost(SceneCatalog scenes, int firstScene = 0, int seed = 1, string? dataDirectory = null,
        float frameTime = 1f / 60f, Vector2? screenSize = null, IResourceLoader? resources = null, DateTime? localNow = null)
    {
        if (dataDirectory is null)
        {
            dataDirectory = Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid().ToString("N"));
            _ownsDataDirectory = true;
        }
        DataDirectory = dataDirectory;
        FrameTime = frameTime;
        var now = localNow ?? new DateTime(2026, 1, 1, 12, 0, 0);
        Engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            FirstScene = firstScene,
            Seed = seed,
            DataDirectory = dataDirectory,
            LogToConsole = false,
            ScreenSize = screenSize ?? new Vector2(1280, 720),
            Resources = resources,
            LocalNow = () => now.AddSeconds(Engine!.Clock.UnscaledTime),
        });
    }

    public Engine Engine { get; }

    public string DataDirectory { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>When set (the default), an error caught by the engine fails the next step with that error.</summary>
    public bool ThrowOnError { get; set; } = true;

    public Scene Scene => Engine.Scene;

    public IEnumerable<string> LogLines => Engine.LogSink.Lines;

    public Vector2 PointerPosition => _input.PointerPosition;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var frame = _input;
            frame.KeysPressed = _keysPressedNext;
            frame.PointerPressed = _pointerPressedNext;
            // As in the window: the frame that sees a press sees the pointer where the button went down, the
            // move after it comes with the next frame.
            if (_pointerPressedNext) frame.PointerPosition = _pressedAt;
            _keysPressedNext = 0;
            _pointerPressedNext = false;
            Engine.RunFrame(FrameTime, frame);
            if (ThrowOnError && Engine.Errors.Count > _errorsSeen)
            {
                var error = Engine.Errors[_errorsSeen];
                _errorsSeen = Engine.Errors.Count;
                throw new InvalidOperationException("Game code failed during a headless frame: " + error.Message, error);
            }
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameTime)));

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---------------------------------------------------------------- injected input

    public void MovePointer(Vector2 position) => _input.PointerPosition = position;

    /// <summary>
    /// Puts the primary button down at the current position; the press is seen in the next frame. A
    /// <see cref="MovePointer"/> before that frame is a move after the press within one frame (a quick flick):
    /// the pressing frame still sees the pointer where the button went down, the next frame the move.
    /// </summary>
    public void PressPointer()
    {
        if (!_pointerPressedNext) _pressedAt = _input.PointerPosition;
        _input.PointerHeld = true;
        _pointerPressedNext = true;
    }

    public void ReleasePointer() => _input.PointerHeld = false;

    /// <summary>Press at a point for one frame, release in the next.</summary>
    public void Tap(Vector2 position)
    {
        MovePointer(position);
        PressPointer();
        Step();
        ReleasePointer();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in a straight line to <paramref name="to"/> over the given frames, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        MovePointer(from);
        PressPointer();
        Step();
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        ReleasePointer();
        Step();
    }

    /// <summary>The key goes down in the next frame and comes up after it.</summary>
    public void PressKey(Key key) => _keysPressedNext |= InputFrame.Bit(key);

    public void HoldKey(Key key, bool held)
    {
        if (held) _input.KeysHeld |= InputFrame.Bit(key);
        else _input.KeysHeld &= ~InputFrame.Bit(key);
    }

    /// <summary>From the next frame on, the window reads as focused or not, minimised or not, as a desktop host would report it.</summary>
    public void SetWindowFocus(bool focused, bool minimised = false)
    {
        _input.WindowUnfocused = !focused;
        _input.WindowMinimised = minimised;
    }

    /// <summary>Clicks a widget through the pointer: a tap at its centre. False when it is not on screen.</summary>
    public bool Click(Node widget)
    {
        Engine.MakeCurrent();
        if (Engine.Ui.ScreenCenterOf(widget) is not { } centre) return false;
        Tap(centre);
        return true;
    }

    /// <summary>The window pixel of a world point as the main camera sees it, or null when there is no camera or it is behind.</summary>
    public Vector2? ScreenPointOf(Vector3 world)
    {
        Engine.MakeCurrent();
        var cam = Camera.Main;
        if (cam is null) return null;
        var p = cam.WorldToScreen(world);
        return p.Z <= 0 ? null : new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
