using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Simulation;

/// <summary>
/// A dock's loader robot. Each <see cref="CarryBox"/> makes a crate in the gripper, swings and slides out, opens the
/// gripper, lets the crate go onto the field, announces it and comes back: one carry cycle of 2.4 s at pace 1.
/// </summary>
/// <remarks>
/// The robot animates its own node's local position and rotation. A call during a cycle starts a second cycle that
/// overlaps the first; the first cycle's release then lets go of the newer crate, and the older one stays in the
/// gripper. The dock sets <see cref="Pace"/> to its own speed factor, so cycles keep up with a faster dock.
/// </remarks>
public sealed class Helper : Component
{
    /// <summary>Game seconds of each move at pace 1, and of each wait that lets a move finish.</summary>
    public const float MoveSeconds = 0.5f;
    public const float StepSeconds = 0.6f;

    /// <summary>Local Euler angles (degrees) of the gripper arms when open and when closed.</summary>
    public static readonly Vector3 Arm1Open = new(0f, 0f, 25f);
    public static readonly Vector3 Arm2Open = new(0f, 0f, -25f);
    public static readonly Vector3 Arm1Closed = new(0f, 0f, 0.1f);
    public static readonly Vector3 Arm2Closed = new(0f, 0f, -0.1f);

    /// <summary>The gripping point: a new crate is placed there and rides on it.</summary>
    public Node? Holder;
    public Template? BoxTemplate;
    public Node? Arm1;
    public Node? Arm2;

    /// <summary>Local position at rest and where the crate is let go.</summary>
    public Vector3 StartPosition = new(-1f, 0f, 1f);
    public Vector3 EndPosition = new(-6f, 0f, 1f);

    /// <summary>Local Euler angles (degrees) taken on the way out and on the way back.</summary>
    public Vector3 StartRotation = new(0f, 0f, -90f);
    public Vector3 EndRotation = new(0f, 0f, 90f);

    /// <summary>How many times faster than the 2.4 s cycle the robot works (1 or more).</summary>
    public float Pace = 1f;

    /// <summary>Played as the robot swings out and back, and when it lets a crate go.</summary>
    public AudioSource? MoveSFX;
    public AudioSource? ReleaseSFX;

    private Node? _boxedItem;

    /// <summary>The crate made most recently.</summary>
    public Node? BoxedItem => _boxedItem;

    /// <summary>Game seconds from <see cref="CarryBox"/> to the release at the current pace.</summary>
    public float ReleaseDelay => 2f * StepSeconds / PaceFactor;

    private float PaceFactor => float.IsFinite(Pace) && Pace >= 1f ? Pace : 1f;

    public void CarryBox()
    {
        if (BoxTemplate is null || Holder is null) return;
        // Every dock packs a crate every few seconds: they come from the scene's pool and go back to it.
        var crate = Scenes.Active.Pool(BoxTemplate).Take(Holder.Position, Holder.Rotation);
        crate.SetParent(Holder, keepWorldTransform: false);
        crate.LocalPosition = Vector3.Zero;
        crate.LocalRotation = Quaternion.Identity;
        _boxedItem = crate;
        StartRoutine(Outward());
    }

    private IEnumerator<Wait> Outward()
    {
        float pace = PaceFactor;
        float move = MoveSeconds / pace, step = StepSeconds / pace;
        Node.TweenLocalEulerAngles(StartRotation, move);
        Node.TweenLocalPosition(EndPosition, move);
        MoveSFX?.Play();
        yield return Wait.Seconds(step);

        Arm1?.TweenLocalEulerAngles(Arm1Open, move);
        Arm2?.TweenLocalEulerAngles(Arm2Open, move);
        yield return Wait.Seconds(step);

        Events.InvokeManufacturedItem();
        if (_boxedItem is { IsGone: false } crate && crate.Parent == Holder)
        {
            crate.SetParent(Scenes.Active.Root, keepWorldTransform: true);
            SetLoose(crate);
            ReleaseSFX?.Play();
        }
        StartRoutine(Return(pace));
    }

    private IEnumerator<Wait> Return(float pace)
    {
        float move = MoveSeconds / pace, step = StepSeconds / pace;
        Node.TweenLocalEulerAngles(EndRotation, move);
        Arm1?.TweenLocalEulerAngles(Arm1Closed, move);
        Arm2?.TweenLocalEulerAngles(Arm2Closed, move);
        yield return Wait.Seconds(step);

        Node.TweenLocalPosition(StartPosition, move);
        MoveSFX?.Play();
        yield return Wait.Seconds(step);
    }

    /// <summary>
    /// A crate rides the gripper with kinematic bodies (a falling body would slip out of it); letting it go hands
    /// every body of its intact look to the physics.
    /// </summary>
    public static void SetLoose(Node crate)
    {
        var box = crate.GetComponent<Box>();
        var look = box?.Normal ?? crate;
        // Every dock lets a crate go every few seconds; one list per thread serves them all (each engine runs on
        // its own thread, and nothing here lets another crate go).
        var bodies = _looseBodies ??= new List<RigidBody>();
        bodies.Clear();
        look.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies) body.IsKinematic = false;
        bodies.Clear();
    }

    [ThreadStatic]
    private static List<RigidBody>? _looseBodies;
}
