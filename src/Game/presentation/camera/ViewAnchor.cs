using System.Numerics;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Keeps content that was laid out for the camera's resting view (the level's working view) in the same place on
/// screen whatever view the camera turns to: after everything has moved each frame, it turns its node about the
/// main camera's position by the camera's turn away from <see cref="RestRotation"/>. The camera views only ever turn
/// the camera in place, so the content rides along with the view. Without a main camera the node stays as laid out.
/// </summary>
/// <remarks>
/// The node's world placement when it was created is what the turn applies to; children move with it, so a world
/// tween on a child aims at where its target was when the tween started (the trader's walks take a second).
/// </remarks>
public sealed class ViewAnchor : Component
{
    /// <summary>The camera's world rotation in the view the content was laid out for.</summary>
    public Quaternion RestRotation = Quaternion.Identity;

    private Vector3 _position;
    private Quaternion _rotation;

    protected override void OnCreated()
    {
        _position = Node.Position;
        _rotation = Node.Rotation;
        Follow();
    }

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var turn = Quaternion.Normalize(cam.Node.Rotation * Quaternion.Inverse(RestRotation));
        var pivot = cam.Node.Position;
        Node.Position = pivot + Vector3.Transform(_position - pivot, turn);
        Node.Rotation = Quaternion.Normalize(turn * _rotation);
    }
}
