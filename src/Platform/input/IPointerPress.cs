namespace SunsideDock.Platform;

/// <summary>
/// On a component of a node with a collider: the primary button went down with the pointer over it (the first
/// collider along the ray from the main camera), and no widget was under the pointer. If the hit node has no
/// handler, its nearest ancestor with one gets the call.
/// </summary>
public interface IPointerPress
{
    void OnPointerPress();
}

/// <summary>The button that pressed on this node came up again, wherever the pointer is.</summary>
public interface IPointerRelease
{
    void OnPointerRelease();
}
