using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

public class PurchaseButtonLayoutTests
{
    /// <summary>World units added round a dock's body: its gauge, door posts and the bounce as it slides in.</summary>
    private const float DockMargin = 0.4f;

    /// <summary>Window pixels kept between a button (pressed or hovered, so a little bigger) and a dock.</summary>
    private const float ButtonMargin = 6f;

    /// <summary>
    /// A purchase button shown while a message slows the game to a tenth grows in at the pace of the screen: whole
    /// within its half second, not half grown for the message's whole stay and then jumping to its size.
    /// </summary>
    [Fact]
    public void APurchaseButtonShownBehindAMessage_GrowsInWholeAtOnce()
    {
        using var rig = LevelFixture.Scene();
        rig.Request("A message", Events.DialogTypes.Dialog);
        rig.StepUntil(() => LevelFixture.Speed == 0.1f, what: "the slow-down");
        var hud = rig.Host.Scene.Root.Find("HUD")!;
        var ship = hud.Find("Ship Purchase")!;
        Events.InvokeShowUI(Events.UITypes.Ship);
        Assert.True(ship.ActiveInScene);
        Assert.True(ship.LocalScale.X < 0.1f);
        rig.Host.RunFor(0.25f);
        Assert.InRange(ship.LocalScale.X, 0.3f, 1.2f);
        rig.Host.RunFor(SunsideDock.Game.Simulation.TruckManager.AppearSeconds);
        Assert.Equal(Vector3.One, ship.LocalScale);
        Assert.Equal(0.1f, LevelFixture.Speed);          // still behind the message
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 1280)]
    [InlineData(2560, 1080)]
    public void PurchaseButtons_NeverCoverADock_InEverySlotAtAnyWindowSize(int width, int height)
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        rig.Host.Engine.ScreenSize = new Vector2(width, height);
        Events.InvokeShowUI(Events.UITypes.Dock);
        Events.InvokeShowUI(Events.UITypes.Ship);
        // Three slots: the fourth takes the dock button away.
        for (int slots = 1; slots <= 3; slots++) Events.InvokeBuilderSlotsChanged(slots);
        rig.Host.RunFor(SunsideDock.Game.Simulation.Maker.MoveSeconds + 0.5f);

        var camera = Camera.Main!;
        var hud = rig.Host.Scene.Root.Find("HUD")!;
        var buttons = new[] { ("Buy dock", hud.Find("Dock Purchase")!), ("Buy ship bay", hud.Find("Ship Purchase")!) };
        for (int slot = 0; slot < LevelScene.DockPositions.Length; slot++)
        {
            var dock = DockOnScreen(camera, LevelScene.DockPositions[slot]);
            foreach (var (name, button) in buttons)
            {
                var rect = button.GetComponent<RectNode>()!.ScreenRect;
                Assert.True(rect is { IsEmpty: false }, $"{name} is on screen at {width}x{height}");
                var r = rect!.Value;
                var grown = new UiRect(r.X - ButtonMargin, r.Y - ButtonMargin, r.Width + 2 * ButtonMargin, r.Height + 2 * ButtonMargin);
                Assert.False(grown.Overlaps(dock), $"{name} {r} covers dock slot {slot + 1} {dock} at {width}x{height}");
                Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width && r.Y + r.Height <= height,
                    $"{name} {r} is cut off at {width}x{height}");
            }
        }
    }

    private static UiRect DockOnScreen(Camera camera, Vector3 centre)
    {
        var half = LevelScene.DockSize * 0.5f + new Vector3(DockMargin);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var s = camera.WorldToScreen(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return UiRect.FromCorners(min, max);
    }
}
