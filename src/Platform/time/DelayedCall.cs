namespace SunsideDock.Platform;

/// <summary>A call due after a time in game time; optionally repeating.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action, double due, float repeat)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Repeat = repeat;
    }

    internal readonly Component Owner;
    internal readonly Action Action;
    internal double Due;
    internal readonly float Repeat;

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}

/// <summary>The engine's delayed calls, resumed in the routine phase of the frame.</summary>
internal sealed class DelayedCalls
{
    private const double Epsilon = 1e-6;
    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = new();

    public DelayedCalls(Engine engine) => _engine = engine;

    public DelayedCall Add(Component owner, Action action, float seconds, float repeat)
    {
        var call = new DelayedCall(owner, action, _engine.Clock.Time + Math.Max(0f, seconds), repeat);
        if (owner.Destroyed) call.IsPending = false;
        else _calls.Add(call);
        return call;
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
                c.Action();
            }
            catch (Exception e)
            {
                _engine.ReportError(c.Owner, e);
            }
        }
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].IsPending) _calls[w++] = _calls[i];
        if (w < _calls.Count) _calls.RemoveRange(w, _calls.Count - w);
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.IsPending = false;
    }

    public void Clear() => _calls.Clear();
}
