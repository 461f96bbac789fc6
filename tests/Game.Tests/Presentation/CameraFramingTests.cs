/*
 * Checks that the level view keeps the docks and ship bays on screen, and the title view the sun,
 * for window shapes from portrait to ultrawide. Both tests set the engine's screen size, step the
 * host twice before reading the main camera, then project world points to pixels and compare them
 * with the window's bounds.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class CameraFramingTests
{
    private const float ShipBuilderLidHeight = 0.75f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]   // where the ship bays used to be cut off at the right
    [InlineData(800, 800)]
    [InlineData(1024, 1280)]
    [InlineData(2560, 1080)]
    public void TheDocksAndEveryShipBay_AreInViewAtAnyAspect(int width, int height)
    {
        using var rig = LevelFixture.Floor(wholeScene: true);
        rig.Host.Engine.ScreenSize = new Vector2(width, height);
        rig.Host.Step(2);
        var camera = Camera.Main!;

        var corners = new List<Vector3>();
        // The far end of a large ship's lid, slid open beside its hold, in every bay.
        float lidEnd = ShipLargeTemplate.HoldLength * 1.02f + (ShipLargeTemplate.HoldLength + 0.3f) * 0.5f;
        foreach (var bay in LevelScene.BayPositions)
            corners.Add(bay + new Vector3(lidEnd, ShipBuilderLidHeight, 0f));
        // Sign(dock.X) pushes the point half a dock's width away from the centre line, so a dock
        // at negative X is tested at its left edge and one at positive X at its right.
        foreach (var dock in LevelScene.DockPositions)
            corners.Add(dock + new Vector3(MathF.Sign(dock.X) * LevelScene.DockSize.X * 0.5f, 0f, 0f));
        foreach (var point in corners)
        {
            var s = camera.WorldToScreen(point);
            // Z must be positive because a point behind the camera can still project to X and Y
            // inside the window.
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height,
                $"{point} is at {s.X:0},{s.Y:0} on a {width}x{height} screen");
        }
        // Only windows of 16:9 or wider pin the field of view; 1280x720 meets the limit exactly
        // and 2560x1080 exceeds it.
        if ((float)width / height >= 16f / 9f) Assert.Equal(50f, camera.FieldOfView);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]   // where the title's sun used to be cut off at the right
    [InlineData(800, 800)]
    [InlineData(1024, 1280)]
    [InlineData(2560, 1080)]
    public void TheTitleSun_IsWhollyInView_AtAnyAspect(int width, int height)
    {
        using var game = new Screens.GameHost();
        game.Host.Engine.ScreenSize = new Vector2(width, height);
        game.Load(TitleScene.Number);
        game.Host.Step(2);
        var sun = game.Find("Sun").Position;
        var view = Camera.Main!.Node.Rotation;
        // Offsets along the camera's own axes give the sun's outline as seen on screen, which
        // world axes would miss once the camera is tilted.
        var right = Vector3.Transform(Vector3.UnitX, view) * MenuBackdrop.SunRadius;
        var up = Vector3.Transform(Vector3.UnitY, view) * MenuBackdrop.SunRadius;
        foreach (var edge in new[] { sun + right, sun - right, sun + up, sun - up })
        {
            var s = game.Host.ScreenPointOf(edge);
            Assert.True(s is { } p && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height,
                $"the sun's edge {edge} is at {s} on a {width}x{height} screen");
        }
    }
}
