using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// The telescopic boom that joins a loader robot to its dock: each late frame step it stretches its node along
/// its parent's x from <see cref="Anchor"/> to the robot, so the boom follows the robot out and back. The boom's
/// look is a box one unit long along x, centred on the node.
/// </summary>
public sealed class RobotBoom : Component
{
    /// <summary>Where the boom is fixed, in the parent's local units.</summary>
    public Vector3 Anchor;

    /// <summary>The robot: a sibling node whose local position the boom reaches for.</summary>
    public Node? Robot;

    protected override void OnLateFrame()
    {
        if (Robot is null) return;
        var tip = Robot.LocalPosition;
        var node = Node;
        node.LocalPosition = new Vector3((Anchor.X + tip.X) * 0.5f, Anchor.Y, Anchor.Z);
        var s = node.LocalScale;
        node.LocalScale = new Vector3(MathF.Max(MathF.Abs(tip.X - Anchor.X), 1e-3f), s.Y, s.Z);
    }
}
