using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// A running interpolation of one property towards a target, in game time. Made by the factories in
/// <see cref="Tweens"/>; the handle is for configuring, watching and killing it.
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
/// <item>Main thread only. Handles are never reused: a kill through an old handle only ever hits its own tween.</item>
/// </list>
/// </remarks>
public abstract class Tween
{
    private enum Phase : byte { Active, Completed, Killed }

    private Phase _phase;
    private bool _started;
    private Ease _ease;
    private float _delay;
    private Action? _onComplete;

    private protected Tween(Node? ownerNode, Component? ownerComponent, float seconds)
    {
        OwnerNode = ownerNode;
        OwnerComponent = ownerComponent;
        Duration = Sanitize(seconds);
    }

    internal readonly Node? OwnerNode;
    internal readonly Component? OwnerComponent;

    /// <summary>Creation order within the runner; a larger number is a newer tween.</summary>
    internal long Sequence;

    /// <summary>Game time at which the tween was made.</summary>
    internal double CreatedAt;

    /// <summary>Length of the interpolation in game seconds, not counting the delay.</summary>
    public float Duration { get; }

    /// <summary>Game seconds between the tween's creation and its start.</summary>
    public float Delay => _delay;

    public Ease Ease => _ease;

    /// <summary>True until the tween has written its target, been killed or stopped with its owner.</summary>
    public bool IsActive => _phase == Phase.Active;

    /// <summary>True once its delay has run out and it has read its start value.</summary>
    public bool HasStarted => _started;

    /// <summary>True once the target has been written and the completion actions called.</summary>
    public bool IsCompleted => _phase == Phase.Completed;

    /// <summary>Sets the easing curve (Linear unless set). May be changed while the tween runs.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an easing curve.");
        _ease = ease;
        return this;
    }

    /// <summary>Waits this many game seconds, counted from the tween's creation, before it starts.</summary>
    /// <exception cref="InvalidOperationException">The tween has already started.</exception>
    public Tween SetDelay(float seconds)
    {
        if (_started)
            throw new InvalidOperationException("A tween's delay can only be set before it starts; set it where the tween is made.");
        _delay = Sanitize(seconds);
        return this;
    }

    /// <summary>Adds an action to run once, right after the target has been written. Not run when killed.</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is, without writing the target or running the completion actions.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        _phase = Phase.Killed;
        _onComplete = null;
    }

    // ---------------------------------------------------------------- what a kind of tween supplies

    /// <summary>The object whose property this tween owns, for the one-tween-per-property rule; null never conflicts.</summary>
    internal abstract object? Target { get; }

    internal abstract TweenChannel Channel { get; }

    /// <summary>Reads the start value.</summary>
    private protected abstract void Capture();

    /// <summary>Writes from + (target − from) · <paramref name="eased"/>.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes the target itself.</summary>
    private protected abstract void ApplyTarget();

    // ---------------------------------------------------------------- stepping (called by the runner)

    internal bool OwnerGone =>
        OwnerNode is { IsGone: true } ||
        OwnerComponent is { } c && (c.Destroyed || c.HasNode && c.Node.IsGone);

    /// <summary>Game time at which the delay runs out.</summary>
    internal double StartTime => CreatedAt + _delay;

    internal bool IsWaiting => _phase == Phase.Active && !_started;

    /// <summary>Stops without a trace, as when the owner goes.</summary>
    internal void StopQuietly() => Kill();

    /// <summary>Reads the start value and starts running; false (and killed) when the read threw.</summary>
    internal bool Begin(Engine engine)
    {
        try
        {
            Capture();
        }
        catch (Exception e)
        {
            engine.ReportError(OwnerComponent, e);
            Kill();
            return false;
        }
        _started = true;
        return true;
    }

    /// <summary>One tween phase while running: the eased value, or on the last frame the target and the completion.</summary>
    internal void Step(Engine engine, double now, double epsilon)
    {
        double end = StartTime + Duration;
        if (now + epsilon >= end)
        {
            Finish(engine);
            return;
        }
        float p = (float)((now - StartTime) / Duration);
        try
        {
            Apply(Easing.Evaluate(_ease, p));
        }
        catch (Exception e)
        {
            engine.ReportError(OwnerComponent, e);
            Kill();
        }
    }

    private void Finish(Engine engine)
    {
        try
        {
            ApplyTarget();
        }
        catch (Exception e)
        {
            engine.ReportError(OwnerComponent, e);
            Kill();
            return;
        }
        _phase = Phase.Completed;
        var done = _onComplete;
        _onComplete = null;
        if (done is null) return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            engine.ReportError(OwnerComponent, e);
        }
    }

    private static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    public override string ToString() =>
        $"{GetType().Name} on {(object?)OwnerNode ?? OwnerComponent} ({Duration} s, {_ease}, {_phase})";
}

/// <summary>Which property of its target a tween writes; world and local variants share one.</summary>
internal enum TweenChannel : byte { None, Position, Rotation, Scale, Color }

internal sealed class PositionTween : Tween
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly Vector3 _to;
    private Vector3 _from;

    public PositionTween(Node node, Vector3 to, float seconds, bool local) : base(node, null, seconds)
    {
        _node = node;
        _to = to;
        _local = local;
    }

    internal override object Target => _node;
    internal override TweenChannel Channel => TweenChannel.Position;
    private protected override void Capture() => _from = _local ? _node.LocalPosition : _node.Position;
    private protected override void Apply(float eased) => Write(_from + (_to - _from) * eased);
    private protected override void ApplyTarget() => Write(_to);

    private void Write(Vector3 v)
    {
        if (_local) _node.LocalPosition = v;
        else _node.Position = v;
    }
}

internal sealed class RotationTween : Tween
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly Quaternion _to;     // written as given on the last frame, as an assignment would
    private readonly Quaternion _toUnit; // what the arc is computed towards
    private Quaternion _from;

    public RotationTween(Node node, Quaternion to, float seconds, bool local) : base(node, null, seconds)
    {
        _node = node;
        _to = to;
        _toUnit = Quaternion.Normalize(to);
        _local = local;
    }

    internal override object Target => _node;
    internal override TweenChannel Channel => TweenChannel.Rotation;
    private protected override void Capture() => _from = _local ? _node.LocalRotation : _node.Rotation;

    // Slerp takes the shorter way round and extrapolates along the same arc for curves that overshoot.
    private protected override void Apply(float eased) => Write(Quaternion.Slerp(_from, _toUnit, eased));
    private protected override void ApplyTarget() => Write(_to);

    private void Write(Quaternion q)
    {
        if (_local) _node.LocalRotation = q;
        else _node.Rotation = q;
    }
}

internal sealed class ScaleTween : Tween
{
    private readonly Node _node;
    private readonly Vector3 _to;
    private Vector3 _from;

    public ScaleTween(Node node, Vector3 to, float seconds) : base(node, null, seconds)
    {
        _node = node;
        _to = to;
    }

    internal override object Target => _node;
    internal override TweenChannel Channel => TweenChannel.Scale;
    private protected override void Capture() => _from = _node.LocalScale;
    private protected override void Apply(float eased) => _node.LocalScale = _from + (_to - _from) * eased;
    private protected override void ApplyTarget() => _node.LocalScale = _to;
}

internal sealed class ColorTween : Tween
{
    private readonly IColorable _target;
    private readonly Color _to;
    private Color _from;

    public ColorTween(IColorable target, Color to, float seconds, Node owner, Component? ownerComponent)
        : base(owner, ownerComponent, seconds)
    {
        _target = target;
        _to = to;
    }

    internal override object Target => _target;
    internal override TweenChannel Channel => TweenChannel.Color;
    private protected override void Capture() => _from = _target.Color;
    private protected override void Apply(float eased) => _target.Color = Color.Lerp(_from, _to, eased);
    private protected override void ApplyTarget() => _target.Color = _to;
}

internal sealed class ValueTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _setter;

    public ValueTween(float from, float to, float seconds, Action<float> setter, Node? owner, Component? ownerComponent)
        : base(owner, ownerComponent, seconds)
    {
        _from = from;
        _to = to;
        _setter = setter;
    }

    internal override object? Target => null;
    internal override TweenChannel Channel => TweenChannel.None;
    private protected override void Capture() { }
    private protected override void Apply(float eased) => _setter(_from + (_to - _from) * eased);
    private protected override void ApplyTarget() => _setter(_to);
}
