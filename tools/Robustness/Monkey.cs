using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Platform;

namespace SunsideDock.Robustness;

/// <summary>
/// A careless player: random taps, drags and keys, with a liking for whatever buttons are on screen, through every
/// scene of the game for a stretch of game time. Counts errors and the scenes it passed through; afterwards a
/// deliberate player must still be able to walk back to the level select.
/// </summary>
public static class Monkey
{
    public sealed record Result(double GameMinutes, long Frames, int Errors, int LevelSelectVisits, int LevelRuns,
        Dictionary<int, int> SceneVisits, bool ReturnedToLevelSelect, string? FirstError);

    private static readonly Key[] Keys = { Key.Return, Key.Escape, Key.LeftShift, Key.F3, Key.Space };

    public static Result Run(double gameMinutes, int seed = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-monkey-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(GameScenes.Catalog(), seed: seed, dataDirectory: dir);
        host.ThrowOnError = false;
        var random = new Random(seed);
        var visits = new Dictionary<int, int>();
        int lastScene = -1;
        var buttons = new List<Button>();
        host.Step();

        while (host.Engine.Clock.Time < gameMinutes * 60.0 || host.Engine.Clock.Frame < 10)
        {
            int scene = host.Scene.Number;
            if (scene != lastScene)
            {
                visits[scene] = visits.GetValueOrDefault(scene) + 1;
                lastScene = scene;
            }
            Act(host, random, buttons);
            // Paused games advance no game time; keep the real clock going so the run still ends.
            if (GameTime.Scale == 0f && random.Next(4) == 0) host.PressKey(Key.Escape);
            host.Step(1 + random.Next(20));
            if (host.Engine.Clock.Frame > (long)(gameMinutes * 60 * 60 * 30)) break; // stuck at speed 0 for good
        }

        bool home = WalkHome(host, buttons);
        var errors = host.Engine.Errors;
        var result = new Result(host.Engine.Clock.Time / 60.0, host.Engine.Clock.Frame, errors.Count,
            visits.GetValueOrDefault(2), visits.GetValueOrDefault(5), visits, home, errors.FirstOrDefault()?.ToString());
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return result;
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
