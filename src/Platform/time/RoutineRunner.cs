namespace SunsideDock.Platform;

/// <summary>Resumes routines at their waits. Allocation-free per frame: one list, compacted in place.</summary>
internal sealed class RoutineRunner
{
    private const double Epsilon = 1e-6; // sums of 1/60 s land a hair short of whole seconds

    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _endOfFrame = new();

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        if (!owner.IsActiveAndEnabled && !(owner.HasNode && owner.Node.ActiveInScene && owner.Created))
        {
            Log.Warning($"Routine not started: {owner} is inactive");
            body.Dispose();
            return new Routine(owner, null);
        }
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        MoveNext(routine);
        return routine;
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    private void MoveNext(Routine r)
    {
        if (!r.IsRunning || r.Body is null) return;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.ReportError(r.Owner, e);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.Stop();
            return;
        }
        var clock = _engine.Clock;
        r.Current = r.Body.Current;
        r.YieldFrame = clock.Frame;
        r.Due = r.Current.What switch
        {
            Wait.Kind.Seconds => clock.Time + r.Current.Amount,
            Wait.Kind.RealSeconds => clock.UnscaledTime + r.Current.Amount,
            _ => 0,
        };
        if (r.Current.What == Wait.Kind.EndOfFrame) _endOfFrame.Add(r);
    }

    /// <summary>Frame phase: resumes routines whose waits are over. Routines started during the pass wait for the next frame.</summary>
    public void Advance()
    {
        var clock = _engine.Clock;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.YieldFrame >= clock.Frame) continue;
            bool ready = r.Current.What switch
            {
                Wait.Kind.NextFrame => true,
                Wait.Kind.Seconds => clock.Time + Epsilon >= r.Due,
                Wait.Kind.RealSeconds => clock.UnscaledTime + Epsilon >= r.Due,
                Wait.Kind.Until => Check(r),
                Wait.Kind.Routine => r.Current.Other is null || !r.Current.Other.IsRunning,
                _ => false,
            };
            if (ready) MoveNext(r);
        }
        Compact();
    }

    private bool Check(Routine r)
    {
        try
        {
            return r.Current.Condition?.Invoke() ?? true;
        }
        catch (Exception e)
        {
            _engine.ReportError(r.Owner, e);
            r.Stop();
            return false;
        }
    }

    /// <summary>Frame phase after rendering: resumes routines that waited for the end of the frame.</summary>
    public void AdvanceEndOfFrame()
    {
        // A routine resumed here may wait for the end of the frame again: that is the next frame's end.
        int count = _endOfFrame.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _endOfFrame[i];
            if (r.IsRunning && r.Current.What == Wait.Kind.EndOfFrame) MoveNext(r);
        }
        _endOfFrame.RemoveRange(0, count);
        Compact();
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    public void StopEverything()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
        _endOfFrame.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }
}
