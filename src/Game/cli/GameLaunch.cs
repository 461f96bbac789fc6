using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Cli;

/// <summary>
/// Turns the command line and the stored settings into the desktop host's options, and does what the game needs
/// when the run starts and ends: the settings in force, the profile and the window's state saved.
/// </summary>
public sealed class GameLaunch
{
    private readonly LaunchOptions _launch;
    private bool _startFullscreen;

    public GameLaunch(LaunchOptions launch, string dataDirectory, PlayerSettings settings)
    {
        _launch = launch;
        DataDirectory = dataDirectory;
        Settings = settings;
    }

    public string DataDirectory { get; }

    public PlayerSettings Settings { get; }

    /// <summary>Fullscreen this run: the command line's choice, else the stored one.</summary>
    public bool Fullscreen => _launch.Windowed is bool windowed ? !windowed : Settings.Values.Fullscreen;

    /// <summary>
    /// The host's options with <paramref name="audio"/> as the sound device, or <paramref name="audioOpening"/> while
    /// it opens; <paramref name="startAudio"/>, if given, is called first thing beside the window's opening.
    /// </summary>
    public DesktopOptions DesktopOptions(IAudioBackend? audio, Task<IAudioBackend>? audioOpening = null, Action? startAudio = null)
    {
        var v = Settings.Values;
        return new DesktopOptions
        {
            Identity = GameIdentity.Value,
            Scenes = GameScenes.Catalog(),
            FirstScene = GameScenes.First,
            Audio = audio,
            AudioOpening = audioOpening,
            Renderer = Program.Look,
            DataDirectory = DataDirectory,
            Seed = _launch.Seed,
            FrameLimit = _launch.Frames,
            VSync = v.VSync,
            TargetFps = v.FrameRateCap,
            AntiAliasing = PlayerSettings.Smoothing(v.AntiAliasing),
            Width = v.WindowWidth > 0 ? v.WindowWidth : 1280,
            Height = v.WindowHeight > 0 ? v.WindowHeight : 720,
            Position = v.WindowX is int x && v.WindowY is int y ? new System.Numerics.Vector2(x, y) : null,
            Fullscreen = Fullscreen,
            IconFile = Path.Combine(DataPaths.AssetDirectory(), "Icons", "window.png"),
            Banner = GameVersion.Banner,
            WhileWindowOpens = startAudio is null ? FirstSceneWarmUp.Run : () =>
            {
                startAudio();
                FirstSceneWarmUp.Run();
            },
            OnStarted = Started,
            OnClosing = Closing,
        };
    }

    /// <summary>The engine exists and the log is open: the settings take over, and a scripted capture is set up.</summary>
    public void Started(Engine engine)
    {
        engine.MakeCurrent();
        PlayerSettings.Install(Settings);
        Log.Info("Settings path: " + Settings.FilePath);
        Settings.LogLoadProblems();
        Settings.Apply();
        GameWindow.Fullscreen = Fullscreen;
        _startFullscreen = Fullscreen;
        ReplayLaunch.Install(engine, _launch.Replay);
        if (_launch.Screenshot is { } shot && _launch.Frames is int frames)
        {
            engine.Persistent.CreateChild("Scripted Capture").Add(new ScriptedCapture
            {
                AtFrame = Math.Max(1, frames - ScriptedCapture.FramesBeforeEnd),
                Path = shot,
            });
        }
    }

    /// <summary>
    /// The run ends (window closed, Quit, or the frame limit): a changed profile is written, and the window's size,
    /// position and fullscreen are remembered. A fullscreen choice made on the command line is for that run only,
    /// unless the player switched it during the run.
    /// </summary>
    public void Closing(Engine engine)
    {
        engine.MakeCurrent();
        DataLoader.Instance?.Flush();
        bool switched = GameWindow.Fullscreen != _startFullscreen;
        Settings.RememberWindow(fullscreenToo: _launch.Windowed is null || switched);
    }
}
