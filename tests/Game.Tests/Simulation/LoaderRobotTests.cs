using System.Numerics;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Simulation;

public class LoaderRobotTests
{
    [Fact]
    public void CarryCycle_LetsTheCrateGoInFrontOfTheDockAfter1_2s_AndIsHomeAt2_4s()
    {
        using var rig = LevelFixture.Floor();
        var dock = rig.ShowDock(1);
        var robot = dock.MakerBot!;
        var home = robot.Node.LocalPosition;
        Assert.Equal(robot.StartPosition, home);

        robot.CarryBox();
        double start = LevelFixture.Time;
        var crate = robot.BoxedItem!;
        Assert.Equal(robot.Holder, crate.Parent);
        var part = () => crate.GetComponent<Box>()!.Part!;

        // Carried: the crate rides the gripper and the hub has heard nothing yet.
        rig.Host.RunFor(1.1f);
        Assert.Equal(0, rig.Manufactured);
        Assert.Equal(robot.Holder, crate.Parent);
        Assert.True(Vector3.Distance(robot.Holder!.Position, part().Position) < 1e-3f);
        Assert.True(part().GetComponent<RigidBody>()!.IsKinematic);

        Assert.True(rig.Host.RunUntil(() => rig.Manufactured == 1, 30));
        Assert.InRange(LevelFixture.Time - start, 1.2, 1.2 + 1.5 / 60);
        Assert.Equal(rig.Host.Scene.Root, crate.Parent);
        Assert.False(part().GetComponent<RigidBody>()!.IsKinematic);
        // Let go on the field in front of the dock, level with the play plane.
        var at = part().Position;
        Assert.Equal(dock.Node.Position.X, at.X, 2);
        Assert.Equal(0f, at.Y, 2);
        Assert.InRange(at.Z, dock.Node.Position.Z - 9f, dock.Node.Position.Z - 5f);

        rig.Host.RunFor(1.25f);
        Assert.Equal(home, robot.Node.LocalPosition);
        Assert.Equal(1, rig.Manufactured);
        // Free now: it drifts toward the sun.
        Assert.True(part().Position.Z < at.Z - 1f);
    }

    [Fact]
    public void SecondCrateWithin1_2s_IsLetGoByTheFirstCycle_AndTheFirstStaysInTheGripper()
    {
        using var rig = LevelFixture.Floor();
        var robot = rig.ShowDock(1).MakerBot!;
        robot.CarryBox();
        var first = robot.BoxedItem!;
        rig.Host.RunFor(0.5f);
        robot.CarryBox();
        var second = robot.BoxedItem!;

        rig.Host.RunFor(0.75f);   // the first cycle's release is due
        Assert.Equal(1, rig.Manufactured);
        Assert.Equal(rig.Host.Scene.Root, second.Parent);
        Assert.Equal(robot.Holder, first.Parent);

        rig.Host.RunFor(0.6f);    // the second cycle's release finds its crate gone and leaves it alone
        Assert.Equal(2, rig.Manufactured);
        Assert.Equal(robot.Holder, first.Parent);
        rig.Host.RunFor(3f);
        Assert.Equal(robot.Holder, first.Parent);
    }

    [Fact]
    public void AtTheFastestDockSpeed_EveryCrateIsLetGoInFrontOfTheDock()
    {
        using var rig = LevelFixture.Floor(profile: p => p.DockSpeed = 10);
        var dock = rig.ShowDock(1);
        dock.Open();
        // Crates packed at 1.5, 3, 4.5 and 6 s, each let go 0.6 s later: the cycle runs twice as fast too.
        rig.Host.RunFor(6.75f);
        Assert.Equal(4, rig.Manufactured);
        dock.Close(false);
        rig.Host.RunFor(1.5f);
        Assert.Equal(4, rig.Manufactured);
        Assert.Equal(2f, dock.MakerBot!.Pace);
        foreach (var box in rig.Crates())
        {
            Assert.Equal(rig.Host.Scene.Root, box.Node.Parent);
            Assert.True(box.Part!.Position.Z < dock.Node.Position.Z - 5f, $"{box.Part.Position} is not in front of the dock");
        }
    }
}
