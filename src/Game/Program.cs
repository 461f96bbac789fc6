using SunsideDock.Game.Cli;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game;

public static class Program
{
    /// <summary>The game's friendly rounded face for every label.</summary>
    public static RendererOptions Look => new() { FontAsset = "Fonts/Comfortaa-Bold" };

    /// <summary>Start-up goes: the command line, then the data folder, then the one-instance lock, then the window.</summary>
    public static int Main(string[] args)
    {
<<<<<<< HEAD
        var outcome = new GameCommandLine().Parse(args, Console.Out, Console.Error);
        if (outcome.Launch is not { } launch) return outcome.ExitCode;

        string dataDirectory = launch.DataDirectory ?? DataPaths.DefaultDataDirectory(GameIdentity.Value.FolderName);

        // The data folder is known from here on: the one-instance lock belongs at this point.

        var game = new GameLaunch(launch, dataDirectory, PlayerSettings.Load(dataDirectory));
        using var audio = new RaylibAudioBackend();
        var host = new DesktopHost(game.DesktopOptions(audio));
=======
        string dataDirectory = DataPaths.DefaultDataDirectory(GameIdentity.Value.FolderName);
        // Before anything opens the log or the profile: a second copy must not touch the first one's files.
        if (!SingleCopy.Take(dataDirectory, out var copyLock)) return DesktopHost.ExitOk;
        using var held = copyLock;
        using var audio = new RaylibAudioBackend();
        var host = new DesktopHost(new DesktopOptions
        {
            Identity = GameIdentity.Value,
            Scenes = GameScenes.Catalog(),
            FirstScene = GameScenes.First,
            Audio = audio,
            Renderer = Look,
            DataDirectory = dataDirectory,
            // Closing the window must not lose what the player earned since the last write.
            OnClosing = _ => DataLoader.Instance?.Flush(),
        });
>>>>>>> main
        int exit = host.Run();
        audio.Close();
        return exit;
    }
}
