using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>The pointer over the play field: a hand over a crate, a grab while one is dragged, an arrow over empty space.</summary>
public sealed class CratePointerShapeTests
{
    [Fact]
    public void HandOverACrate_GrabWhileDraggingIt_ArrowOverNothing()
    {
        using var rig = LevelFixture.Floor();
        var crate = rig.SpawnCrate(new Vector3(-6f, 0f, 4f));
        crate.Node.GetComponentInChildren<RigidBody>()!.IsKinematic = true; // hold it still for the look-up
        var over = rig.ScreenPoint(crate.Part!.Position);
        var host = rig.Host;

        host.MovePointer(over);
        host.Step();
        Assert.Equal(CursorShape.Hand, Cursor.Resolve(host.Engine));

        host.PressPointer();
        host.Step();
        host.MovePointer(over + new Vector2(60f, 20f));
        host.Step();
        Assert.Equal(CursorShape.Grab, Cursor.Resolve(host.Engine));
        host.MovePointer(over + new Vector2(120f, 40f));
        host.Step();
        Assert.Equal(CursorShape.Grab, Cursor.Resolve(host.Engine));

        host.ReleasePointer();
        host.MovePointer(new Vector2(8f, 700f));
        host.Step();
        Assert.Equal(CursorShape.Arrow, Cursor.Resolve(host.Engine));
    }
}
