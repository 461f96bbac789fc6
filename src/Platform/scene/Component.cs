namespace SunsideDock.Platform;

/// <summary>
/// A unit of behaviour on a <see cref="Node"/>. The framework owns the calls; subclasses override the hooks.
/// </summary>
/// <remarks>
/// Lifecycle, in the order the framework makes the calls:
/// <list type="number">
/// <item><c>OnCreated</c>: once, the first time the component's node is active in a live scene. Everything the
/// scene or template builder set is in place; a whole spawned or loaded hierarchy gets its <c>OnCreated</c>
/// calls before any of it gets <c>OnEnabled</c>. Wire things up here; do not read other nodes' live state.</item>
/// <item><c>OnEnabled</c>: each time the component becomes active and enabled.</item>
/// <item><c>OnFirstFrame</c>: once, just before its first <c>OnFrame</c>; read live state here.</item>
/// <item><c>OnFrame</c>, then <c>OnLateFrame</c>: every frame while active and enabled.</item>
/// <item><c>OnDisabled</c>: each time it stops being active and enabled, and before destruction.</item>
/// <item><c>OnDestroyed</c>: once, at the end of the frame in which its node was destroyed (only if
/// <c>OnCreated</c> ran).</item>
/// </list>
/// Deactivating the node stops its routines; disabling the component alone does not (delayed calls survive both).
/// A component whose node is waiting to be destroyed gets no further frame calls.
/// </remarks>
public abstract class Component
{
    private Node? _node;
    private bool _enabled = true;
    private Subscriptions? _whileEnabled;

    internal bool Created;
    internal bool Started;
    internal bool Destroyed;
    internal bool Live;          // created, active in the scene and enabled: receives frame calls
    internal bool Starting;      // in the engine's list of components waiting for their first frame
    internal int FrameSlot = -1; // index in the engine's frame-step list while live
    internal int LateSlot = -1;  // index in the engine's late-frame-step list while live
    internal bool FrameStepHeld; // left out of the frame steps until it asks for them again
    internal bool FrameStepAsleep; // keeps its place in the frame steps, skipped until woken
    internal bool LateStepAsleep;  // the same for the late frame steps
    internal readonly FrameHooks Hooks;

    protected Component() => Hooks = FrameHookTable.For(GetType());

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not on a node yet.");

    public bool HasNode => _node is not null;

    /// <summary>Whether the component takes part when its node is active. Switching it calls OnEnabled/OnDisabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _node?.RefreshComponent(this);
        }
    }

    /// <summary>True while the component receives frame calls.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>
    /// Leaves this component's <c>OnFrame</c> out of the frame steps until <see cref="ResumeFrameStep"/>, for a
    /// component that is idle most of the time and knows when it has work again (a sound source with nothing
    /// playing). Kept across switching off and on. Resumed, its frame step comes after those of the components live
    /// before, so only a component whose frame steps need no particular order among the others should hold them.
    /// </summary>
    protected void HoldFrameStep()
    {
        if (FrameStepHeld) return;
        FrameStepHeld = true;
        if (Live) Engine.Current.Frames.HoldFrame(this);
    }

    protected void ResumeFrameStep()
    {
        if (!FrameStepHeld) return;
        FrameStepHeld = false;
        if (Live) Engine.Current.Frames.ResumeFrame(this);
    }

    /// <summary>
    /// Skips this component's <c>OnFrame</c> until <see cref="WakeFrameStep"/> while it keeps its place among the
    /// frame steps, for a component that is idle most of the time, knows when it has work again, and whose steps
    /// must keep their order (one that draws random numbers). Woken, it runs where it always did: in the current
    /// pass if its place is still to come, else from the next frame on, exactly as if it had been called and
    /// returned at once meanwhile. Kept across switching off and on.
    /// </summary>
    protected void SleepFrameStep()
    {
        if (FrameStepAsleep) return;
        FrameStepAsleep = true;
        if (Live) Engine.Current.Frames.SetFrameAsleep(this, true);
    }

    protected void WakeFrameStep()
    {
        if (!FrameStepAsleep) return;
        FrameStepAsleep = false;
        if (Live) Engine.Current.Frames.SetFrameAsleep(this, false);
    }

    /// <summary>
    /// <see cref="SleepFrameStep"/> for <c>OnLateFrame</c>: skipped until <see cref="WakeLateFrameStep"/>, keeping its
    /// place among the late frame steps; woken, it runs where it always did.
    /// </summary>
    protected void SleepLateFrameStep()
    {
        if (LateStepAsleep) return;
        LateStepAsleep = true;
        if (Live) Engine.Current.Frames.SetLateAsleep(this, true);
    }

    protected void WakeLateFrameStep()
    {
        if (!LateStepAsleep) return;
        LateStepAsleep = false;
        if (Live) Engine.Current.Frames.SetLateAsleep(this, false);
    }

    /// <summary>
    /// Handlers that are subscribed each time the component is enabled (before <c>OnEnabled</c>) and dropped each
    /// time it is disabled (after <c>OnDisabled</c>). Add them where the component is constructed.
    /// </summary>
    protected Subscriptions WhileEnabled => _whileEnabled ??= new Subscriptions();

    internal void Attach(Node node) => _node = node;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    // The engine's way in to the hooks, which stay protected for the components themselves.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled()
    {
        _whileEnabled?.Attach();
        OnEnabled();
    }
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallDisabled()
    {
        // A handler must not outlive the enabled life even when the hook fails.
        try { OnDisabled(); }
        finally { _whileEnabled?.Detach(); }
    }
    internal void CallDestroyed() => OnDestroyed();

    // Conveniences that read like the node's own.
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a routine: runs it at once up to its first <c>yield</c>, then resumes it as its waits say.
    /// It stops when it ends, when stopped, when this component is destroyed, or when the node is deactivated.
    /// Starting one on an inactive component logs a warning and returns a routine that has already ended.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Engine.Current.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public DelayedCall Invoke(Action action, float seconds) => Engine.Current.DelayedCalls.Add(this, action, seconds, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/> of game time.</summary>
    public DelayedCall InvokeRepeating(Action action, float seconds, float repeatSeconds) =>
        Engine.Current.DelayedCalls.Add(this, action, seconds, Math.Max(repeatSeconds, 1e-4f));

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="state"/> after <paramref name="seconds"/> of game time,
    /// unless this component is destroyed first. With a <c>static</c> lambda it allocates nothing.
    /// </summary>
    public DelayedCall Invoke<T>(Action<T> action, T state, float seconds) where T : class =>
        Engine.Current.DelayedCalls.Add(this, Checked(action), Checked(state), seconds, 0f);

    /// <summary>Calls <paramref name="action"/> with <paramref name="state"/> after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/> of game time.</summary>
    public DelayedCall InvokeRepeating<T>(Action<T> action, T state, float seconds, float repeatSeconds) where T : class =>
        Engine.Current.DelayedCalls.Add(this, Checked(action), Checked(state), seconds, Math.Max(repeatSeconds, 1e-4f));

    private static T Checked<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }

    public void CancelInvokes() => Engine.Current.DelayedCalls.CancelAll(this);

    public override string ToString() => _node is null ? GetType().Name : $"{_node.Name} ({GetType().Name})";
}
