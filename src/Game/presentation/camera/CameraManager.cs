using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Presentation;

/// <summary>
/// Turns the level camera rig to one of three views when the timeline asks (<see cref="Events.OnLookAt"/>), with a
/// short sound. The same view asked for twice in a row turns and sounds once.
/// </summary>
/// <remarks>
/// The angles of a turn are worked out on this component's own node, which is turned for a moment and put back, and
/// then tweened onto <see cref="Base"/>; so the own node must sit where <see cref="Base"/> pivots (the simplest:
/// on <see cref="Base"/> itself). A request during a turn starts a new turn from wherever the rig is; the tween
/// system lets the newer turn win.
/// </remarks>
public sealed class CameraManager : Component
{
    /// <summary>Game seconds of each turn.</summary>
    public const float TurnSeconds = 2f;

    /// <summary>What the working view looks at.</summary>
    public Node? Normal;
    /// <summary>What the ship view looks at.</summary>
    public Node? Ship;
    /// <summary>What the sun view looks at.</summary>
    public Node? Sun;
    /// <summary>The rig node that is turned.</summary>
    public Node? Base;
    public AudioSource? SFXViewChange;

    private Events.LookTargets _lastLookTarget = Events.LookTargets.Normal;
    private readonly Subscriptions _listening = new();

    /// <summary>The view asked for last.</summary>
    public Events.LookTargets LastLookTarget => _lastLookTarget;

    /// <summary>The rig's world rotation at the end of the last turn (none before the first): where the view is going.</summary>
    public System.Numerics.Quaternion? AimRotation { get; private set; }

    public CameraManager() => _listening.On<Events.LookAt>(h => Events.OnLookAt += h, h => Events.OnLookAt -= h, OnLookAt);

    protected override void OnFirstFrame() => _listening.Attach();

    protected override void OnDestroyed() => _listening.Detach();

    public void OnLookAt(Events.LookTargets target)
    {
        if (target == _lastLookTarget) return;
        switch (target)
        {
            case Events.LookTargets.Sun: RotateTowards(Sun); break;
            case Events.LookTargets.Ship: RotateTowards(Ship); break;
            case Events.LookTargets.Normal: RotateTowards(Normal); break;
        }
        SFXViewChange?.Play();
        _lastLookTarget = target;
    }

    private void RotateTowards(Node? target)
    {
        if (target is null || Base is null) return;
        var own = Node;
        var kept = own.Rotation;
        own.LookAt(target.Position, System.Numerics.Vector3.UnitY);
        var angles = own.EulerAngles;
        AimRotation = own.Rotation;
        own.Rotation = kept;
        Base.TweenEulerAngles(angles, Screens.PlayerSettings.MotionSeconds(TurnSeconds)).SetEase(Ease.InOutCubic);
    }
}
