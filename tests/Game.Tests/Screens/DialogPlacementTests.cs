using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Screens;

/// <summary>
/// The level's messages leave in view what they talk about, at every common window shape and at the automatic and
/// the largest UI scale: the sun while the camera looks at it, the docks, their robots' release space and the ship
/// bays in the working view. The card always stays whole inside the window.
/// </summary>
public sealed class DialogPlacementTests
{
    private static readonly (int W, int H)[] Windows = { (1280, 720), (1920, 1080), (1024, 768), (2560, 1080), (1000, 700), (1024, 1280) };
    private static readonly int[] Scales = { UiScale.Automatic, UiScale.MaxPercent };

    private static (float X, float Y, float Right, float Bottom) CardOn(GameHost game)
    {
        var stack = game.Find("Dialog Popups");
        var card = stack.Children.Last(c => c.Active && !c.IsGone).GetChild(0);
        var r = card.GetComponent<RectNode>()!.ScreenRect!.Value;
        return (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
    }

    private static void At(GameHost game, int w, int h, int percent)
    {
        game.Host.Engine.ScreenSize = new Vector2(w, h);
        UiScale.Percent = percent;
        game.Host.RunFor(0.1f);
    }

    /// <summary>Window pixels of a world sphere's disc as the main camera sees it.</summary>
    private static (float X, float Y, float Right, float Bottom) Disc(Vector3 centre, float radius)
    {
        var cam = Camera.Main!;
        var c = cam.WorldToScreen(centre);
        var edge = cam.WorldToScreen(centre + cam.Node.Up * radius);
        float r = MathF.Abs(c.Y - edge.Y);
        return (c.X - r, c.Y - r, c.X + r, c.Y + r);
    }

    private static float Overlap((float X, float Y, float Right, float Bottom) a, (float X, float Y, float Right, float Bottom) b) =>
        MathF.Max(0f, MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y));

    private static void AssertInside((float X, float Y, float Right, float Bottom) card, int w, int h, string where)
    {
        Assert.True(card.X >= -0.5f && card.Y >= -0.5f && card.Right <= w + 0.5f && card.Bottom <= h + 0.5f, $"{where}: the card {card} leaves the window");
    }

    [Fact]
    public void TheSunMessage_LeavesTheSunInView_AtEveryWindowShapeAndUiScale()
    {
        using var game = new GameHost();
        game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 1 });
        game.Load(LevelScene.Number);
        game.StepUntil(() => game.Requests.Count == 1, what: "the first message");
        game.Host.RunFor(1.5f);
        Assert.True(DialogCanvas.ConfirmOldest(game.Find("Dialog Popups")));
        game.StepUntil(() => game.Requests.Count == 2, what: "the pizza message, in the sun view");
        game.Host.RunFor(1.5f);

        var failures = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var percent in Scales)
            {
                At(game, w, h, percent);
                var card = CardOn(game);
                var sun = Disc(LevelScene.SunPosition, LevelScene.SunRadius);
                string where = $"{w}×{h} at {percent} %";
                AssertInside(card, w, h, where);
                float covered = Overlap(card, sun) / ((sun.Right - sun.X) * (sun.Bottom - sun.Y));
                float middleX = (sun.X + sun.Right) * 0.5f, middleY = (sun.Y + sun.Bottom) * 0.5f;
                if (middleX > card.X && middleX < card.Right && middleY > card.Y && middleY < card.Bottom)
                    failures.Add($"{where}: the card covers the middle of the sun");
                // At the automatic size the card fits beside the sun (the disc's bounding square: its corners are
                // sky, so a few per cent is no sun at all). At the largest UI scale a card is nearly half as high
                // as a 16:9 window and cannot clear it everywhere; most of it must still show.
                float allowed = percent == UiScale.Automatic ? 0.05f : 0.4f;
                if (covered > allowed) failures.Add($"{where}: the card covers {covered:P0} of the sun");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void AWorkingViewMessage_LeavesTheDocksTheirReleaseSpaceAndTheShipsInView()
    {
        using var game = new GameHost();
        // A level number without a script: nothing turns the camera or raises messages but the test.
        game.Loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = 99 });
        game.Load(LevelScene.Number);
        game.Host.RunFor(1f);
        // Two docks and a ship bay open, the camera in the working view, as in play.
        Events.InvokeBuilderSlotsChanged(1);
        Events.InvokeBuilderSlotsChanged(2);
        Events.InvokeLookAt(Events.LookTargets.Normal);
        var bays = game.Component<SunsideDock.Game.Simulation.TruckManager>();
        bays.CheckSlots(1);
        game.Host.RunFor(3f);

        var cam = Camera.Main!;
        var failures = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var percent in Scales)
            {
                At(game, w, h, percent);
                Events.InvokeOnDialogRequest("You've expanded your dock space by 1.", Events.DialogTypes.Dialog);
                game.Host.RunFor(1.2f);
                var card = CardOn(game);
                string where = $"{w}×{h} at {percent} %";
                AssertInside(card, w, h, where);
                // The dock's door, the crate's release point 6 units out toward the sun, and the bay's pad. At the
                // largest UI scale a 16:9 window has no band between the HUD's top row and the docks as high as
                // the card, so there the card may reach down over the release points, never the docks or ships.
                var watched = new (string What, Vector3 Point)[]
                {
                    ("the first dock's door", LevelScene.DockPositions[0] + new Vector3(0f, 0f, -2f)),
                    ("the second dock's door", LevelScene.DockPositions[1] + new Vector3(0f, 0f, -2f)),
                    ("the first bay", LevelScene.BayPositions[0]),
                    ("the first dock's release point", LevelScene.DockPositions[0] + new Vector3(0f, 0f, -6f)),
                    ("the second dock's release point", LevelScene.DockPositions[1] + new Vector3(0f, 0f, -6f)),
                };
                foreach (var (what, point) in percent == UiScale.Automatic ? watched : watched[..3])
                {
                    var p = cam.WorldToScreen(point);
                    if (p.X > card.X && p.X < card.Right && p.Y > card.Y && p.Y < card.Bottom) failures.Add($"{where}: the card covers {what}");
                }
                Assert.True(DialogCanvas.ConfirmOldest(game.Find("Dialog Popups")));
                game.Host.RunFor(1.2f);
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
