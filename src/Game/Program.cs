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
        var outcome = new GameCommandLine().Parse(args, Console.Out, Console.Error);
        if (outcome.Launch is not { } launch) return outcome.ExitCode;

        string dataDirectory = launch.DataDirectory ?? DataPaths.DefaultDataDirectory(GameIdentity.Value.FolderName);

        // The data folder is known from here on: the one-instance lock belongs at this point.

        var game = new GameLaunch(launch, dataDirectory, PlayerSettings.Load(dataDirectory));
        using var audio = new RaylibAudioBackend();
        var host = new DesktopHost(game.DesktopOptions(audio));
        int exit = host.Run();
        audio.Close();
        return exit;
    }
}
