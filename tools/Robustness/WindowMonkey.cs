using System.Diagnostics;
using System.Numerics;
using SunsideDock.Game.Cli;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Robustness;

/// <summary>
/// The careless player at the real window: the game in the desktop host, and random clicks, drags and keys sent
/// through the X server by xdotool, so input takes the real way in (window library, raylib, the host's poll).
/// Needs a display and xdotool; counts exceptions and error lines in the log, and the scenes the clicks reached.
/// </summary>
public static class WindowMonkey
{
    public sealed record Result(int Exit, int Errors, int ErrorLines, int Actions, int Frames, IReadOnlyList<int> ScenesVisited, string? FirstError)
    {
        public int Failures => Errors + ErrorLines + (Exit == DesktopHost.ExitOk ? 0 : 1);
    }

    /// <summary>Why it cannot run here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!DesktopHost.HasDisplay(out var reason)) return reason;
        return File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed";
    }

    public static Result Run(double seconds, int seed = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-window-monkey-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        var visited = new List<int>();
        int errorLines = 0, actions = 0;
        string? firstErrorLine = null;
        int errors = 0;
        string? firstError = null;
        Vector4 window = default; // x, y, width, height on the screen
        var buttons = new List<Vector2>(); // centres of the buttons on screen, in window pixels
        var avoid = new List<UiRect>();     // the title's Quit button: a careless player who presses it has simply left
        DesktopHost? host = null;
        Exception? monkeyFailure = null;
        using var xdotool = new XdotoolShell();
        using var stop = new ManualResetEventSlim();
        var monkey = new Thread(() =>
        {
            // Whatever goes wrong here is the run's failure, not the process's: an exception leaving this thread
            // would end every test still to run.
            try
            {
                var until = DateTime.UtcNow.AddSeconds(seconds);
                while (DateTime.UtcNow < until && !stop.IsSet)
                {
                    Vector2[] targets;
                    UiRect[] keepOff;
                    lock (buttons)
                    {
                        targets = buttons.ToArray();
                        keepOff = avoid.ToArray();
                    }
                    string action = NextAction(random, window, targets, keepOff);
                    if (window.Z > 0 && xdotool.Run(action)) actions++;
                    stop.Wait(80 + random.Next(120));
                }
            }
            catch (Exception e)
            {
                monkeyFailure = e;
            }
            host!.RequestClose();
        }) { IsBackground = true, Name = "Window monkey" };

        // The game as its own start-up sets it up (settings, window, profile saving), in a folder of the run's own.
        var game = new GameLaunch(new LaunchOptions { Windowed = true, DataDirectory = dir, Seed = seed }, dir, PlayerSettings.Load(dir));
        var options = game.DesktopOptions(audio: null);
        host = new DesktopHost(new DesktopOptions
        {
            Identity = options.Identity,
            Scenes = options.Scenes,
            FirstScene = options.FirstScene,
            Renderer = options.Renderer,
            DataDirectory = dir,
            Seed = seed,
            LogToConsole = false,
            VSync = options.VSync,
            TargetFps = options.TargetFps,
            Msaa4x = options.Msaa4x,
            Width = 1280,
            Height = 720,
            IconFile = options.IconFile,
            OnStarted = engine =>
            {
                game.Started(engine);
                engine.LogSink.Written += (level, line) =>
                {
                    if (level != LogLevel.Error) return;
                    errorLines++;
                    firstErrorLine ??= line;
                };
                engine.Persistent.CreateChild("Window Monkey Watch").Add(new Watch(engine, visited, buttons, avoid, rect => window = rect));
                monkey.Start();
            },
            OnClosing = engine =>
            {
                options.OnClosing?.Invoke(engine);
                errors = engine.Errors.Count;
                firstError = engine.Errors.FirstOrDefault()?.ToString();
            },
        });
        int exit = host.Run();
        // The window may have closed before the time was up (the game failed, or quit); the clicks stop with it, and
        // the shell they go through is closed only once they have.
        stop.Set();
        if (monkey.IsAlive && !monkey.Join(TimeSpan.FromSeconds(30)))
        {
            xdotool.Kill();
            monkey.Join();
            monkeyFailure = new TimeoutException("an xdotool command did not come back within 30 s");
        }
        if (monkeyFailure is not null)
        {
            errors++;
            firstError ??= "The monkey itself failed: " + monkeyFailure;
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Result(exit, errors, errorLines, actions, host.FramesRun, visited, firstError ?? firstErrorLine);
    }

    // Like the headless monkey, it has a liking for whatever buttons are on screen: about half its clicks go to one.
    private static string NextAction(Random random, Vector4 w, Vector2[] buttons, UiRect[] keepOff)
    {
        string At()
        {
            Vector2 p;
            do p = new Vector2(random.Next((int)w.Z), random.Next((int)w.W));
            while (keepOff.Any(r => r.Contains(p)));
            return $"{(int)(w.X + p.X)} {(int)(w.Y + p.Y)}";
        }
        int pick = random.Next(12);
        if (pick < 5 && buttons.Length > 0)
        {
            var b = buttons[random.Next(buttons.Length)];
            return $"mousemove {(int)(w.X + b.X)} {(int)(w.Y + b.Y)} click 1";
        }
        return pick switch
        {
            < 8 => $"mousemove {At()} click 1",
            < 10 => $"mousemove {At()} mousedown 1 mousemove {At()} sleep 0.1 mousemove {At()} mouseup 1",
            _ => "key " + (random.Next(4) switch { 0 => "Return", 1 => "Escape", 2 => "F3", _ => "space" }),
        };
    }

    /// <summary>
    /// Runs xdotool commands through one shell started up front, so the game's process (its address space large with
    /// the GL driver's buffers) does not fork once per action.
    /// </summary>
    private sealed class XdotoolShell : IDisposable
    {
        private readonly Process _shell;

        public XdotoolShell()
        {
            _shell = Process.Start(new ProcessStartInfo("bash", "-s")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
        }

        /// <summary>Runs one command and waits for it; true when it succeeded.</summary>
        public bool Run(string arguments)
        {
            _shell.StandardInput.WriteLine($"xdotool {arguments} >/dev/null 2>&1 && echo ok || echo failed");
            _shell.StandardInput.Flush();
            return _shell.StandardOutput.ReadLine() == "ok";
        }

        /// <summary>Ends the shell at once, so a command waiting on it comes back (as failed).</summary>
        public void Kill()
        {
            try { _shell.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            try
            {
                _shell.StandardInput.Close();
                if (!_shell.WaitForExit(2000)) _shell.Kill();
            }
            catch (InvalidOperationException) { }
            _shell.Dispose();
        }
    }

    /// <summary>Records the scenes the game passes through, where its window is and where its buttons are, once a frame.</summary>
    private sealed class Watch(Engine engine, List<int> visited, List<Vector2> buttons, List<UiRect> avoid, Action<Vector4> window) : Component
    {
        protected override void OnFrame()
        {
            int scene = Scenes.Current;
            if (visited.Count == 0 || visited[^1] != scene) visited.Add(scene);
            // Esc on the title asks "Quit?", and a later Return would answer it: the player has left, like the Quit
            // button the clicks keep off, and the run would end before its time with less seen. The question is put
            // away in the frame it opens or the next, before any later key is read.
            if (scene == SceneNumbers.Title)
                foreach (var question in Scenes.Active.FindAll<QuitQuestion>())
                    if (question.IsAsking) question.Stay();
            var at = Raylib_cs.Raylib.GetWindowPosition();
            window(new Vector4(at.X, at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            if (GameTime.Frame % 10 != 0) return;
            lock (buttons)
            {
                buttons.Clear();
                avoid.Clear();
                foreach (var b in Scenes.Active.FindAll<Button>())
                {
                    if (!b.IsActiveAndEnabled || !b.Interactable || engine.Ui.ScreenCenterOf(b.Node) is not { } centre) continue;
                    if (scene == SceneNumbers.Title && b.Node.GetComponentInChildren<Text>()?.Content == "Quit")
                    {
                        if (engine.Ui.ScreenRectOf(b.Node) is { } rect) avoid.Add(rect);
                        continue;
                    }
                    buttons.Add(centre);
                }
            }
        }
    }
}
