namespace SunsideDock.Platform;

/// <summary>
/// A component's event handlers, each written once with its way in and its way out, attached and detached
/// together. <see cref="Component.WhileEnabled"/> holds the ones that follow the component's enabled life; a
/// component that listens from creation to destruction keeps one of its own and calls <see cref="Attach"/> and
/// <see cref="Detach"/> itself.
/// </summary>
/// <remarks>
/// Handlers attach in the order they were added and detach in the reverse order. Attaching twice or detaching
/// while detached does nothing, so no handler is ever subscribed twice or removed when it was never added.
/// </remarks>
public sealed class Subscriptions
{
    private readonly List<(Action Add, Action Remove)> _entries = new();

    /// <summary>True between <see cref="Attach"/> and <see cref="Detach"/>.</summary>
    public bool IsAttached { get; private set; }

    /// <summary>Adds a handler: <paramref name="add"/> subscribes it, <paramref name="remove"/> unsubscribes it.</summary>
    /// <example><c>subs.On(h =&gt; Hub.OnThing += h, h =&gt; Hub.OnThing -= h, Handle);</c></example>
    public Subscriptions On<THandler>(Action<THandler> add, Action<THandler> remove, THandler handler)
        where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        // One delegate instance for both ways, so the removal finds exactly what was added.
        _entries.Add((() => add(handler), () => remove(handler)));
        if (IsAttached) add(handler);
        return this;
    }

    public void Attach()
    {
        if (IsAttached) return;
        IsAttached = true;
        foreach (var entry in _entries) entry.Add();
    }

    public void Detach()
    {
        if (!IsAttached) return;
        IsAttached = false;
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Remove();
    }
}
