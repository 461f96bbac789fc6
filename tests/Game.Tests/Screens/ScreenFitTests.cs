/*
 * Opens each menu screen in a headless game, redraws it at several window sizes and UI scales, and
 * inspects the rectangles and font sizes of the draw commands. Open brings a game to the named
 * screen and waits for it to settle; Drawn applies a size and scale, steps one frame and returns
 * what would be drawn. A test keeps one opened game for all its sizes, so each pass relies on that
 * single step to lay the screen out again. Offenders are gathered before asserting, so a failure
 * lists up to twelve with their window size.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>
/// Every menu screen, at window sizes from small to ultra-wide and at the smallest, automatic and largest UI scale,
/// keeps all it draws inside the window; at the automatic size the running text stays readable in small windows.
/// </summary>
public sealed class ScreenFitTests
{
    /// <summary>Window sizes from the smallest comfortable one up, in the common shapes.</summary>
    public static readonly (int W, int H)[] Windows = { (1000, 700), (1280, 720), (1024, 768), (1920, 1080), (2560, 1080), (1024, 1280) };

    /// <summary>
    /// Each name needs a case in Open, whose switch has no default: a name without one would load
    /// no scene, and the tests would measure whatever a new host shows.
    /// </summary>
    public static TheoryData<string> Screens => new() { "title", "settings", "level select", "upgrades", "short of credits", "results", "level", "paused" };

    /// <summary>Opens <paramref name="screen"/> and lets its widgets finish growing in.</summary>
    private static GameHost Open(string screen)
    {
        var game = new GameHost(profile: p =>
        {
            // An upgrade costs 10 credits, so 3 makes a press on a card bring up the
            // insufficient-funds message, while 12 covers one purchase.
            p.Credits = screen == "short of credits" ? 3 : 12;
            (p.Levels[0].Unlocked, p.Levels[0].Score, p.Levels[0].Gold) = (true, 480, true);
            p.Levels[1].Unlocked = true;
        });
        switch (screen)
        {
            case "title":
            case "settings":
                game.Load(TitleScene.Number);
                game.Host.RunFor(3f);
                if (screen == "settings") game.Click("Settings Button");
                break;
            case "level select":
            case "upgrades":
            case "short of credits":
                game.Load(LevelSelectScene.Number);
                game.Host.RunFor(1f);
                // The three names share the load and part ways here: "level select" stops,
                // "upgrades" opens the panel, and "short of credits" also presses the first card,
                // to get the message on top of the panel.
                if (screen == "level select") break;
                game.Click("Upgrades Button");
                game.Host.RunFor(1.5f);
                if (screen == "short of credits") game.Click(UpgradesPanel.Entries[0].Title);
                break;
            case "level":
            case "paused":
                // Level 1's first message is up, and the whole HUD with both purchase buttons.
                game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 1 });
                game.Load(LevelScene.Number);
                game.Host.RunFor(8f);
                Events.InvokeShowUI(Events.UITypes.Dock);
                Events.InvokeShowUI(Events.UITypes.Ship);
                Events.InvokeShowTimer();
                game.Host.RunFor(2f);
                if (screen == "paused")
                {
                    // The pause panel becomes active at a moment this code doesn't know, so it
                    // steps until that happens instead of waiting a fixed time. Only then is the
                    // button under it looked up and clicked.
                    game.StepUntil(() => game.Component<SunsideDock.Game.Screens.GUIManagerGame>().BasePausePanel!.ActiveInScene, what: "the pause button");
                    game.Host.RunFor(3f);
                    game.Click(game.Component<SunsideDock.Game.Screens.GUIManagerGame>().BasePausePanel!.FindDeep("Pause Button")!);
                }
                break;
            case "results":
                // No level is played for this screen: the finished outcome is placed in
                // CurrentLevel before the results scene loads.
                game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 1, Bronze = true, Silver = true })
                    { Success = true, Cash = 612, Time = 80, DockSlots = 2, ShipSlots = 2 };
                game.Load(ResultsScene.Number);
                break;
        }
        // This wait comes on top of those in the cases, so a panel or message opened by the last
        // click has time to finish its animation before anything is measured.
        game.Host.RunFor(6f);
        return game;
    }

    private static List<UiDrawCommand> Drawn(GameHost game, int width, int height, int percent)
    {
        // Size and scale must both be set before the step, since the draw list is built from the
        // layout of that frame. Each call sets the two afresh, so no pass depends on the values
        // the one before it used.
        game.Host.Engine.ScreenSize = new Vector2(width, height);
        UiScale.Percent = percent;
        game.Host.Step();
        var list = new List<UiDrawCommand>();
        game.Host.Engine.Ui.BuildDrawList(list);
        // Labels floating in the scene are the camera's business, not the layout's.
        list.RemoveAll(c => c.Source?.GetComponent<WorldText>() is not null);
        return list;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EverythingDrawn_StaysInsideTheWindow_AtEveryUiScale(string screen)
    {
        using var game = Open(screen);
        var outside = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (int percent in new[] { UiScale.MinPercent, UiScale.Automatic, UiScale.MaxPercent })
                foreach (var c in Drawn(game, w, h, percent))
                {
                    var r = c.Rect;
                    // Each edge has one pixel of slack: in a window 1000 wide, a right edge at
                    // 1001 passes and one at 1001.5 is reported.
                    if (r.X < -1f || r.Y < -1f || r.Max.X > w + 1f || r.Max.Y > h + 1f)
                        outside.Add($"{w}×{h} {(percent == 0 ? "auto" : percent + " %")}: {c.Source?.Name} {c}");
                }
        Assert.True(outside.Count == 0, $"{screen}: {outside.Count} drawn outside the window, e.g.\n" + string.Join("\n", outside.Take(12)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void RunningText_DrawsAtLeastTheReadableSize_InSmallWindows(string screen)
    {
        using var game = Open(screen);
        var small = new List<string>();
        // Only the automatic scale is held to the minimum text size. The 0.01 taken off the limit
        // absorbs float rounding, so text at exactly the minimum passes.
        foreach (var (w, h) in new[] { (1000, 700), (1024, 768), (1280, 720) })
            foreach (var c in Drawn(game, w, h, UiScale.Automatic))
                if (c.Kind == UiDrawKind.Text && c.FontSize < UiScale.MinBodyTextPixels - 0.01f)
                    small.Add($"{w}×{h}: {c.Source?.Name} {c}");
        Assert.True(small.Count == 0, $"{screen}: {small.Count} runs under {UiScale.MinBodyTextPixels} px, e.g.\n" + string.Join("\n", small.Take(12)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void FrameRateReadout_CoversNoOtherWidget_AtAnyUiScale(string screen)
    {
        using var game = Open(screen);
        var fps = SunsideDock.Game.Presentation.DebugFPSMonitor.Instance!;
        // The key toggles the readout, so it is pressed only when the readout is hidden; pressing
        // it regardless would hide one that is already up.
        if (!fps.Visible) game.Host.PressKey(SunsideDock.Game.Presentation.DebugFPSMonitor.ToggleKey);
        game.Host.Step();
        // The readout with its backing.
        var readout = fps.Panel ?? fps.TextDisplay!.Node;
        var covered = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (int percent in new[] { UiScale.MinPercent, UiScale.Automatic, UiScale.MaxPercent })
            {
                var drawn = Drawn(game, w, h, percent);
                // Read after Drawn has stepped, because the readout's rectangle belongs to the
                // current size and scale; taken earlier, it would be compared with draws from
                // another layout.
                var box = readout.GetComponent<RectNode>()!.ScreenRect!.Value;
                // A command is skipped if it belongs to the readout or its children, or if it
                // fills the window in both directions to within a pixel. A bar as wide as the
                // window but less tall is still tested for overlap.
                foreach (var c in drawn)
                {
                    // Full-window shades lie under everything, the readout included.
                    if (c.Source is { } source && (source == readout || source.IsDescendantOf(readout)) || c.Rect.Width >= w - 1f && c.Rect.Height >= h - 1f) continue;
                    if (c.Rect.Overlaps(box)) covered.Add($"{w}×{h} {(percent == 0 ? "auto" : percent + " %")}: {c.Source?.Name} {c}");
                }
            }
        Assert.True(covered.Count == 0, $"{screen}: the readout covers {covered.Count}, e.g.\n" + string.Join("\n", covered.Take(12)));
    }
}
