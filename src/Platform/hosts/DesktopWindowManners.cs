using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace SunsideDock.Platform;

/// <summary>
/// The desktop window's behaviour toward the player, for <see cref="DesktopHost"/>: its icon, where it opens,
/// fullscreen on request and on F11, anti-aliasing changes, focus and minimising reported as input, the pointer's shape, and a light
/// pace while minimised.
/// </summary>
/// <remarks>
/// Fullscreen is borderless over the current monitor. The windowed position and size are remembered while the
/// window is not fullscreen (<see cref="GameWindow.WindowedBounds"/>) and restored when it leaves fullscreen.
/// The window runs on while minimised (raylib would otherwise block inside its event poll and the game could not
/// notice); it then sleeps between frames so an iconified game costs next to nothing.
/// </remarks>
internal sealed class DesktopWindowManners
{
    /// <summary>Milliseconds slept after each frame while minimised.</summary>
    private const int MinimisedSleepMs = 50;

    private readonly DesktopOptions _options;
    private int _fullscreenVersion;
    private int _qualityVersion;
    private RaylibRenderer? _renderer;
    private CursorShape _cursor = CursorShape.Arrow;
    private WindowBounds? _windowed;
    private Rl.Image _icon;

    public DesktopWindowManners(DesktopOptions options) => _options = options;

    public static Rl.ConfigFlags Flags => Rl.ConfigFlags.AlwaysRunWindow;

    /// <summary>After the window opened: icon and position (the engine does not exist yet).</summary>
    public void WindowOpened()
    {
        // raylib keeps its window-state flags from one window to the next in a process (config flags are ORed in and
        // never cleared), so a window opened after one that closed fullscreen believes it is borderless too, and its
        // first fullscreen check would "leave" fullscreen into the old window's size. Leave that stale mode at once
        // and take the size this window was opened with.
        if (IsWindowState(Rl.ConfigFlags.BorderlessWindowMode))
        {
            ToggleBorderlessWindowed();
            SetWindowSize(Math.Max(_options.Width, 64), Math.Max(_options.Height, 64));
        }
        if (_icon.Width == 0) PrepareIcon();
        if (_icon.Width > 0)
        {
            SetWindowIcon(_icon);
            UnloadImage(_icon);
            _icon = default;
        }
        if (_options.Position is { } at && OnSomeMonitor(at, new Vector2(GetScreenWidth(), GetScreenHeight())))
            SetWindowPosition((int)at.X, (int)at.Y);
    }

    /// <summary>Decodes the icon file (no window needed, any thread); <see cref="WindowOpened"/> does it when this did not.</summary>
    public void PrepareIcon()
    {
        if (_icon.Width > 0 || _options.IconFile is not { } icon || !File.Exists(icon)) return;
        var image = LoadImage(icon);
        if (image.Width > 0) _icon = image;
    }

    /// <summary>Once the engine exists: its window state and picture quality start as the options say.</summary>
    public void EngineStarted(Engine engine, RaylibRenderer renderer)
    {
        engine.MakeCurrent();
        _renderer = renderer;
        TrackWindowed();
        GameWindow.Fullscreen = _options.Fullscreen;
        _fullscreenVersion = -1;
        RenderQuality.AntiAliasing = _options.AntiAliasing;
        _qualityVersion = RenderQuality.Version;
    }

    /// <summary>Before each frame: F11, fullscreen requests, the windowed bounds, and focus into the frame's input.</summary>
    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        engine.MakeCurrent();
        if ((input.KeysPressed & InputFrame.Bit(Key.F11)) != 0) GameWindow.Fullscreen = !GameWindow.Fullscreen;
        if (GameWindow.Version != _fullscreenVersion)
        {
            _fullscreenVersion = GameWindow.Version;
            SetFullscreen(GameWindow.Fullscreen);
        }
        if (RenderQuality.Version != _qualityVersion && _renderer is not null)
        {
            _qualityVersion = RenderQuality.Version;
            ApplyAntiAliasing(_renderer, RenderQuality.AntiAliasing);
        }
        TrackWindowed();
        input.WindowMinimised = IsWindowMinimized();
        input.WindowUnfocused = !IsWindowFocused();
    }

    /// <summary>After each frame: the pointer's shape, and the pace while minimised.</summary>
    public void AfterFrame(Engine engine)
    {
        var shape = Cursor.Resolve(engine);
        if (shape != _cursor)
        {
            _cursor = shape;
            SetMouseCursor(shape switch
            {
                CursorShape.Hand => Rl.MouseCursor.PointingHand,
                // The window library offers no closed hand; the four-way move arrow says "dragging" as plainly.
                CursorShape.Grab => Rl.MouseCursor.ResizeAll,
                _ => Rl.MouseCursor.Default,
            });
        }
        if (IsWindowMinimized()) Thread.Sleep(MinimisedSleepMs);
    }

    // Multisampling was fixed when the window opened: a window without it cannot gain it, and one with it keeps it.
    private void ApplyAntiAliasing(RaylibRenderer renderer, AntiAliasing wanted)
    {
        bool windowHasMsaa = _options.AntiAliasing == AntiAliasing.Msaa4x;
        if (windowHasMsaa || wanted == AntiAliasing.Msaa4x)
        {
            Log.Info("Anti-aliasing: multisampling changes at the next start");
            return;
        }
        renderer.AntiAliasing = wanted;
    }

    private void SetFullscreen(bool on)
    {
        bool isOn = IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        if (on == isOn) return;
        // A frame still waiting to be shown was drawn for the old size.
        _renderer?.ShowDrawnFrame();
        ToggleBorderlessWindowed();
        if (!on && _windowed is { } w && w.Size.X > 0 && w.Size.Y > 0)
        {
            SetWindowSize((int)w.Size.X, (int)w.Size.Y);
            SetWindowPosition((int)w.Position.X, (int)w.Position.Y);
        }
    }

    private void TrackWindowed()
    {
        if (IsWindowState(Rl.ConfigFlags.BorderlessWindowMode) || IsWindowMinimized() || IsWindowFullscreen()) return;
        var bounds = new WindowBounds(GetWindowPosition(), new Vector2(GetScreenWidth(), GetScreenHeight()));
        if (_windowed == bounds) return;
        _windowed = bounds;
        GameWindow.WindowedBounds = bounds;
    }

    /// <summary>Whether a window at <paramref name="position"/> would show at least a corner on some monitor.</summary>
    private static bool OnSomeMonitor(Vector2 position, Vector2 size)
    {
        const float Visible = 64f;
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            var extent = new Vector2(GetMonitorWidth(m), GetMonitorHeight(m));
            if (position.X + Visible <= origin.X + extent.X && position.X + size.X - Visible >= origin.X &&
                position.Y >= origin.Y && position.Y + Visible <= origin.Y + extent.Y)
                return true;
        }
        return false;
    }
}
