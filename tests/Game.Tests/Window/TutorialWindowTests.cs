using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Tests.Scripting;
using SunsideDock.Platform;
using StbImageSharp;

namespace SunsideDock.Game.Tests.Window;

/// <summary>
/// Plays the tutorial's script in a real window, fast-forwarded, up to its objective, and looks at the objectives
/// panel and the medal timer as drawn. Without a display server the test returns at once and says so.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TutorialWindowTests(ITestOutputHelper output)
{
    /// <summary>Kept across scenes: starts the tutorial, plays it, captures the window once the timer has run a while.</summary>
    private sealed class Driver : Component
    {
        public required LevelProbe Probe;
        public required string ShotPath;
        public required Func<DesktopHost?> Host;
        public float TimerSecondsAtShot = 12f;
        public bool? Written;
        public UiRect Panel, Bar;
        public string? Failure;
        private ScriptPlayer? _player;
        private bool _requested;
        private bool _loading;
        private int _framesAfterShot;

        protected override void OnFrame()
        {
            if (Scenes.Current == 0)
            {
                if (DataLoader.Instance is null || _loading) return;
                _loading = true;
                DataLoader.Instance.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 0 });
                Scenes.Load(LevelScene.Number);
                return;
            }
            if (Scenes.Current != LevelScene.Number) return;
            _player ??= new ScriptPlayer(Probe);

            if (Written is not null)
            {
                // Hold the picture a little so it can also be grabbed from the display.
                if (++_framesAfterShot > 90) Host()?.RequestClose();
                return;
            }
            if (_requested) return;
            if (Probe.Quests.Quests.Count > 0 && Probe.Timer.TimeCounter >= TimerSecondsAtShot)
            {
                GameTime.Scale = 0f;
                _requested = true;
                Panel = Probe.QuestPanel.QuestPanel!.GetComponent<RectNode>()!.ScreenRect!.Value;
                Bar = Probe.Timer.Forground!.Node.Parent!.GetComponent<RectNode>()!.ScreenRect!.Value;
                ScreenCapture.RequestJpeg(ShotPath, ok => Written = ok);
                return;
            }
            bool objectivesUp = Probe.Quests.Quests.Count > 0;
            GameTime.Scale = objectivesUp ? 1f : 6f;
            // Once the objectives are up the script is no longer played, only its messages confirmed: the cash
            // objective starts nearly met, and the next crate the script sells would complete it and grey the very
            // text looked at here, at a moment that depends on the window's frame times.
            if (Probe.AwaitingConfirm) Probe.ConfirmPopup();
            else if (!objectivesUp && _player.Tick() == ScriptPlayer.Progress.Stuck) Failure = "the tutorial's script did not start";
        }
    }

    [Fact]
    public void Tutorial_ObjectivesPanelAndTimerBar_AreDrawnInTheWindow()
    {
        if (!DesktopHost.HasDisplay(out var reason)) Assert.Skip(reason);
        var dir = Path.Combine(Path.GetTempPath(), "sunside-tutorial-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "tutorial.jpg");
        var probe = new LevelProbe();
        DesktopHost? host = null;
        var driver = new Driver { Probe = probe, ShotPath = shot, Host = () => host };
        int errors = -1;
        try
        {
            host = new DesktopHost(new DesktopOptions
            {
                Scenes = LevelFixture.Catalog(probe, null),
                FirstScene = 0,
                DataDirectory = dir,
                LogToConsole = false,
                FrameLimit = 60 * 120,
                Renderer = Program.Look,
                OnStarted = engine => engine.Persistent.CreateChild("Tutorial Driver").Add(driver),
                OnClosing = engine => errors = engine.Errors.Count,
            });
            Assert.Equal(DesktopHost.ExitOk, host.Run());
            Assert.Null(driver.Failure);
            Assert.Equal(0, errors);
            Assert.True(driver.Written, "the screenshot was written");
            Assert.Contains("Complete the objectives, don't get fired - good luck!", probe.Dialogs);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            output.WriteLine($"{image.Width}x{image.Height}");
            output.WriteLine($"panel {driver.Panel}, bar {driver.Bar}");

            // The panel: on the left below the cash display, its navy backing with light text on it.
            var p0 = driver.Panel;
            Assert.True(p0.X < image.Width * 0.05f && p0.Y > image.Height * 0.1f && p0.Width < image.Width * 0.35f);
            var panel = Region(image, p0.X + 8, p0.Y + 8, p0.X + p0.Width - 8, p0.Y + p0.Height - 8);
            Assert.True(panel.Count(p => p.B > p.R + 20 && p.R < 60) > panel.Count / 2, "navy panel");
            Assert.True(panel.Count(p => p.R > 200 && p.G > 200 && p.B > 200) > 40, "white objective text");

            // The timer: the bar at the top centre, filled at its left end, the three medals still up.
            var b0 = driver.Bar;
            Assert.Equal(image.Width / 2f, b0.X + b0.Width / 2f, 0);
            var bar = Region(image, b0.X, b0.Y - 20, b0.X + b0.Width, b0.Y + b0.Height + 20);
            var leftEnd = Region(image, b0.X, b0.Y, b0.X + b0.Width * 0.1f, b0.Y + b0.Height);
            Assert.True(leftEnd.Count(p => Near(p, LevelScene.BarFillColor)) > leftEnd.Count / 3, "the bar's fill at its left end");
            Assert.True(bar.Count(p => Near(p, LevelScene.GoldColor)) > 30, "gold medal");
            Assert.True(bar.Count(p => Near(p, LevelScene.BronzeColor)) > 30, "bronze medal");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private readonly record struct Px(int R, int G, int B);

    private static List<Px> Region(ImageResult image, float x0, float y0, float x1, float y1)
    {
        var list = new List<Px>();
        for (int y = (int)y0; y < (int)y1 && y < image.Height; y++)
            for (int x = (int)x0; x < (int)x1 && x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 3;
                list.Add(new Px(image.Data[i], image.Data[i + 1], image.Data[i + 2]));
            }
        return list;
    }

    private static bool Near(Px p, Color c, int tolerance = 40) =>
        Math.Abs(p.R - c.R * 255) < tolerance && Math.Abs(p.G - c.G * 255) < tolerance && Math.Abs(p.B - c.B * 255) < tolerance;
}
