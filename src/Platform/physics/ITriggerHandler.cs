namespace SunsideDock.Platform;

/// <summary>
/// On a component of a node with a trigger collider (or of the node of the body that carries it): a body's collider
/// entered or left the trigger zone. Called after the physics step that found it, on the main thread.
/// </summary>
/// <remarks>
/// Zones see the colliders of bodies (dynamic or kinematic), not static colliders nor other zones. Each body reports
/// one entry per stay, however many of its colliders overlap and however long it stays (asleep too), and again after
/// it has left and come back. <c>other</c> is the node of the body's collider that overlaps (the one registered
/// first if several do); the exit names the same node as the entry. A body removed from the world while inside
/// (deactivated, destroyed) leaves silently; so does everything inside a zone that is disabled.
/// </remarks>
public interface ITriggerHandler
{
    void OnTriggerEnter(Node other);

    void OnTriggerExit(Node other) { }
}
