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

        // The sound device opens on a worker while the settings are read and the window opens here; the host waits
        // for it before the first frame.
        var audio = RaylibAudioBackend.OpenInBackground();
        var game = new GameLaunch(launch, dataDirectory, PlayerSettings.Load(dataDirectory));
        var host = new DesktopHost(game.DesktopOptions(null, audio));
        int exit = host.Run();
        audio.Result.Close();
        return exit;
    }
}
