using System.Diagnostics;
using System.Net.Sockets;
using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>Settings for <see cref="DesktopHost"/>.</summary>
public sealed class DesktopOptions
{
    public required SceneCatalog Scenes { get; init; }
    public int FirstScene { get; init; }
    /// <summary>Passed on to the engine; null plays silently.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>
    /// A sound device still being opened on another thread, in place of <see cref="Audio"/>: the window opens
    /// meanwhile, and the engine is built with the device once it is ready, so the first frame (and its first sound)
    /// has it. It stays the caller's, as <see cref="Audio"/> does. One that could not be opened plays silently.
    /// </summary>
    public Task<IAudioBackend>? AudioOpening { get; init; }
    /// <summary>The program's name (the window title unless <see cref="Title"/> says otherwise) and data folder name.</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Unnamed;
    public string? Title { get; init; }
    /// <summary>Initial window size in window pixels.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Frames per second the loop is held to; 0 leaves it to vsync alone.</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    /// <summary>
    /// The frame just drawn goes to the screen once the next frame's update has run (input is still read once a
    /// frame, and what is shown is the state just drawn), so a rasteriser on the processor fills it meanwhile instead
    /// of the two taking turns. Off: each frame is shown as soon as it is drawn (for comparison).
    /// </summary>
    public bool OverlapFrames { get; init; } = true;
    /// <summary>Edge smoothing; the renderer's <see cref="RaylibRenderer.AntiAliasing"/> can change it later, except to or from multisampling.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>On: <see cref="AntiAliasing"/> is multisampling; off: no smoothing.</summary>
    public bool Msaa4x
    {
        get => AntiAliasing == AntiAliasing.Msaa4x;
        init => AntiAliasing = value ? AntiAliasing.Msaa4x : AntiAliasing.Off;
    }
    public string? DataDirectory { get; init; }
    public IResourceLoader? Resources { get; init; }
    /// <summary>Seed of the engine's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    public bool LogToConsole { get; init; } = true;
    public RendererOptions? Renderer { get; init; }
    /// <summary>Ends the run after this many frames (smoke tests, scripted captures); null runs until the window closes.</summary>
    public int? FrameLimit { get; init; }
    /// <summary>Runs once the window, the engine and the renderer exist, before the first frame.</summary>
    public Action<Engine>? OnStarted { get; init; }
    /// <summary>Runs when the run ends, while everything still works (the game saves a changed profile here).</summary>
    public Action<Engine>? OnClosing { get; init; }
    /// <summary>A PNG shown as the window's icon; null keeps the system's.</summary>
    public string? IconFile { get; init; }
    /// <summary>Where the window opens, in screen pixels; null lets the system place it. Ignored when off every monitor.</summary>
    public Vector2? Position { get; init; }
    /// <summary>Opens borderless fullscreen instead of as a window.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>Logged as the run's first line, once the log exists.</summary>
    public string? Banner { get; init; }
    /// <summary>
    /// Runs on a worker thread while the window opens (the window library keeps the main thread for a good tenth
    /// of a second there): work that makes the first frame come sooner. The engine is built once it has finished; an
    /// exception from it is logged and the run goes on.
    /// </summary>
    public Action? WhileWindowOpens { get; init; }
}

/// <summary>
/// Runs the game in a resizable raylib window: real frame times, mouse and keyboard, the <see cref="RaylibRenderer"/>
/// as the engine's render step. F11 switches between the window and borderless fullscreen; Esc reaches the game
/// as a key and does not close the window. Icon, focus, cursor and fullscreen requests: <see cref="DesktopWindowManners"/>.
/// </summary>
/// <remarks>
/// <see cref="Run"/> returns an exit code. Without a display server it prints why and returns
/// <see cref="ExitNoDisplay"/> before touching raylib, which would otherwise crash the process. Shutting down goes:
/// <see cref="DesktopOptions.OnClosing"/>, the renderer's GPU objects, the engine, then the window. The audio
/// backend belongs to the caller, who disposes it after <see cref="Run"/> returns.
/// </remarks>
public sealed class DesktopHost
{
    public const int ExitOk = 0, ExitFailed = 1, ExitNoDisplay = 2, ExitNoWindow = 3;

    private static readonly Rl.KeyboardKey[] KeyCodes = BuildKeyCodes();
    private static readonly int[] KeyByCode = BuildKeyIndex(KeyCodes);

    private readonly DesktopOptions _options;
    private bool _closeRequested;
    private bool _ran;
    private readonly DesktopWindowManners _manners;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        _manners = new DesktopWindowManners(options);
        Renderer = new RaylibRenderer(options.Renderer);
    }

    /// <summary>Exists from construction so hooks such as <see cref="RaylibRenderer.DrawWidgets"/> can be set before <see cref="Run"/>.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>The running engine; null before <see cref="Run"/> has opened the window.</summary>
    public Engine? Engine { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Ends the run after the current frame, as if the window had been closed.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Opens the window and runs frames until it is closed. Call once.</summary>
    public int Run()
    {
        if (_ran) throw new InvalidOperationException("A desktop host runs once.");
        _ran = true;
        if (!HasDisplay(out var reason, _options.Identity.Name))
        {
            Console.Error.WriteLine(reason);
            return ExitNoDisplay;
        }

        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        RaylibLog.Route();
        var flags = Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.HighDpiWindow | DesktopWindowManners.Flags;
        if (_options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        if (_options.AntiAliasing == AntiAliasing.Msaa4x) flags |= Rl.ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        // Beside the window's opening, which holds this thread for a good tenth of a second: rasterising the UI
        // font's glyphs (only their upload needs the window), reading the window library's symbols for the tap
        // catcher, decoding the icon, making the console writer the log uses (its first use costs a few
        // milliseconds), and the caller's own warm-up.
        Exception? warmUpFailure = null;
        var work = _options.WhileWindowOpens;
        bool console = _options.LogToConsole;
        var resources = _options.Resources ?? new FileResourceLoader(DataPaths.AssetDirectory());
        var warmUp = new Thread(() =>
        {
            try { Renderer.PrepareFont(resources); }
            catch (Exception e) { warmUpFailure = e; }
            PointerTapCatcher.Prepare();
            _manners.PrepareIcon();
            if (console) _ = Console.Out;
            try { work?.Invoke(); }
            catch (Exception e) { warmUpFailure = e; }
        }) { IsBackground = true, Name = "While the window opens" };
        warmUp.Start();
        InitWindow(Math.Max(_options.Width, 64), Math.Max(_options.Height, 64), _options.Title ?? _options.Identity.Name);
        XDisplayCheck.Release();
        warmUp.Join();
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (see the messages above).");
            return ExitNoWindow;
        }
        SetExitKey(Rl.KeyboardKey.Null);
        _manners.WindowOpened();
        SetTargetFPS(Math.Max(_options.TargetFps, 0));
        bool taps = PointerTapCatcher.Install(out var noTaps);

        int exit = ExitOk;
        Engine? engine = null;
        Exception? audioFailure = null;
        try
        {
            engine = new Engine(new EngineOptions
            {
                Scenes = _options.Scenes,
                FirstScene = _options.FirstScene,
                Seed = _options.Seed ?? Environment.TickCount,
                Identity = _options.Identity,
                DataDirectory = _options.DataDirectory,
                LogToConsole = _options.LogToConsole,
                ScreenSize = ScreenSize(),
                Audio = _options.Audio ?? OpenedAudio(out audioFailure),
                Resources = resources,
                LocalNow = static () => DateTime.Now,
            });
            Engine = engine;
            if (_options.Banner is { } banner) Log.Info(banner);
            if (warmUpFailure is not null) Log.Warning($"Warming up while the window opened failed: {warmUpFailure}");
            if (audioFailure is not null) Log.Error($"The sound device could not be opened, playing silently: {audioFailure.Message}");
            _manners.EngineStarted(engine, Renderer);
            if (!taps) Log.Info("Clicks shorter than a frame will be missed: " + noTaps);
            Renderer.AntiAliasing = _options.AntiAliasing;
            Renderer.ShowsFramesLater = _options.OverlapFrames;
            Renderer.Initialize(engine);
            engine.Render = Renderer.Render;
            if (Renderer.DrawWidgets is null)
            {
                var painter = new WidgetPainter(engine, Renderer);
                engine.Ui.TextMeasurer = painter;
                Renderer.DrawWidgets = painter.Paint;
            }
            _options.OnStarted?.Invoke(engine);
            Loop(engine);
        }
        catch (Exception e)
        {
            exit = ExitFailed;
            Log.Error($"The game stopped: {e}");
        }
        finally
        {
            if (engine is not null)
            {
                engine.MakeCurrent();
                try { _options.OnClosing?.Invoke(engine); }
                catch (Exception e)
                {
                    exit = ExitFailed;
                    Log.Error($"Closing failed: {e}");
                }
            }
            Renderer.Dispose();      // GPU objects go before the window: raylib crashes otherwise
            engine?.Dispose();
            CloseWindow();
        }
        return exit;
    }

    private IAudioBackend? OpenedAudio(out Exception? failure)
    {
        failure = null;
        if (_options.AudioOpening is not { } opening) return null;
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            failure = e;
            return null;
        }
    }

    private void Loop(Engine engine)
    {
        FrameRate.VSyncCount = _options.VSync ? 1 : 0;
        FrameRate.Target = Math.Max(_options.TargetFps, 0);
        int pacing = FrameRate.Version;
        bool later = Renderer.ShowsFramesLater;
        var clock = Stopwatch.StartNew();
        double polledAt = 0;
        float delta = 0f;      // the first frame has no time behind it, as with the window library's own clock
        while (!_closeRequested && !WindowShouldClose() && !Application.QuitRequestedBy(engine))
        {
            if (FrameRate.Version != pacing)
            {
                pacing = FrameRate.Version;
                ApplyFrameRate();
            }
            var input = PollInput();
            _manners.BeforeFrame(engine, ref input);
            var size = ScreenSize();
            if (size != engine.ScreenSize) engine.ScreenSize = size;
            engine.RunFrame(later ? delta : GetFrameTime(), input);
            _manners.AfterFrame(engine);
            FramesRun++;
            if (_options.FrameLimit is int limit && FramesRun >= limit) break;
            if (!later) continue;
            // What the window library's end of frame does after its swap: hold the frame to the target rate, then
            // gather the events the next frame reads. The swap itself waits until the next frame is drawn.
            if (FrameRate.Target > 0)
            {
                double wait = polledAt + 1.0 / FrameRate.Target - clock.Elapsed.TotalSeconds;
                if (wait > 0) WaitTime(wait);
            }
            double now = clock.Elapsed.TotalSeconds;
            delta = (float)(now - polledAt);
            polledAt = now;
            PollInputEvents();
        }
        Renderer.ShowDrawnFrame();
    }

    /// <summary>Puts the game's frame-rate policy into effect: swap interval and the loop's target rate.</summary>
    private static void ApplyFrameRate()
    {
        if (FrameRate.VSyncCount > 0) SetWindowState(Rl.ConfigFlags.VSyncHint);
        else ClearWindowState(Rl.ConfigFlags.VSyncHint);
        SetTargetFPS(FrameRate.Target);
    }

    private static Vector2 ScreenSize() => new(Math.Max(GetScreenWidth(), 1), Math.Max(GetScreenHeight(), 1));

    // ---------------------------------------------------------------- input

    private static InputFrame PollInput()
    {
        bool caught = PointerTapCatcher.TakePress(out var pressedAt);
        var frame = new InputFrame
        {
            // The frame that sees a press sees the pointer where the button went down: a drag begun with a
            // quick move has left the crate by the end of the poll, and picking there would miss it. The move
            // itself arrives with the next frame.
            PointerPosition = caught ? pressedAt : GetMousePosition(),
            PointerHeld = IsMouseButtonDown(Rl.MouseButton.Left),
            // Either test alone misses something: the catcher sees taps inside one poll, raylib a press whose
            // event arrived before the catcher was in place.
            PointerPressed = caught | IsMouseButtonPressed(Rl.MouseButton.Left),
        };
        for (int i = 0; i < KeyCodes.Length; i++)
        {
            if (IsKeyDown(KeyCodes[i])) frame.KeysHeld |= 1UL << i;
            if (IsKeyPressed(KeyCodes[i])) frame.KeysPressed |= 1UL << i;
        }
        // raylib queues every key press of the poll, so a key pressed and released within one frame still counts.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if ((uint)code < (uint)KeyByCode.Length && KeyByCode[code] >= 0) frame.KeysPressed |= 1UL << KeyByCode[code];
        return frame;
    }

    private static Rl.KeyboardKey[] BuildKeyCodes()
    {
        var keys = Enum.GetValues<Key>();
        var codes = new Rl.KeyboardKey[keys.Length];
        foreach (var key in keys)
        {
            codes[(int)key] = key switch
            {
                Key.Return => Rl.KeyboardKey.Enter,
                Key.LeftShift => Rl.KeyboardKey.LeftShift,
                Key.Escape => Rl.KeyboardKey.Escape,
                Key.F11 => Rl.KeyboardKey.F11,
                Key.F3 => Rl.KeyboardKey.F3,
                Key.Space => Rl.KeyboardKey.Space,
                Key.Tab => Rl.KeyboardKey.Tab,
                Key.Backspace => Rl.KeyboardKey.Backspace,
                Key.Up => Rl.KeyboardKey.Up,
                Key.Down => Rl.KeyboardKey.Down,
                Key.Left => Rl.KeyboardKey.Left,
                Key.Right => Rl.KeyboardKey.Right,
                >= Key.A and <= Key.Z => Rl.KeyboardKey.A + (key - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => Rl.KeyboardKey.Zero + (key - Key.Digit0),
                _ => throw new InvalidOperationException($"No desktop key for {key}."),
            };
        }
        return codes;
    }

    private static int[] BuildKeyIndex(Rl.KeyboardKey[] codes)
    {
        int max = 0;
        foreach (var c in codes) max = Math.Max(max, (int)c);
        var index = new int[max + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < codes.Length; i++) index[(int)codes[i]] = i;
        return index;
    }

    // ---------------------------------------------------------------- window

    /// <summary>
    /// Whether a display server can be reached. This raylib build draws through X11 only (under Wayland that means
    /// XWayland, which sets DISPLAY), and opening a window without one crashes inside native code instead of failing.
    /// </summary>
    public static bool HasDisplay(out string reason, string? appName = null)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return HasDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out reason, appName);
    }

    internal static bool HasDisplay(string? display, string? wayland, out string reason, string? appName = null)
    {
        appName ??= AppIdentity.Unnamed.Name;
        reason = "";
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = string.IsNullOrWhiteSpace(wayland)
                ? $"No display: neither DISPLAY nor WAYLAND_DISPLAY is set. {appName} needs a graphical desktop session."
                : $"No X display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is unset. {appName} runs through XWayland; enable it and try again.";
            return false;
        }
        // On this machine's own server the client library's connection answers both questions at once; the socket
        // is only knocked on to tell "nothing there" from "refused" (and it costs the networking stack's start-up,
        // ~15 ms, which the usual start should not pay). A remote server is knocked on first: the client library
        // can hang for minutes on a host that does not answer.
        string detail;
        if (IsLocal(display) && XDisplayCheck.Accepts(display, out detail)) return true;
        if (!XServerAnswers(display, out detail))
        {
            reason = $"No display: nothing answers on DISPLAY '{display}' ({detail}).";
            return false;
        }
        if (!XDisplayCheck.Accepts(display, out detail))
        {
            reason = $"The game window could not be opened on DISPLAY '{display}': {detail}.";
            return false;
        }
        return true;
    }

    /// <summary>":N", "unix:N" or a socket path: a server reached without the network.</summary>
    private static bool IsLocal(string display)
    {
        int colon = display.LastIndexOf(':');
        return colon >= 0 && (colon == 0 || display[..colon] == "unix" || display.StartsWith('/'));
    }

    /// <summary>
    /// Connects to the X server's socket: the local one for ":N" and "unix:N", TCP port 6000 + N for "host:N"
    /// (as SSH forwarding sets it). Names of another form (a launchd path) are taken on trust.
    /// </summary>
    private static bool XServerAnswers(string display, out string detail)
    {
        detail = "";
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            detail = "not a display name";
            return false;
        }
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        int dot = numberText.IndexOf('.');
        if (dot >= 0) numberText = numberText[..dot];
        if (!int.TryParse(numberText, out int number) || number < 0)
        {
            detail = "not a display name";
            return false;
        }
        if (host.StartsWith('/')) return true;
        if (host.Length > 0 && host != "unix")
        {
            try
            {
                using var tcp = new TcpClient();
                if (tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2))) return true;
                detail = "no answer within 2 s";
            }
            catch (Exception e) when (e is SocketException or AggregateException)
            {
                detail = (e.InnerException ?? e).Message;
            }
            return false;
        }
        var path = $"/tmp/.X11-unix/X{number}";
        foreach (var endpoint in new[] { path, "\0" + path })     // the socket file, then the abstract name
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(endpoint));
                return true;
            }
            catch (SocketException e)
            {
                detail = e.Message;
            }
        }
        return false;
    }
}
