/*
 * Runs the level scene headless and checks how the camera turns between the working view, the sun
 * and the ship. Level() builds the host with the level's script disabled; the tests then raise
 * InvokeLookAt, advance time and measure the angle from the camera's forward direction to a
 * target, or its dot product with StartLook. Sound plays are counted as well, since a request that
 * repeats the current view must neither turn the camera nor sound again.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

/// <summary>The camera views of the real level scene.</summary>
public class CameraManagerTests
{
    private static readonly Vector3 StartLook = Vector3.Normalize(LevelScene.WorkingViewPoint - LevelScene.CameraOffset);

    /// <summary>The real level scene with its script held back, so that only the tests ask for views.</summary>
    private static HeadlessHost Level()
    {
        // Scene 0 runs a DataLoader for one step before the level is loaded, and the scripts are
        // disabled inside the build callback, before the level takes its first step.
        var host = new HeadlessHost(new SceneCatalog()
            .Add(0, s => s.CreateNode("Loader").Add(new DataLoader()))
            .Add(LevelScene.Number, s =>
            {
                LevelScene.Build(s);
                foreach (var script in s.FindAll<LevelSystem>()) script.Enabled = false;
            }));
        host.Step();
        Scenes.Load(LevelScene.Number);
        host.Step(2);
        return host;
    }

    private static Node CameraNode => Camera.Main!.Node;

    // atan2 of the cross and dot products keeps its precision for small angles, where acos of a float does not.
    private static float AngleTo(Vector3 point)
    {
        var f = CameraNode.Forward;
        var d = Vector3.Normalize(point - CameraNode.Position);
        return MathF.Atan2(Vector3.Cross(f, d).Length(), Vector3.Dot(f, d)) * 180f / MathF.PI;
    }

    private static int Sounds(HeadlessHost host) => PresentationKit.Plays(host, LevelScene.ViewChangeSound);

    [Fact]
    public void AtStart_TheCameraLooksWhereTheSceneAimedIt_AndTheWorkingViewIsSilent()
    {
        using var host = Level();
        Assert.True(Vector3.Distance(LevelScene.CameraOffset, CameraNode.Position) < 1e-3f);
        // A dot product above 0.99999 allows about a quarter of a degree between the two
        // directions.
        Assert.True(Vector3.Dot(CameraNode.Forward, StartLook) > 0.99999f);

        Events.InvokeLookAt(Events.LookTargets.Normal);
        // Two and a half seconds outlasts a two-second turn, so an unwanted turn would have
        // finished by now.
        host.RunFor(2.5f);
        Assert.Equal(0, Sounds(host));
        Assert.True(Vector3.Dot(CameraNode.Forward, StartLook) > 0.99999f);
    }

    [Theory]
    [InlineData(Events.LookTargets.Sun)]
    [InlineData(Events.LookTargets.Ship)]
    public void View_TurnsInTwoSeconds_EasedInAndOut_AboutTheCameraItself(Events.LookTargets view)
    {
        using var host = Level();
        var manager = host.Scene.FindFirst<CameraManager>()!;
        var target = (view == Events.LookTargets.Sun ? manager.Sun : manager.Ship)!.Position;
        float total = AngleTo(target);
        Assert.True(total > 10f, "the view is a real turn");

        Events.InvokeLookAt(view);
        Assert.Equal(1, Sounds(host));
        host.RunFor(0.25f);
        // Degrees already covered after 0.25 s; early and half measure progress from the start,
        // while late measures what remains.
        float early = total - AngleTo(target);
        host.RunFor(0.75f);
        float half = total - AngleTo(target);
        host.RunFor(0.75f);
        float late = AngleTo(target);
        host.RunFor(0.25f);
        host.Step();

        Assert.True(AngleTo(target) < 0.01f, $"looks at the target ({AngleTo(target)}° off)");
        // Ease in-out cubic: 4·0.125³ ≈ 0.8 % of the turn after a quarter second, half of it at one second.
        Assert.InRange(early / total, 0.002f, 0.02f);
        Assert.InRange(half / total, 0.45f, 0.55f);
        Assert.InRange(late / total, 0.004f, 0.015f);   // 0.8 % of the way still to go at 1.75 s
        Assert.True(Vector3.Distance(LevelScene.CameraOffset, CameraNode.Position) < 1e-3f, "the camera turns in place");
        Assert.Equal(1, Sounds(host));
    }

    [Fact]
    public void SameViewTwice_TurnsAndSoundsOnce_AndSunNormalSun_TurnsThreeTimes()
    {
        using var host = Level();
        var sun = host.Scene.FindFirst<CameraManager>()!.Sun!.Position;

        Events.InvokeLookAt(Events.LookTargets.Sun);
        host.RunFor(1f);
        Events.InvokeLookAt(Events.LookTargets.Sun);
        // This ends 2.1 s after the first request but only 1.1 s after the repeat, so a turn
        // restarted by the repeat would still be well short of the sun.
        host.RunFor(1.1f);
        Assert.Equal(1, Sounds(host));
        Assert.True(AngleTo(sun) < 0.01f);
        host.RunFor(1f);
        Assert.True(AngleTo(sun) < 0.01f, "the repeated request started no second turn");

        Events.InvokeLookAt(Events.LookTargets.Normal);
        host.RunFor(2.05f);
        Assert.True(Vector3.Dot(CameraNode.Forward, StartLook) > 0.99999f, "back on the working view");
        Events.InvokeLookAt(Events.LookTargets.Sun);
        host.RunFor(1f);
        Assert.True(AngleTo(sun) > 1f, "the third turn takes its time too");
        host.RunFor(1.05f);
        Assert.True(AngleTo(sun) < 0.01f);
        // Sun, normal and sun again: returning to the working view sounds here, unlike at the
        // start, where it was already the current view.
        Assert.Equal(3, Sounds(host));
    }

    [Fact]
    public void ValueOutsideTheViews_SoundsButDoesNotTurn_AndIsRemembered()
    {
        using var host = Level();
        var manager = host.Scene.FindFirst<CameraManager>()!;
        // The cast makes a value outside the known views; LastLookTarget stores it all the same,
        // and the identical second request below is therefore silent.
        Events.InvokeLookAt((Events.LookTargets)7);
        host.RunFor(2.1f);
        Assert.Equal(1, Sounds(host));
        Assert.Equal((Events.LookTargets)7, manager.LastLookTarget);
        Assert.True(Vector3.Dot(CameraNode.Forward, StartLook) > 0.99999f);
        Events.InvokeLookAt((Events.LookTargets)7);
        Assert.Equal(1, Sounds(host));
    }

    [Theory]
    [InlineData(Events.LookTargets.Ship)]
    [InlineData(Events.LookTargets.Sun)]
    public void Trader_StaysInPlaceOnScreen_WhileTheCameraTurnsToAnotherView(Events.LookTargets view)
    {
        using var host = Level();
        var atRest = host.ScreenPointOf(TraderTemplate.OfferPosition)!.Value;
        Assert.InRange(atRest.X, 0f, 1280f);
        Assert.InRange(atRest.Y, 0f, 720f);

        // Leaves the event timer almost run out, so the next step brings the TraderEvent that is
        // looked up below.
        host.Scene.FindFirst<CustomEvents>()!.Timer = 0.001f;
        host.Step();
        var trader = host.Scene.FindFirst<TraderEvent>()!;
        Events.InvokeLookAt(view);
        // Eight samples 0.3 s apart span 2.4 s: the first six fall inside the two-second turn,
        // where a lagging offer spot would show.
        for (int i = 0; i < 8; i++)
        {
            host.RunFor(0.3f);
            var seen = host.ScreenPointOf(trader.Target2!.Position)!.Value;
            Assert.True(Vector2.Distance(atRest, seen) < 0.5f, $"the offer spot is at {seen}, not {atRest}");
            // Facing the camera squarely at the offer, in every view.
            var toCamera = Vector3.Normalize(CameraNode.Position - trader.Target2.Position);
            Assert.True(Vector3.Dot(trader.Target2.Forward, toCamera) > 0.9999f);
        }
        // Accepts either target, as the theory runs for both views; without this check the test
        // would also pass with a camera that never moved.
        Assert.True(AngleTo(host.Scene.FindFirst<CameraManager>()!.Ship!.Position) < 0.01f ||
                    AngleTo(host.Scene.FindFirst<CameraManager>()!.Sun!.Position) < 0.01f, "the camera has turned");
    }
}
