namespace SunsideDock.Platform;

/// <summary>
/// Resumes routines at their waits. Allocation-free per frame: one list, compacted in place. Ended routines are
/// kept to be started again, so starting one costs only the caller's iterator.
/// </summary>
internal sealed class RoutineRunner
{
    private const double Epsilon = 1e-6; // sums of 1/60 s land a hair short of whole seconds

    private readonly Engine _engine;
    private readonly List<RoutineCore> _routines = new();
    private readonly List<RoutineCore> _endOfFrame = new();
    private readonly Stack<RoutineCore> _ended = new();

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        if (!owner.IsActiveAndEnabled && !(owner.HasNode && owner.Node.ActiveInScene && owner.Created))
        {
            Log.Warning($"Routine not started: {owner} is inactive");
            body.Dispose();
            return default;
        }
        if (_ended.TryPop(out var routine)) routine.Generation++;
        else routine = new RoutineCore();
        routine.Begin(owner, body);
        var handle = new Routine(routine);
        _routines.Add(routine);
        MoveNext(routine);
        return handle;
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    private void MoveNext(RoutineCore r)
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
        if (r.Current.What == Wait.Kind.EndOfFrame && !r.AwaitsEnd)
        {
            r.AwaitsEnd = true;
            _endOfFrame.Add(r);
        }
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
                Wait.Kind.Routine => !r.Current.Other.IsRunning,
                _ => false,
            };
            if (ready) MoveNext(r);
        }
        Compact();
    }

    private bool Check(RoutineCore r)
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
            r.AwaitsEnd = false;
            if (r.Orphaned)
            {
                r.Orphaned = false;
                Recycle(r);
                continue;
            }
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
        _ended.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
            else if (r.AwaitsEnd) r.Orphaned = true;   // made again once the end-of-frame list lets go of it
            else Recycle(r);
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    private void Recycle(RoutineCore r)
    {
        r.Clear();
        _ended.Push(r);
    }
}
