using SunsideDock.Game.Cli;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game;

public static class Program
{
    /// <summary>The game's friendly rounded face for every label.</summary>
    public static RendererOptions Look => new() { FontAsset = "Fonts/Comfortaa-Bold" };

    /// <summary>Start-up goes: the command line, then the data folder, then the one-instance lock, then the window (and the sound device beside it).</summary>
    public static int Main(string[] args)
    {
        var outcome = GameCommandLine.Read(args, new ConsoleOnFirstUse(() => Console.Out), new ConsoleOnFirstUse(() => Console.Error));
        if (outcome.Launch is not { } launch) return outcome.ExitCode;

        string dataDirectory = launch.DataDirectory ?? DataPaths.DefaultDataDirectory(GameIdentity.Value.FolderName);

        // Before anything opens the log, the settings or the profile: a second copy must not touch the first one's files.
        if (!SingleCopy.Take(dataDirectory, out var copyLock)) return DesktopHost.ExitOk;
        using var held = copyLock;

        // The sound device opens on a thread of its own while the window opens; the host waits for it before the
        // first frame. That thread is started by the worker that runs beside the window's opening, not from here:
        // starting it, and its loading of the sound libraries, would hold up the settings and the window.
        var audio = new StartLater<IAudioBackend>("Opening the sound device", static () => new RaylibAudioBackend());
        var game = new GameLaunch(launch, dataDirectory, PlayerSettings.Load(dataDirectory));
        var host = new DesktopHost(game.DesktopOptions(null, audio.Task, audio.Start));
        int exit = host.Run();
        // Not started when the host gave up before opening a window (no display).
        if (audio.Started) audio.Task.Result.Close();
        return exit;
    }
}
