namespace SunsideDock.Platform;

/// <summary>The edge an <see cref="Image"/>'s fill grows from as its fill amount rises from 0 to 1.</summary>
public enum FillOrigin
{
    /// <summary>Horizontal, left to right.</summary>
    Left,
    /// <summary>Horizontal, right to left.</summary>
    Right,
    /// <summary>Vertical, top to bottom.</summary>
    Top,
    /// <summary>Vertical, bottom to top.</summary>
    Bottom,
}
