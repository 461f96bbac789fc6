using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game;

public static class Program
{
    /// <summary>The game's friendly rounded face for every label.</summary>
    public static RendererOptions Look => new() { FontAsset = "Fonts/Comfortaa-Bold" };

    public static int Main(string[] args)
    {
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
        int exit = host.Run();
        audio.Close();
        return exit;
    }
}
