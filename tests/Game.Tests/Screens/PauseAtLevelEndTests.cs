using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public class PauseAtLevelEndTests
{
    /// <summary>
    /// Found by the random-input run: Esc pressed in the frame in which the level run ends put the game at speed 0
    /// just as the HUD (and with it the resume button) went away, and the fade out of the level never finished.
    /// </summary>
    [Fact]
    public void APausePressedAsTheLevelEnds_DoesNotOutliveTheHud_AndTheLevelLeaves()
    {
        using var h = LevelFixture.Scene();
        h.Host.RunFor(GUIManagerGame.PanelDelaySeconds + GUIManagerGame.PanelAppearSeconds + 0.1f);
        var hud = h.Hud;
        h.Host.PressKey(Key.Escape);
        h.Host.Step();
        Assert.True(h.Game.IsPaused);
        Assert.Equal(0f, LevelFixture.Speed);

        // The level run puts the HUD away as it leaves (it does so for a win or a loss alike).
        hud.Node.SetActive(false);
        Assert.False(h.Game.IsPaused);
        Assert.Equal(1f, LevelFixture.Speed);
        Events.InvokeLevelLoad(4);
        Assert.True(h.Host.RunUntil(() => h.Host.Scene.Number == 4, 60 * 10), "the level never left");
    }

    [Fact]
    public void AsTheLevelEnds_TheCashAndPausePanelsStayUntilTheLevelHasGone_ButPressingPauseNoLongerStopsTheGame()
    {
        using var h = LevelFixture.Scene();
        h.Host.RunFor(GUIManagerGame.PanelDelaySeconds + GUIManagerGame.PanelAppearSeconds + 0.1f);
        var hud = h.Hud;
        hud.Quit();
        h.StepUntil(() => !hud.Node.ActiveInScene, what: "the level run putting the HUD away");
        Assert.True(hud.BaseCashPanel!.ActiveInScene && hud.BasePausePanel!.ActiveInScene);

        Assert.True(h.Host.Click(hud.PauseButton!.Node));
        h.Host.PressKey(Key.Escape);
        h.Host.Step();
        Assert.False(h.Game.IsPaused);
        Assert.NotEqual(0f, LevelFixture.Speed);
        Assert.False(hud.ReadyToResumePanel!.ActiveInScene);
        Assert.True(h.Host.RunUntil(() => h.Host.Scene.Number == 4, 60 * 10), "the level never left");
    }

    /// <summary>
    /// Seen in the real window: the window lost the focus just after Quit. The focus pause stopped the lost run's
    /// closing wait, which runs on game time, and the level never left.
    /// </summary>
    [Fact]
    public void LeavingTheWindowAfterQuit_DoesNotHoldTheLostRunInTheLevel()
    {
        using var h = LevelFixture.Scene();
        h.Host.RunFor(GUIManagerGame.PanelDelaySeconds + GUIManagerGame.PanelAppearSeconds + 0.1f);
        h.Hud.Quit();
        h.Host.Step(10);
        h.Host.SetWindowFocus(false);
        h.Host.Step();
        Assert.False(h.Game.IsPaused);
        // Its message slows the game to a tenth: the 3 s closing takes up to 30 s.
        Assert.True(h.Host.RunUntil(() => h.Host.Scene.Number == 4, 60 * 45), "the level never left");
    }
}
