/*
 * Drives the settings panel by pointer and keys on a headless game and checks the places a change
 * must reach: the text in the row, the running game (such as FrameRate, AudioMixer and UiScale)
 * and the settings file, read back with PlayerSettings.Load. Most tests load the title, step a
 * frame, click the Settings Button and then work on nodes found through RowNode. The later ones
 * measure the card, which holds its size while the pointer steps the UI scale, eases to the new
 * size afterwards, and gives up the held size when the window is resized.
 */
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Tests.Screens;
using SunsideDock.Platform;
using Row = SunsideDock.Game.Screens.GUIManagerSettings.Row;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>The settings panel through the pointer, from the title and from the pause menu.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Rows are found by node name under the card, and that name is the label used in the tests, so
    /// renaming a row means changing the callers too.
    /// </summary>
    private static Node RowNode(GUIManagerSettings panel, string label) => panel.Panel!.Find("Card")!.Find(label)!;

    /// <summary>
    /// The row's enum number is the index into Values, so the order of Row and the order of that
    /// array have to agree.
    /// </summary>
    private static string Shown(GUIManagerSettings panel, Row row) => panel.Values[(int)row]!.Content;

    [Fact]
    public void FromTheTitle_EachArrowChangesItsSetting_SavesIt_AndPutsItIntoEffect()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        game.Click("Settings Button");
        var panel = game.Component<GUIManagerSettings>();
        Assert.Equal(("80 %", "90", "Automatic", "Off"),
            (Shown(panel, Row.MusicVolume), Shown(panel, Row.FrameRateCap), Shown(panel, Row.UiScale), Shown(panel, Row.Fullscreen)));

        // The cap goes from 90 to 144 to Unlimited and then wraps round to 60. Unlimited is a
        // target of 0.
        game.Click(RowNode(panel, "Frame-rate cap").Find("Forward")!);
        Assert.Equal(("144", 144), (Shown(panel, Row.FrameRateCap), FrameRate.Target));
        game.Click(RowNode(panel, "Frame-rate cap").Find("Forward")!);
        Assert.Equal(("Unlimited", 0), (Shown(panel, Row.FrameRateCap), FrameRate.Target));
        game.Click(RowNode(panel, "Frame-rate cap").Find("Forward")!);
        Assert.Equal("60", Shown(panel, Row.FrameRateCap));

        // One press is a step of ten points, from 80 % to 70 %, and the mixer gets it as the
        // fraction 0.7.
        game.Click(RowNode(panel, "Music volume").Find("Back")!);
        Assert.Equal(("70 %", 0.7f), (Shown(panel, Row.MusicVolume), AudioMixer.Current.MusicVolume));
        // Automatic counts as 100 %, so the next size forward is 110.
        game.Click(RowNode(panel, "UI scale").Find("Forward")!);
        Assert.Equal(("110 %", 110), (Shown(panel, Row.UiScale), UiScale.Percent));
        // On the on/off rows Forward switches on and Back switches off, which is why vertical
        // sync, on by default, is pressed with Back below.
        game.Click(RowNode(panel, "Fullscreen").Find("Forward")!);
        Assert.True(GameWindow.Fullscreen);
        game.Click(RowNode(panel, "Vertical sync").Find("Back")!);
        Assert.Equal(0, FrameRate.VSyncCount);
        game.Click(RowNode(panel, "Reduce motion").Find("Forward")!);
        // Read before the anti-aliasing arrow is pressed, so the next assertion shows a real
        // change from Auto to Off.
        Assert.Equal(AntiAliasing.Auto, RenderQuality.AntiAliasing);
        game.Click(RowNode(panel, "Anti-aliasing").Find("Forward")!);
        Assert.Equal(("Off", AntiAliasing.Off), (Shown(panel, Row.AntiAliasing), RenderQuality.AntiAliasing));

        // Read while the panel is still open, which shows that the arrows save by themselves and
        // do not wait for Done. Anti-aliasing is stored as a boolean, with false for Off.
        var stored = PlayerSettings.Load(game.Host.DataDirectory).Values;
        Assert.Equal((0.7f, 60, 110, true, false, true, false),
            (stored.MusicVolume, stored.FrameRateCap, stored.UiScalePercent, stored.Fullscreen, stored.VSync, stored.ReduceMotion, stored.AntiAliasing));

        game.Click(panel.Panel!.Find("Card")!.Find("Done")!);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void VolumeSlider_FollowsADrag_AndSavesWhenLetGo()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        game.Click("Settings Button");
        var panel = game.Component<GUIManagerSettings>();
        var bar = RowNode(panel, "Effects volume").Find("Bar")!;
        var rect = bar.GetComponent<RectNode>()!.ScreenRect!.Value;
        var y = rect.Y + rect.Height / 2f;

        // The press lands at 90 % of the bar and the drag ends at 25 %, so the 25 % shown can only
        // come from following the drag.
        game.Host.MovePointer(new(rect.X + rect.Width * 0.9f, y));
        game.Host.PressPointer();
        game.Host.Step();
        game.Host.MovePointer(new(rect.X + rect.Width * 0.25f, y));
        game.Host.Step();
        Assert.Equal("25 %", Shown(panel, Row.EffectsVolume));
        Assert.Equal(CursorShape.Grab, Cursor.Resolve(game.Host.Engine));
        // A fresh load still gives the volume from before the drag, while the row already shows 25
        // %.
        Assert.Equal(0.8f, PlayerSettings.Load(game.Host.DataDirectory).Values.EffectsVolume); // not saved mid-drag

        game.Host.MovePointer(new(rect.X - 50f, y)); // past the end: silent
        game.Host.Step();
        game.Host.ReleasePointer();
        game.Host.Step();
        // The pointer is 50 pixels left of the bar, yet the drag goes on and the value stops at 0
        // instead of turning negative.
        Assert.Equal(("0 %", 0f), (Shown(panel, Row.EffectsVolume), AudioMixer.Current.EffectsVolume));
        Assert.Equal(0f, PlayerSettings.Load(game.Host.DataDirectory).Values.EffectsVolume);
    }

    [Fact]
    public void FromThePauseMenu_EscClosesTheSettingsFirst_AndTheLevelStaysPaused()
    {
        using var level = LevelFixture.Scene();
        level.Host.RunFor(4f);
        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        var pause = level.Hud.ReadyToResumePanel!;
        Assert.True(level.Host.Click(pause.FindDeep("Settings")!));
        Assert.True(level.Hud.Settings!.IsOpen);

        // The settings lie over the pause menu, so the first Esc may close only them: the menu
        // stays up and time stays stopped at scale 0. The second Esc closes the menu and sets time
        // running again.
        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.False(level.Hud.Settings.IsOpen);
        Assert.True(pause.ActiveInScene);
        Assert.Equal(0f, GameTime.Scale);

        level.Host.PressKey(Key.Escape);
        level.Host.Step();
        Assert.False(pause.ActiveInScene);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void PointerShape_IsAHandOverButtons_AndAnArrowElsewhere()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        var centre = game.Host.Engine.Ui.ScreenCenterOf(game.Find("Quit Button"))!.Value;
        game.Host.MovePointer(centre);
        game.Host.Step();
        Assert.Equal(CursorShape.Hand, Cursor.Resolve(game.Host.Engine));
        game.Host.MovePointer(new(1270f, 10f));
        game.Host.Step();
        Assert.Equal(CursorShape.Arrow, Cursor.Resolve(game.Host.Engine));
    }

    [Theory]
    // stored value, then what back and forward step to: automatic stands for 100 %, the ends do not wrap
    [InlineData(UiScale.Automatic, 90, 110)]
    [InlineData(90, 80, UiScale.Automatic)]
    [InlineData(80, 80, 90)]
    [InlineData(110, UiScale.Automatic, 120)]
    [InlineData(150, 140, 150)]
    [InlineData(125, 120, 140)]   // an older quarter step goes to its nearest step first (130)
    [InlineData(100, 90, 110)]    // 100 % is automatic
    public void UiScale_StepsThroughEverySize_WithAutomaticInTheMiddle(int stored, int back, int forward)
    {
        // Steps are taken on the stored value, so 90 forward gives Automatic and not 100. For 125
        // the nearest step is taken as 130, and one step from there gives 120 or 140.
        Assert.Equal((back, forward), (GUIManagerSettings.StepUiScale(stored, -1), GUIManagerSettings.StepUiScale(stored, 1)));
    }

    [Theory]
    [InlineData("Forward", "150 %")]
    [InlineData("Back", "80 %")]
    public void UiScaleArrows_StayUnderThePointer_WhileTheScreenBehindResizes(string arrow, string end)
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        game.Click("Settings Button");
        game.Host.RunFor(1.5f);
        var panel = game.Component<GUIManagerSettings>();
        float Width(Node node) => node.GetComponent<RectNode>()!.ScreenRect!.Value.Width;
        var card = panel.Panel!.Find("Card")!;
        var title = game.Find("Version");
        // The version label stands for the screen behind the panel: it must change size with the
        // scale while the card does not.
        float cardBefore = Width(card), titleBefore = Width(title);

        // Every press lands where the first one did, as a player's does who keeps clicking without moving.
        var spot = game.Host.Engine.Ui.ScreenCenterOf(RowNode(panel, "UI scale").Find(arrow)!)!.Value;
        // Forward goes from automatic through 110, 120, 130 and 140 to 150 in five presses. Back
        // reaches 80 after two, and the other three change nothing. The spot is measured once, so
        // if the card resized between presses, the arrow could slip from under the pointer.
        for (int i = 0; i < 5; i++) game.Host.Tap(spot);
        Assert.Equal(end, Shown(panel, Row.UiScale));
        Assert.Equal(cardBefore, Width(card), 0.5f);
        // The last argument is a tolerance, so the widths have to differ by more than 5 pixels to
        // count as changed.
        Assert.NotEqual(titleBefore, Width(title), 5f);

        // Reopened, the card takes the size chosen.
        game.Click(card.Find("Done")!);
        game.Click("Settings Button");
        game.Host.Step();
        Assert.NotEqual(cardBefore, Width(card), 5f);
    }

    /// <summary>
    /// In a 1280×720 window the card grows with every larger UI scale (it once filled the window at the automatic
    /// size, so a larger scale could only be shrunk back to fit), and stays whole on screen at the largest.
    /// </summary>
    [Fact]
    public void TheCardItself_GrowsWithTheUiScale_AndStaysOnScreen()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        var panel = game.Component<GUIManagerSettings>();
        var card = panel.Panel!.Find("Card")!;
        var heights = new List<float>();
        // Listed from small to large, with automatic in the place of 100 %, so the heights must
        // come out in rising order.
        foreach (int percent in new[] { 80, UiScale.Automatic, 120, 150 })
        {
            // Changed while the panel is closed, so no size is being held and each opening lays
            // the card out for the new scale.
            PlayerSettings.Current.Change(v => v.UiScalePercent = percent);
            game.Click("Settings Button");
            game.Host.Step();
            var drawn = card.GetComponent<RectNode>()!.ScreenRect!.Value;
            Assert.True(drawn.X >= 0f && drawn.Max.X <= 1280f && drawn.Y >= 0f && drawn.Max.Y <= 720f, $"{percent}: {drawn}");
            heights.Add(drawn.Height);
            game.Click(card.Find("Done")!);
        }
        // Comparing with a sorted copy would also accept equal heights, so the next assertion
        // demands real growth from automatic (index 1) to 150 % (index 3).
        Assert.Equal(heights.Order(), heights);
        Assert.True(heights[3] > 1.3f * heights[1], $"150 % draws {heights[3]} px high against {heights[1]} px at the automatic size");
    }

    /// <summary>
    /// Held while the pointer steps the UI scale, the card eases to its new size once the pointer leaves the row:
    /// without a jump, and to the size a fresh opening gives it.
    /// </summary>
    [Fact]
    public void AHeldCard_EasesToTheNewSize_OnceThePointerLeavesTheUiScaleRow()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        game.Click("Settings Button");
        game.Host.RunFor(1.5f);
        var panel = game.Component<GUIManagerSettings>();
        var card = panel.Panel!.Find("Card")!;
        float Height() => card.GetComponent<RectNode>()!.ScreenRect!.Value.Height;
        float before = Height();
        var spot = game.Host.Engine.Ui.ScreenCenterOf(RowNode(panel, "UI scale").Find("Forward")!)!.Value;
        // Five steps from automatic end at 150 %, which leaves a large difference between the held
        // size and the new one.
        for (int i = 0; i < 5; i++) game.Host.Tap(spot);
        game.Host.Step();
        Assert.True(panel.CardHeld);
        // The scale has changed by now, but the pointer is still on the row, so the card must have
        // the height it had before the taps.
        Assert.Equal(before, Height(), 0.5f);

        game.Host.MovePointer(new System.Numerics.Vector2(640f, 360f));   // onto the card's middle, off the row
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            game.Host.Step();
            seen.Add(Height());
        }
        Assert.False(panel.CardHeld);
        // A sorted sequence means that the height did not shrink in any frame, so the card neither
        // bounces nor overshoots and comes back.
        Assert.Equal(seen.Order(), seen);
        // The first frame may cover less than 30 % of the whole growth: if the card grows by 200
        // pixels, fewer than 60 of them.
        Assert.True(seen[0] - before < 0.3f * (seen[^1] - before), "no jump as it lets go");
        float eased = seen[^1];
        Assert.True(eased > 1.3f * before);

        game.Click(card.Find("Done")!);
        game.Click("Settings Button");
        game.Host.Step();
        // Opening again lays the card out afresh, so the easing must have ended within a pixel of
        // that height.
        Assert.Equal(eased, Height(), 1f);
    }

    [Fact]
    public void AHeldCardSize_GivesWayWhenTheWindowChangesSize()
    {
        using var game = new GameHost();
        game.Load(TitleScene.Number);
        game.Host.Step();
        game.Click("Settings Button");
        game.Host.RunFor(1.5f);
        var panel = game.Component<GUIManagerSettings>();
        var card = panel.Panel!.Find("Card")!;
        // Two presses go from automatic to 80 % and leave the pointer on the row, so the card is
        // still at its held size when the window changes.
        game.Click(RowNode(panel, "UI scale").Find("Back")!);
        game.Click(RowNode(panel, "UI scale").Find("Back")!);

        game.Host.Engine.ScreenSize = new System.Numerics.Vector2(1000, 700);
        game.Host.Step();
        game.Host.Step();
        var drawn = card.GetComponent<RectNode>()!.ScreenRect!.Value;
        // The expected width is worked out from the card's design width and the canvas scale for
        // the new window, so a card still at its held width would not match.
        float expected = SettingsPanel.CardSize.X * Canvas.ScaleFor(new System.Numerics.Vector2(1000, 700));
        Assert.Equal(expected, drawn.Width, 1f);
        Assert.True(drawn.X >= 0f && drawn.Max.X <= 1000f && drawn.Y >= 0f && drawn.Max.Y <= 700f, $"{drawn}");
    }
}
