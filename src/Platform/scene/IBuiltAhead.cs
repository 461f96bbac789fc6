namespace SunsideDock.Platform;

/// <summary>
/// A component with buffers of its own that a pool built ahead (<see cref="NodePool.Prewarm"/>) makes with the copy,
/// before any of the copy runs, so that the copy's first life makes nothing.
/// </summary>
public interface IBuiltAhead
{
    /// <summary>Makes what the component would otherwise make as it is created; nothing of the scene is read here.</summary>
    void BuildAhead();
}
