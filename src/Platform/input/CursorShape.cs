namespace SunsideDock.Platform;

/// <summary>The pointer's look over the window.</summary>
public enum CursorShape
{
    Arrow,
    /// <summary>Over something a press acts on: an interactable button or a scene object that takes presses.</summary>
    Hand,
    /// <summary>While something is being dragged.</summary>
    Grab,
}
