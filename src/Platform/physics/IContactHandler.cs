namespace SunsideDock.Platform;

/// <summary>
/// On a component of a node whose collider (or whose body) starts touching another body: called once per entry of a
/// body pair, after the physics step that found it, on the main thread.
/// </summary>
/// <remarks>
/// A pair reports once when it starts touching and again only after it has separated and touched anew, however
/// many shapes of the two bodies touch and for however long. Both sides hear of it. The call goes to the components
/// of the collider's node that touched and, when the body sits on another node (a compound), to those of the body's
/// node too. <c>other</c> is the node of the other side's collider that touched (for a compound, the collider with
/// the lowest registration order among those touching). Disabled components and nodes waiting to be destroyed are
/// skipped.
/// </remarks>
public interface IContactHandler
{
    void OnContact(Node other);
}
