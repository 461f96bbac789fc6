namespace SunsideDock.Platform;

/// <summary>
/// Advances the engine's tweens once a frame, in the tween phase after routines and delayed calls.
/// The timing and conflict rules are at the top of <see cref="Tween"/>. Allocation-free per frame:
/// one list, walked by index and compacted in place; ended tweens wait in a queue to be made again.
/// </summary>
public sealed class TweenRunner
{
    private const double Epsilon = 1e-6; // sums of 1/60 s land a hair short of whole seconds

    private readonly Engine _engine;
    /// <summary>
    /// Ended tweens are reused first in, first out, and only while more than this many wait: a handle then keeps
    /// telling how its tween ended for at least this many later tweens.
    /// </summary>
    private const int ResidentEnded = 32;

    private readonly List<TweenCore> _tweens = new();
    private readonly Queue<TweenCore> _ended = new();
    private long _sequence;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Number of tweens that are still active (waiting for their delay or running).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>A tween object for a new life: a long-ended one, or a new one.</summary>
    internal TweenCore Rent()
    {
        if (_ended.Count <= ResidentEnded) return new TweenCore();
        var core = _ended.Dequeue();
        core.Generation++;
        return core;
    }

    /// <summary>Starts the life of a tween set up by a factory; the handle is tied to this life.</summary>
    internal Tween Add(TweenCore tween)
    {
        tween.Sequence = ++_sequence;
        tween.CreatedAt = _engine.Clock.Time;
        var handle = new Tween(tween);
        if (tween.OwnerGone)
        {
            tween.Kill();
            tween.Clear();
            _ended.Enqueue(tween);
        }
        else _tweens.Add(tween);
        return handle;
    }

    /// <summary>
    /// The tween phase. <paramref name="dt"/> is this frame's game delta, already added to the game clock;
    /// tweens measure against the clock itself so that one made earlier in this frame does not also get
    /// this frame's delta. Tweens made during the pass are first looked at in the next frame.
    /// </summary>
    internal void Advance(float dt)
    {
        double now = _engine.Clock.Time;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.OwnerGone)
            {
                t.Kill();
                continue;
            }
            if (t.IsWaiting)
            {
                if (now + Epsilon < t.StartTime) continue;
                KillOlderOfSameProperty(t);
                if (!t.Start(_engine)) continue;
            }
            t.Step(_engine, now, Epsilon);
        }
        Compact();
    }

    /// <summary>Kills the active tweens whose owner or target is <paramref name="node"/>, without completion.</summary>
    internal void KillAll(Node node)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.OwnerNode == node || t.Target == node || t.OwnerComponent is { HasNode: true } c && c.Node == node)
                t.Kill();
        }
    }

    private void KillOlderOfSameProperty(TweenCore starting)
    {
        var target = starting.Target;
        if (target is null) return;
        var channel = starting.Channel;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Sequence < starting.Sequence && t.IsActive && t.Channel == channel && ReferenceEquals(t.Target, target))
                t.Kill();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[w++] = t;
            else
            {
                t.Clear();
                _ended.Enqueue(t);
            }
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
