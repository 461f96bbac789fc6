/*
 * Checks that a loose crate above or below the play plane is brought back to it gradually and can
 * still be dragged into a ship, while a crate held by a robot keeps its height. Both tests set a
 * height directly and let frames run.
 */
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

public class CratePlaneTests
{
    [Theory]
    [InlineData(-3.5f)]   // where a crate dragged into a dock's floor was found, never to be sold
    [InlineData(2.5f)]
    public void ACratePushedOffThePlane_GlidesBack_AndCanStillBeLoaded(float height)
    {
        using var rig = LevelFixture.Floor();
        // No drift, so the height correction is what moves the crate.
        Physics.Gravity = Vector3.Zero;
        rig.OpenBays(1);
        var bay = rig.Parts.Bays[0];
        bay.ClearHolder(true);
        bay.LoadTruck(ShipSmallTemplate.Create());
        var ship = rig.WaitForDockedShip(bay);

        var box = rig.SpawnCrate(new Vector3(4f, 0f, -2f));
        var part = box.Part!;
        part.Position = new Vector3(4f, height, -2f);
        rig.Host.Step();
        // After one frame a crate from -3.5 or 2.5 must still be over 1 unit off the plane.
        Assert.True(MathF.Abs(part.Position.Y) > 1f, "it should glide, not jump");

        rig.Host.RunFor(1f);
        Assert.InRange(part.Position.Y, -MouseCollect.PlaneTolerance, MouseCollect.PlaneTolerance);

        rig.Host.Drag(rig.ScreenPoint(part.Position), rig.ScreenPoint(ship.BoxHolder!.Position), 20);
        Assert.True(rig.Host.RunUntil(() => box.IsStowed, 30), "the crate was not taken in");
    }

    [Fact]
    public void ACrateOnARobot_IsLeftWhereTheRobotHoldsIt()
    {
        using var rig = LevelFixture.Floor();
        // Not loose, so the pull to the plane must not apply.
        var box = rig.SpawnCrate(new Vector3(0f, 3f, 0f), loose: false);
        rig.Host.RunFor(0.5f);
        Assert.Equal(3f, box.Part!.Position.Y, 3);
    }
}
