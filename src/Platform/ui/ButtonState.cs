namespace SunsideDock.Platform;

/// <summary>What a <see cref="Button"/> looks like right now.</summary>
public enum ButtonState
{
    Normal,
    /// <summary>The pointer is over it.</summary>
    Hovered,
    /// <summary>Pressed on it and the pointer is still over it.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
