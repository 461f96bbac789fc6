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

    /// <summary>
    /// Crates built as the level is built, for all docks together: more than are ever out at once in busy play
    /// (four docks packing, crates lying about, sold and breaking), so that play itself builds none.
    /// </summary>
    public const int PooledCrates = 48;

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

    protected override void OnCreated()
    {
        if (BoxTemplate is not null) Scenes.Active.Pool(BoxTemplate).Prewarm(PooledCrates);
    }

    public void CarryBox()
    {
        if (BoxTemplate is null || Holder is null) return;
        // Every dock packs a crate every few seconds: they come from the scene's pool and go back to it.
        var crate = Scenes.Active.Pool(BoxTemplate).Take(Holder.Position, Holder.Rotation);
        crate.SetParent(Holder, keepWorldTransform: false);
        crate.LocalPosition = Vector3.Zero;
        crate.LocalRotation = Quaternion.Identity;
        _boxedItem = crate;
        var cycle = _spareCycles.Count > 0 ? _spareCycles.Pop() : new Cycle(this);
        cycle.Pace = PaceFactor;
        SwingOut(cycle);
    }

    // One carry cycle in four steps, each a move of the robot and a wait that lets it finish. Every dock's robot
    // runs one every few seconds, so the steps are delayed calls on a cycle object kept for the next one.
    private sealed class Cycle(Helper robot)
    {
        public readonly Helper Robot = robot;
        public float Pace = 1f;
        public float Move => MoveSeconds / Pace;
        public float Step => StepSeconds / Pace;
    }

    private readonly Stack<Cycle> _spareCycles = new();

    private static void SwingOut(Cycle cycle)
    {
        var robot = cycle.Robot;
        robot.Node.TweenLocalEulerAngles(robot.StartRotation, cycle.Move);
        robot.Node.TweenLocalPosition(robot.EndPosition, cycle.Move);
        robot.MoveSFX?.Play();
        robot.Invoke(static c => OpenGripper(c), cycle, cycle.Step);
    }

    private static void OpenGripper(Cycle cycle)
    {
        var robot = cycle.Robot;
        robot.Arm1?.TweenLocalEulerAngles(Arm1Open, cycle.Move);
        robot.Arm2?.TweenLocalEulerAngles(Arm2Open, cycle.Move);
        robot.Invoke(static c => LetGo(c), cycle, cycle.Step);
    }

    private static void LetGo(Cycle cycle)
    {
        var robot = cycle.Robot;
        Events.InvokeManufacturedItem();
        if (robot._boxedItem is { IsGone: false } crate && crate.Parent == robot.Holder)
        {
            crate.SetParent(Scenes.Active.Root, keepWorldTransform: true);
            SetLoose(crate);
            robot.ReleaseSFX?.Play();
        }
        robot.Node.TweenLocalEulerAngles(robot.EndRotation, cycle.Move);
        robot.Arm1?.TweenLocalEulerAngles(Arm1Closed, cycle.Move);
        robot.Arm2?.TweenLocalEulerAngles(Arm2Closed, cycle.Move);
        robot.Invoke(static c => ComeBack(c), cycle, cycle.Step);
    }

    private static void ComeBack(Cycle cycle)
    {
        var robot = cycle.Robot;
        robot.Node.TweenLocalPosition(robot.StartPosition, cycle.Move);
        robot.MoveSFX?.Play();
        robot.Invoke(static c => c.Robot._spareCycles.Push(c), cycle, cycle.Step);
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
