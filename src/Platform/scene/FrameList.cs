namespace SunsideDock.Platform;

/// <summary>
/// The components that get frame calls, in the order they went live: one list for frame steps, one for late frame
/// steps, each holding only the components whose type has that step, and the components still waiting for their
/// first frame. Removal leaves a hole that is closed after the frame, so removing during a pass is safe and nothing
/// allocates in steady state. A component that leaves before its first frame leaves the waiting list at the next
/// first-frame pass, so switched-off components cost nothing per frame.
/// </summary>
internal sealed class FrameList
{
    private readonly Slots _frame = new(frame: true);
    private readonly Slots _late = new(frame: false);
    private readonly List<Component> _starting = new();

    /// <summary>Components with a frame or late frame step that are live.</summary>
    public int Count => _frame.Count + _late.Count;

    /// <summary>Components waiting for their first frame, switched-off ones not yet dropped included.</summary>
    public int StartingCount => _starting.Count;

    public void Add(Component c)
    {
        var hooks = c.Hooks;
        if (hooks == FrameHooks.None) return;
        if ((hooks & FrameHooks.Frame) != 0 && !c.FrameStepHeld) _frame.Add(c);
        if ((hooks & FrameHooks.LateFrame) != 0) _late.Add(c);
        if (!c.Started && !c.Starting)
        {
            c.Starting = true;
            _starting.Add(c);
        }
    }

    public void Remove(Component c)
    {
        _frame.Remove(c);
        _late.Remove(c);
    }

    /// <summary>A live component's frame step is left out of the passes until it is resumed.</summary>
    public void HoldFrame(Component c) => _frame.Remove(c);

    /// <summary>A live component's frame step is skipped, or no longer skipped, where it stands in the order.</summary>
    public void SetFrameAsleep(Component c, bool asleep) => _frame.SetAsleep(c, asleep);

    public void SetLateAsleep(Component c, bool asleep) => _late.SetAsleep(c, asleep);

    /// <summary>A live component's held frame step comes back, after those of the components live before it.</summary>
    public void ResumeFrame(Component c)
    {
        if ((c.Hooks & FrameHooks.Frame) != 0 && c.FrameSlot < 0) _frame.Add(c);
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
            if ((c.Hooks & FrameHooks.FirstFrame) != 0) engine.SafeCall(c, static comp => comp.CallFirstFrame());
        }
        // Components that went live during these calls keep their place for the next frame; those switched off
        // before their first frame come back through Add when they go live again.
        int w = 0;
        for (int i = 0; i < _starting.Count; i++)
        {
            var c = _starting[i];
            if (!c.Started && !c.Destroyed && c.Live) _starting[w++] = c;
            else c.Starting = false;
        }
        _starting.RemoveRange(w, _starting.Count - w);
    }

    /// <summary>Calls every component that was live (and started) when the pass began.</summary>
    public void Run(Engine engine, bool late) => (late ? _late : _frame).Run(engine);

    public void Compact()
    {
        _frame.Compact();
        _late.Compact();
    }

    /// <summary>One pass's components by slot; the slot lives on the component (frame or late).</summary>
    private sealed class Slots(bool frame)
    {
        private Component?[] _items = new Component?[256];

        // Slots whose component sleeps: looked at here, so that a pass past them touches neither them nor their nodes.
        private bool[] _asleep = new bool[256];
        private int _count;
        private int _holes;

        // Closing the holes rewrites every slot from the first one on. Components that come and go (crates, their
        // pieces, sounds, ships) went live after the long-lived ones, so the rewrite seldom reaches far back.
        private int _firstHole = int.MaxValue;

        public int Count => _count - _holes;

        private ref int SlotOf(Component c) => ref frame ? ref c.FrameSlot : ref c.LateSlot;

        public void Add(Component c)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _asleep, _items.Length);
            }
            SlotOf(c) = _count;
            _asleep[_count] = frame ? c.FrameStepAsleep : c.LateStepAsleep;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot < 0 || slot >= _count || _items[slot] != c) return;
            _items[slot] = null;
            _asleep[slot] = false;
            if (slot < _firstHole) _firstHole = slot;
            slot = -1;
            _holes++;
        }

        public void SetAsleep(Component c, bool asleep)
        {
            int slot = SlotOf(c);
            if (slot >= 0 && slot < _count && _items[slot] == c) _asleep[slot] = asleep;
        }

        public void Run(Engine engine)
        {
            // One guard for the whole pass rather than one per call: a step that throws is reported and the pass
            // goes on with the next slot, as if each call had its own.
            int n = _count;
            int i = 0;
            while (i < n)
            {
                Component? current = null;
                try
                {
                    for (; i < n; i++)
                    {
                        if (_asleep[i]) continue;
                        var c = _items[i];
                        if (c is null || !c.Started || !c.Live || c.Node.IsGone) continue;
                        current = c;
                        if (frame) c.CallFrame();
                        else c.CallLateFrame();
                    }
                }
                catch (Exception e)
                {
                    engine.ReportError(current, e);
                    i++;
                }
            }
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = _firstHole;
            for (int i = _firstHole + 1; i < _count; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                SlotOf(c) = w;
                _asleep[w] = _asleep[i];
                _items[w++] = c;
            }
            Array.Clear(_items, w, _count - w);
            Array.Clear(_asleep, w, _count - w);
            _count = w;
            _holes = 0;
            _firstHole = int.MaxValue;
        }
    }
}
