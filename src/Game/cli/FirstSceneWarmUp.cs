using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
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
        // Its data folder starts empty, so it wrote a new profile instead of reading one; the real start reads the
        // player's. Reading back the one it wrote sets up the profile reader the same way.
        var written = Path.Combine(host.DataDirectory, ProfileFile.FileName);
        if (!File.Exists(written)) return;
        using var file = SafeFile.OpenRead(written);
        var profile = ProfileFile.Read(ProfileFile.ReadBytes(file));
        ProfileLimits.Clamp(profile);
        ProfileRepair.Repair(profile);
    }
}
