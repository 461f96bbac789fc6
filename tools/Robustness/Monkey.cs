using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Robustness;

/// <summary>
/// A careless player: random taps, drags and keys, with a liking for whatever buttons are on screen. The run is
/// pinned to each scene of the game in turn for an equal share of its frames: when the input (or the scene itself)
/// leaves the pinned scene, it is loaded again, with a fresh working record where it needs one, so every scene gets
/// its share however quickly it can be left. Exceptions and error lines in the log both count as failures;
/// afterwards a deliberate player must still be able to walk back to the level select.
/// </summary>
public static class Monkey
{
    public sealed record Result(double GameMinutes, long Frames, int Errors, int ErrorLines,
        Dictionary<int, long> SceneFrames, Dictionary<int, int> Repins, bool ReturnedToLevelSelect, string? FirstError)
    {
        public int Failures => Errors + ErrorLines;
    }

    /// <summary>The game's scenes in the order they are pinned.</summary>
    public static readonly int[] PinnedScenes =
        [SceneNumbers.Opening, SceneNumbers.Title, SceneNumbers.LevelSelect, SceneNumbers.Level, SceneNumbers.AdInterlude, SceneNumbers.Results];

    private static readonly Key[] Keys = { Key.Return, Key.Escape, Key.LeftShift, Key.F3, Key.Space };

    /// <param name="gameMinutes">The run's length, as frames of 1/60 s; each scene gets an equal share.</param>
    public static Result Run(double gameMinutes, int seed = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-monkey-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(GameScenes.Catalog(), seed: seed, dataDirectory: dir);
        host.ThrowOnError = false;
        var random = new Random(seed);
        var frames = new Dictionary<int, long>();
        var repins = new Dictionary<int, int>();
        int errorLines = 0;
        string? firstErrorLine = null;
        host.Engine.LogSink.Written += (level, line) =>
        {
            if (level != LogLevel.Error) return;
            errorLines++;
            firstErrorLine ??= line;
        };
        var buttons = new List<Button>();
        host.Step();

        long share = Math.Max(60, (long)(gameMinutes * 60 * 60 / PinnedScenes.Length));
        foreach (int pinned in PinnedScenes)
        {
            Pin(host, pinned, random);
            long spent = 0;
            while (spent < share)
            {
                if (host.Scene.Number != pinned && host.Engine.PendingScene < 0)
                {
                    repins[pinned] = repins.GetValueOrDefault(pinned) + 1;
                    Pin(host, pinned, random);
                }
                Act(host, random, buttons);
                // Paused games advance no game time; press on so the scene is not spent paused.
                if (GameTime.Scale == 0f && random.Next(4) == 0) host.PressKey(Key.Escape);
                // Only frames actually spent in the pinned scene count towards its share, not the ways in and out.
                for (int step = 1 + random.Next(20); step > 0; step--)
                {
                    host.Step();
                    if (host.Scene.Number == pinned) spent++;
                }
            }
            frames[pinned] = spent;
        }

        bool home = WalkHome(host, buttons);
        var errors = host.Engine.Errors;
        var result = new Result(host.Engine.Clock.Time / 60.0, host.Engine.Clock.Frame, errors.Count, errorLines, frames, repins, home,
            errors.FirstOrDefault()?.ToString() ?? firstErrorLine);
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return result;
    }

    /// <summary>Loads <paramref name="scene"/> straight away, with the working record a player would have brought there.</summary>
    private static void Pin(HeadlessHost host, int scene, Random random)
    {
        host.Engine.MakeCurrent();
        if (DataLoader.Instance is { } loader)
        {
            var level = new DataLevel { LevelID = random.Next(0, 11) };
            if (scene == SceneNumbers.Results || scene == SceneNumbers.AdInterlude)
            {
                // A finished run, won or lost.
                level.Bronze = random.Next(2) == 0;
                level.Silver = random.Next(2) == 0;
                level.Gold = random.Next(2) == 0;
                loader.CurrentLevel = new DataLevelExtended(level)
                {
                    Success = random.Next(2) == 0,
                    Cash = random.Next(-100, 5000),
                    Time = random.Next(0, 200),
                    DockSlots = random.Next(0, 5),
                    ShipSlots = random.Next(0, 5),
                };
            }
            else loader.CurrentLevel = new DataLevelExtended(level);
        }
        GameTime.Scale = 1f;
        Scenes.Load(scene);
        host.Step();
    }

    private static void Act(HeadlessHost host, Random random, List<Button> buttons)
    {
        var screen = host.Engine.ScreenSize;
        Vector2 Anywhere() => new(random.Next((int)screen.X), random.Next((int)screen.Y));
        switch (random.Next(10))
        {
            case < 4:
                host.Tap(Anywhere());
                break;
            case < 5:
                host.Drag(Anywhere(), Anywhere(), 1 + random.Next(30));
                break;
            case < 6:
                host.PressKey(Keys[random.Next(Keys.Length)]);
                break;
            default:
                ClickSomeButton(host, random, buttons);
                break;
        }
    }

    private static bool ClickSomeButton(HeadlessHost host, Random random, List<Button> buttons, Func<Button, bool>? prefer = null)
    {
        buttons.Clear();
        foreach (var b in host.Scene.FindAll<Button>())
            if (b.IsActiveAndEnabled && b.Interactable && host.Engine.Ui.ScreenCenterOf(b.Node) is not null && (prefer?.Invoke(b) ?? true))
                buttons.Add(b);
        if (buttons.Count == 0) return false;
        return host.Click(buttons[random.Next(buttons.Count)].Node);
    }

    /// <summary>Confirms, resumes, quits and presses on until the level select is on screen (within about eight game minutes).</summary>
    private static bool WalkHome(HeadlessHost host, List<Button> buttons)
    {
        var random = new Random(99);
        for (int i = 0; i < 3_000; i++)
        {
            if (host.Scene.Number == 2 && host.Engine.PendingScene < 0) return true;
            if (GameTime.Scale == 0f && random.Next(3) == 0) host.PressKey(Key.Escape);
            host.PressKey(Key.Return);
            // Prefer ways out: Quit, OK, continue, return; else any button.
            if (!ClickSomeButton(host, random, buttons, b => Label(b) is { } l && (l.Contains("Quit") || l.Contains("OK") || l.Contains("Continue") || l.Contains("Menu") || l.Contains("Return") || l.Contains("Play"))))
                ClickSomeButton(host, random, buttons);
            host.Step(10);
        }
        return host.Scene.Number == 2;
    }

    private static string? Label(Button b) => b.Node.GetComponentInChildren<Text>()?.Content;
}
