using SunsideDock.Game.Cli;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Window;

/// <summary>
/// A desktop run as the game's start-up sets it up, in a real window: the log opens with the version, the
/// opening scene's warm-up beside the opening window runs cleanly, the settings file's window size is the window's,
/// and the next run is told where the window was. Skipped without a display.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class DesktopLaunchWindowTests
{
    [Fact]
    public void ARun_LogsTheVersionFirst_OpensAtTheStoredSize_AndRemembersTheWindow()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, PlayerSettings.FileName), """{ "windowWidth": 800, "windowHeight": 450, "frameRateCap": 144 }""");
            var launch = new GameLaunch(new LaunchOptions { Frames = 30, Windowed = true }, dir, PlayerSettings.Load(dir));
            var options = launch.DesktopOptions(audio: null);
            Assert.Equal((800, 450, 144, false), (options.Width, options.Height, options.TargetFps, options.Fullscreen));
            var host = new DesktopHost(options);
            Assert.Equal(DesktopHost.ExitOk, host.Run());

            var log = File.ReadAllLines(Path.Combine(dir, "game.log"));
            Assert.Equal(GameVersion.Banner, log[0]);
            Assert.DoesNotContain(log, l => l.Contains("Warming up"));   // the opening scene's warm-up ran cleanly
            var stored = PlayerSettings.Load(dir).Values;
            Assert.Equal((800, 450), (stored.WindowWidth, stored.WindowHeight));
            Assert.NotNull(stored.WindowX);
            Assert.False(stored.Fullscreen);
            Assert.True(File.Exists(options.IconFile), "the window icon ships with the assets");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
