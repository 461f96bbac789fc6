namespace SunsideDock.Platform;

/// <summary>
/// A handle to a call due after a time in game time, optionally repeating. Calls are recycled once they are over,
/// so the handle is a small value tied to its own call: once that call has run (and does not repeat) or was
/// cancelled, the handle says it is no longer pending and cancelling through it reaches nothing else.
/// <c>default</c> is an empty handle.
/// </summary>
public readonly struct DelayedCall
{
    private readonly DelayedCallCore? _core;
    private readonly int _generation;

    internal DelayedCall(DelayedCallCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    private DelayedCallCore? Core => _core is { } c && c.Generation == _generation ? c : null;

    public bool IsPending => Core is { IsPending: true };

    public void Cancel()
    {
        if (Core is { } c) c.IsPending = false;
    }
}

/// <summary>One delayed call's state; <see cref="Generation"/> tells its lives apart.</summary>
internal sealed class DelayedCallCore
{
    private static class StateCall<T> where T : class
    {
        public static readonly Action<Delegate, object> Invoke = static (d, s) => ((Action<T>)d)((T)s);
    }

    internal int Generation;
    internal Component? Owner;
    internal double Due;
    internal float Repeat;
    internal bool IsPending;
    private Action? _plain;
    private Delegate? _withState;
    private object? _state;
    private Action<Delegate, object>? _call;

    internal void Set(Component owner, Action action, double due, float repeat)
    {
        Owner = owner;
        _plain = action;
        Due = due;
        Repeat = repeat;
        IsPending = true;
    }

    internal void Set<T>(Component owner, Action<T> action, T state, double due, float repeat) where T : class
    {
        Owner = owner;
        _withState = action;
        _state = state;
        _call = StateCall<T>.Invoke;
        Due = due;
        Repeat = repeat;
        IsPending = true;
    }

    internal void Run()
    {
        if (_plain is not null) _plain();
        else _call!(_withState!, _state!);
    }

    /// <summary>Lets go of what the ended call referred to, so a recycled one keeps nothing alive.</summary>
    internal void Clear()
    {
        IsPending = false;
        Owner = null;
        _plain = null;
        _withState = null;
        _state = null;
        _call = null;
    }
}

/// <summary>The engine's delayed calls, resumed in the routine phase of the frame.</summary>
internal sealed class DelayedCalls
{
    private const double Epsilon = 1e-6;
    private readonly Engine _engine;
    private readonly List<DelayedCallCore> _calls = new();
    private readonly Stack<DelayedCallCore> _ended = new();

    public DelayedCalls(Engine engine) => _engine = engine;

    public DelayedCall Add(Component owner, Action action, float seconds, float repeat)
    {
        var call = Rent();
        call.Set(owner, action, Due(seconds), repeat);
        return Start(call);
    }

    public DelayedCall Add<T>(Component owner, Action<T> action, T state, float seconds, float repeat) where T : class
    {
        var call = Rent();
        call.Set(owner, action, state, Due(seconds), repeat);
        return Start(call);
    }

    private double Due(float seconds) => _engine.Clock.Time + Math.Max(0f, seconds);

    private DelayedCallCore Rent()
    {
        if (!_ended.TryPop(out var call)) return new DelayedCallCore();
        call.Generation++;
        return call;
    }

    private DelayedCall Start(DelayedCallCore call)
    {
        var handle = new DelayedCall(call);
        if (call.Owner!.Destroyed)
        {
            call.Clear();
            _ended.Push(call);
        }
        else _calls.Add(call);
        return handle;
    }

    public void Advance()
    {
        double now = _engine.Clock.Time;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.IsPending || now + Epsilon < c.Due) continue;
            if (c.Repeat > 0f) c.Due += c.Repeat;
            else c.IsPending = false;
            try
            {
                c.Run();
            }
            catch (Exception e)
            {
                _engine.ReportError(c.Owner, e);
            }
        }
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.IsPending) _calls[w++] = c;
            else
            {
                c.Clear();
                _ended.Push(c);
            }
        }
        if (w < _calls.Count) _calls.RemoveRange(w, _calls.Count - w);
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.IsPending = false;
    }

    public void Clear()
    {
        foreach (var c in _calls) c.Clear();
        _calls.Clear();
    }
}
