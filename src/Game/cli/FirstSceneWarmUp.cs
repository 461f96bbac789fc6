using SunsideDock.Game.Content.Scenes;
using SunsideDock.Platform;

namespace SunsideDock.Game.Cli;

/// <summary>
/// Builds the opening scene once, headless and thrown away, while the window opens. The runtime then has the code
/// that builds and runs it loaded and its types set up, so the real build once the window is open takes about half as
/// long (on a cold start that is mostly first-use cost, not the work itself). It keeps to a temporary data folder of
/// its own: the player's profile, settings and log are not touched.
/// </summary>
internal static class FirstSceneWarmUp
{
    public static void Run()
    {
        using var host = new HeadlessHost(GameScenes.Catalog(), GameScenes.First);
        host.Step(2);
    }
}
