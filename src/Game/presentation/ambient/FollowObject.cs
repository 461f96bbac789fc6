using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>Keeps its node at <see cref="Target"/>'s world position, set after everything else has moved in the frame. Rotation and scale are its own.</summary>
public sealed class FollowObject : Component
{
    public Node? Target;

    protected override void OnLateFrame()
    {
        if (Target is { IsDestroyed: false } target) Node.Position = target.Position;
    }
}
