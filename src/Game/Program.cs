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
        using var audio = new RaylibAudioBackend();
        var host = new DesktopHost(new DesktopOptions
        {
            Identity = GameIdentity.Value,
            Scenes = GameScenes.Catalog(),
            FirstScene = GameScenes.First,
            Audio = audio,
            Renderer = Look,
            // Closing the window must not lose what the player earned since the last write.
            OnClosing = _ => DataLoader.Instance?.Flush(),
        });
        int exit = host.Run();
        audio.Close();
        return exit;
    }
}
