namespace SunsideDock.Platform;

/// <summary>
/// The components that get frame calls, in the order they went live. Removal leaves a hole that is
/// closed after the frame, so removing during a pass is safe and nothing allocates in steady state.
/// </summary>
internal sealed class FrameList
{
    private Component?[] _items = new Component?[256];
    private int _count;
    private int _holes;
    private readonly List<Component> _starting = new();

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.FrameSlot = _count;
        _items[_count++] = c;
        if (!c.Started) _starting.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = c.FrameSlot;
        if (slot < 0 || slot >= _count || _items[slot] != c) return;
        _items[slot] = null;
        c.FrameSlot = -1;
        _holes++;
    }

    /// <summary>OnFirstFrame for every live component that has not had it, in the order they went live.</summary>
    public void RunFirstFrames(Engine engine)
    {
        int n = _starting.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _starting[i];
            if (c.Started || !c.Live || c.Node.IsGone) continue;
            c.Started = true;
            engine.SafeCall(c, static comp => comp.CallFirstFrame());
        }
        // Components that went live during these calls keep their place for the next frame.
        int w = 0;
        for (int i = 0; i < _starting.Count; i++)
        {
            var c = _starting[i];
            if (!c.Started && !c.Destroyed) _starting[w++] = c;
        }
        _starting.RemoveRange(w, _starting.Count - w);
    }

    /// <summary>Calls every component that was live (and started) when the pass began.</summary>
    public void Run(Engine engine, bool late)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null || !c.Started || !c.Live || c.Node.IsGone) continue;
            if (late) engine.SafeCall(c, static comp => comp.CallLateFrame());
            else engine.SafeCall(c, static comp => comp.CallFrame());
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            c.FrameSlot = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
