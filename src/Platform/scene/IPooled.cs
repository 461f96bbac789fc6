namespace SunsideDock.Platform;

/// <summary>
/// A component of a pooled template that lives again with each take: its <c>OnFirstFrame</c> runs at the start of
/// every life, at the first-frame pass after the take (the moment a fresh copy's would run), and
/// <see cref="OnReturned"/> puts back what a life changed once the copy is switched off in its pool.
/// </summary>
/// <remarks>
/// For components that decide at their first frame what a life will be (a draw from the game's random numbers,
/// say) or that a life leaves changed in ways a bare switch-off does not undo: children moved or switched, bodies
/// made kinematic, shapes switched off, flags and counters. Components without it keep their state across lives.
/// </remarks>
public interface IPooled
{
    /// <summary>Called as the copy goes back, after it is switched off: make it what the template built.</summary>
    void OnReturned();
}
