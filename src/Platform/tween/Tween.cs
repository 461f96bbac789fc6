namespace SunsideDock.Platform;

/// <summary>
/// A handle to a running interpolation of one property towards a target, in game time. Made by the factories in
/// <see cref="Tweens"/>; the handle is for configuring, watching and killing it. Tweens are recycled once they
/// end, so making one allocates nothing after the first few; the handle is a small value that stays tied to its
/// own tween's life.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="number">
/// <item>A tween is live as soon as it is made; there is nothing to start. Set its ease, delay and completion
/// action in the same statement (<c>node.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce).OnComplete(...)</c>).</item>
/// <item>Timing: a tween made at game time <c>t</c> with delay <c>w</c> and duration <c>d</c> writes its target
/// in the first frame whose game time is ≥ <c>t + w + d</c>, in that frame's tween phase (after routines and
/// delayed calls, before late frame steps). In between it writes <c>from + (target − from) · ease(p)</c> with
/// <c>p = (time − t − w) / d</c>. So a tween made in a frame step, with no delay, is first applied in the same
/// frame at p = 0; one made between frames (a scene build, a test) is first applied in the next frame. A tween
/// made inside the tween phase (by a completion action) is first looked at in the next frame: a zero-length one
/// made there lands one frame later, which also keeps chains of zero-length tweens from looping within a frame.
/// A chained tween counts from the frame its predecessor landed in, so each link may add up to a frame.
/// Game time stops at game speed 0 and runs a tenth as fast at 0.1, and so do tweens.</item>
/// <item>The start value is read when the delay has run out (for no delay: at the first tween phase after it
/// was made), so <c>TweenScale(...)</c> followed by <c>LocalScale = Vector3.Zero</c> in the same step still
/// starts from zero.</item>
/// <item>The last frame writes the target itself, never an eased value near it, and only then runs the
/// completion actions, once, in the tween phase. A completion action may start or kill tweens, its own included.</item>
/// <item>One property, one tween: when a tween of a node's position (world or local, they share the node's
/// position), rotation (world or local) or scale, or of a colourable's colour, passes its delay, it kills every
/// tween of the same property on the same object that was made before it, waiting or running, without their
/// completion actions. So the tween made last always ends on its own target: a scale-out started during a
/// scale-in ends at its own target, and a delayed scale-in made before a hide cannot pop the element back up.
/// Value tweens never conflict. To queue tweens of one property, chain them with <see cref="OnComplete"/> or make
/// them in the order they are to run: a delayed tween made before an undelayed one is killed when that one starts.</item>
/// <item>When the owning node is destroyed (or its destroy is due this frame), or the owning component is
/// destroyed, the tween stops quietly at the next tween phase: nothing is written, no completion action runs.
/// A deactivated node's tweens go on running.</item>
/// <item>An exception from a setter, a getter or a completion action is reported through the engine's error
/// list and kills that tween only (a throwing completion action has nothing left to kill).</item>
/// <item>Main thread only. A handle only ever reaches its own tween: once that tween has ended and its object has
/// gone to a later tween, the handle reads as ended (<see cref="IsActive"/> false) and a kill through it does
/// nothing. It still tells how its tween ended (<see cref="IsCompleted"/>) until then, which is at the earliest
/// after a few dozen later tweens have ended. <c>default</c> is an empty handle: never active.</item>
/// </list>
/// </remarks>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The tween while this handle's life of it lasts; null once its object went to a later tween.</summary>
    private TweenCore? Core => _core is { } c && c.Generation == _generation ? c : null;

    /// <summary>Length of the interpolation in game seconds, not counting the delay.</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Game seconds between the tween's creation and its start.</summary>
    public float Delay => Core?.Delay ?? 0f;

    public Ease Ease => Core?.Ease ?? Ease.Linear;

    /// <summary>True until the tween has written its target, been killed or stopped with its owner.</summary>
    public bool IsActive => Core is { IsActive: true };

    /// <summary>True once its delay has run out and it has read its start value.</summary>
    public bool HasStarted => Core is { Started: true };

    /// <summary>True once the target has been written and the completion actions called.</summary>
    public bool IsCompleted => Core is { State: TweenCore.Phase.Completed };

    /// <summary>Sets the easing curve (Linear unless set). May be changed while the tween runs.</summary>
    public Tween SetEase(Ease ease)
    {
        // A range check, not Enum.IsDefined: that reads the enum's reflection cache, which the runtime holds only
        // weakly, so after any collection the next tween would rebuild it inside the frame.
        if ((uint)ease > (uint)Ease.InOutBounce) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing curve.");
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many game seconds, counted from the tween's creation, before it starts.</summary>
    /// <exception cref="InvalidOperationException">The tween has already started.</exception>
    public Tween SetDelay(float seconds)
    {
        // Through the empty handle, or one whose tween has ended and gone to another, there is nothing to delay.
        if (Core is not { } c) return this;
        if (c.Started)
            throw new InvalidOperationException("A tween's delay can only be set before it starts; set it where the tween is made.");
        c.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Adds an action to run once, right after the target has been written. Not run when killed.</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Core is { IsActive: true } c) c.AddCompletion(action);
        return this;
    }

    /// <summary>
    /// Adds an action to run once with <paramref name="state"/>, right after the target has been written; not run
    /// when killed. With a <c>static</c> lambda it allocates nothing:
    /// <c>.OnComplete(static (Panel p) =&gt; p.Hide(), this)</c>.
    /// </summary>
    public Tween OnComplete<T>(Action<T> action, T state) where T : class
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(state);
        if (Core is { IsActive: true } c) c.AddCompletion(action, state);
        return this;
    }

    /// <summary>Stops the tween where it is, without writing the target or running the completion actions.</summary>
    public void Kill() => Core?.Kill();

    public override string ToString() => Core?.Describe() ?? "Tween (ended)";
}
