using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>Which property of its target a tween writes; world and local variants share one.</summary>
internal enum TweenChannel : byte { None, Position, Rotation, Scale, Color }

/// <summary>
/// The state of one tween, recycled by its runner once the tween has ended. <see cref="Generation"/> tells the
/// lives apart, so a <see cref="Tween"/> handle from an earlier life reads as ended and changes nothing.
/// </summary>
internal sealed class TweenCore
{
    internal enum Phase : byte { Active, Completed, Killed }

    private enum Kind : byte { Position, LocalPosition, Rotation, LocalRotation, Scale, Color, Value, StateValue }

    /// <summary>One completion action: a plain one, or one with the state it is called with.</summary>
    private struct Completion
    {
        public Action? Plain;
        public Delegate? WithState;
        public object? State;
        public Action<Delegate, object>? Call;

        public readonly void Run()
        {
            if (Plain is not null) Plain();
            else Call!(WithState!, State!);
        }
    }

    private static class StateCall<T> where T : class
    {
        public static readonly Action<Delegate, object> Complete = static (d, s) => ((Action<T>)d)((T)s);
        public static readonly Action<Delegate, object, float> Set = static (d, s, v) => ((Action<T, float>)d)((T)s, v);
    }

    internal int Generation;
    internal Phase State;
    internal bool Started;
    internal Ease Ease;
    internal float Delay;
    internal float Duration;
    internal Node? OwnerNode;
    internal Component? OwnerComponent;

    /// <summary>Creation order within the runner; a larger number is a newer tween.</summary>
    internal long Sequence;

    /// <summary>Game time at which the tween was made.</summary>
    internal double CreatedAt;

    private Kind _kind;
    private Node? _node;
    private IColorable? _colorable;
    private Vector3 _fromVector, _toVector;
    private Quaternion _fromRotation, _toRotation, _toUnit;
    private Color _fromColor, _toColor;
    private float _fromValue, _toValue;
    private Action<float>? _setter;
    private Delegate? _stateSetter;
    private object? _setterState;
    private Action<Delegate, object, float>? _callSetter;

    private Completion _firstDone;
    private bool _hasDone;
    private List<Completion>? _moreDone;

    // ---------------------------------------------------------------- making (by the factories, on a fresh life)

    private void Begin(Node? ownerNode, Component? ownerComponent, float seconds)
    {
        State = Phase.Active;
        Started = false;
        Ease = Ease.Linear;
        Delay = 0f;
        Duration = Sanitize(seconds);
        OwnerNode = ownerNode;
        OwnerComponent = ownerComponent;
    }

    internal void MakePosition(Node node, Vector3 to, float seconds, bool local)
    {
        Begin(node, null, seconds);
        _kind = local ? Kind.LocalPosition : Kind.Position;
        _node = node;
        _toVector = to;
    }

    internal void MakeRotation(Node node, Quaternion to, float seconds, bool local)
    {
        Begin(node, null, seconds);
        _kind = local ? Kind.LocalRotation : Kind.Rotation;
        _node = node;
        _toRotation = to;                      // written as given on the last frame, as an assignment would
        _toUnit = Quaternion.Normalize(to);    // what the arc is computed towards
    }

    internal void MakeScale(Node node, Vector3 to, float seconds)
    {
        Begin(node, null, seconds);
        _kind = Kind.Scale;
        _node = node;
        _toVector = to;
    }

    internal void MakeColor(IColorable target, Color to, float seconds, Node owner, Component? ownerComponent)
    {
        Begin(owner, ownerComponent, seconds);
        _kind = Kind.Color;
        _colorable = target;
        _toColor = to;
    }

    internal void MakeValue(float from, float to, float seconds, Action<float> setter, Node? owner, Component? ownerComponent)
    {
        Begin(owner, ownerComponent, seconds);
        _kind = Kind.Value;
        _fromValue = from;
        _toValue = to;
        _setter = setter;
    }

    internal void MakeValue<T>(float from, float to, float seconds, T state, Action<T, float> setter, Node? owner,
        Component? ownerComponent) where T : class
    {
        Begin(owner, ownerComponent, seconds);
        _kind = Kind.StateValue;
        _fromValue = from;
        _toValue = to;
        _stateSetter = setter;
        _setterState = state;
        _callSetter = StateCall<T>.Set;
    }

    /// <summary>Lets go of everything the ended life referred to, so a recycled tween keeps nothing alive.</summary>
    internal void Clear()
    {
        OwnerNode = null;
        OwnerComponent = null;
        _node = null;
        _colorable = null;
        _setter = null;
        _stateSetter = null;
        _setterState = null;
        _callSetter = null;
        ClearCompletions();
    }

    // ---------------------------------------------------------------- configuring (through a handle)

    internal void AddCompletion(Action action)
    {
        Add(new Completion { Plain = action });
    }

    internal void AddCompletion<T>(Action<T> action, T state) where T : class
    {
        Add(new Completion { WithState = action, State = state, Call = StateCall<T>.Complete });
    }

    private void Add(in Completion c)
    {
        if (!_hasDone)
        {
            _firstDone = c;
            _hasDone = true;
            return;
        }
        (_moreDone ??= new List<Completion>(2)).Add(c);
    }

    private void ClearCompletions()
    {
        _firstDone = default;
        _hasDone = false;
        _moreDone?.Clear();
    }

    internal void Kill()
    {
        if (State != Phase.Active) return;
        State = Phase.Killed;
        ClearCompletions();
    }

    // ---------------------------------------------------------------- what the kinds do

    /// <summary>The object whose property this tween owns, for the one-tween-per-property rule; null never conflicts.</summary>
    internal object? Target => _kind switch
    {
        Kind.Color => _colorable,
        Kind.Value or Kind.StateValue => null,
        _ => _node,
    };

    internal TweenChannel Channel => _kind switch
    {
        Kind.Position or Kind.LocalPosition => TweenChannel.Position,
        Kind.Rotation or Kind.LocalRotation => TweenChannel.Rotation,
        Kind.Scale => TweenChannel.Scale,
        Kind.Color => TweenChannel.Color,
        _ => TweenChannel.None,
    };

    private void Capture()
    {
        switch (_kind)
        {
            case Kind.Position: _fromVector = _node!.Position; break;
            case Kind.LocalPosition: _fromVector = _node!.LocalPosition; break;
            case Kind.Rotation: _fromRotation = _node!.Rotation; break;
            case Kind.LocalRotation: _fromRotation = _node!.LocalRotation; break;
            case Kind.Scale: _fromVector = _node!.LocalScale; break;
            case Kind.Color: _fromColor = _colorable!.Color; break;
        }
    }

    private void Apply(float eased)
    {
        switch (_kind)
        {
            case Kind.Position: _node!.Position = _fromVector + (_toVector - _fromVector) * eased; break;
            case Kind.LocalPosition: _node!.LocalPosition = _fromVector + (_toVector - _fromVector) * eased; break;
            // Slerp takes the shorter way round and extrapolates along the same arc for curves that overshoot.
            case Kind.Rotation: _node!.Rotation = Quaternion.Slerp(_fromRotation, _toUnit, eased); break;
            case Kind.LocalRotation: _node!.LocalRotation = Quaternion.Slerp(_fromRotation, _toUnit, eased); break;
            case Kind.Scale: _node!.LocalScale = _fromVector + (_toVector - _fromVector) * eased; break;
            case Kind.Color: _colorable!.Color = Color.Lerp(_fromColor, _toColor, eased); break;
            case Kind.Value: _setter!(_fromValue + (_toValue - _fromValue) * eased); break;
            case Kind.StateValue: _callSetter!(_stateSetter!, _setterState!, _fromValue + (_toValue - _fromValue) * eased); break;
        }
    }

    private void ApplyTarget()
    {
        switch (_kind)
        {
            case Kind.Position: _node!.Position = _toVector; break;
            case Kind.LocalPosition: _node!.LocalPosition = _toVector; break;
            case Kind.Rotation: _node!.Rotation = _toRotation; break;
            case Kind.LocalRotation: _node!.LocalRotation = _toRotation; break;
            case Kind.Scale: _node!.LocalScale = _toVector; break;
            case Kind.Color: _colorable!.Color = _toColor; break;
            case Kind.Value: _setter!(_toValue); break;
            case Kind.StateValue: _callSetter!(_stateSetter!, _setterState!, _toValue); break;
        }
    }

    // ---------------------------------------------------------------- stepping (called by the runner)

    internal bool IsActive => State == Phase.Active;

    internal bool OwnerGone =>
        OwnerNode is { IsGone: true } ||
        OwnerComponent is { } c && (c.Destroyed || c.HasNode && c.Node.IsGone);

    /// <summary>Game time at which the delay runs out.</summary>
    internal double StartTime => CreatedAt + Delay;

    internal bool IsWaiting => State == Phase.Active && !Started;

    /// <summary>Reads the start value and starts running; false (and killed) when the read threw.</summary>
    internal bool Start(Engine engine)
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
        Started = true;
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
            Apply(Easing.Evaluate(Ease, p));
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
        State = Phase.Completed;
        if (!_hasDone) return;
        // The actions may start tweens (which may recycle nothing of this life: it ends only at the compaction),
        // kill this one (already completed, so a no-op) or add completions to it (too late: never run, as before).
        var owner = OwnerComponent;
        int more = _moreDone?.Count ?? 0;
        var first = _firstDone;
        Run(engine, owner, first);
        for (int i = 0; i < more && _moreDone is { } list && i < list.Count; i++)
            Run(engine, owner, list[i]);
        ClearCompletions();
    }

    private static void Run(Engine engine, Component? owner, in Completion c)
    {
        try
        {
            c.Run();
        }
        catch (Exception e)
        {
            engine.ReportError(owner, e);
        }
    }

    private static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    internal string Describe() =>
        $"{_kind} tween on {(object?)OwnerNode ?? OwnerComponent} ({Duration} s, {Ease}, {State})";
}
