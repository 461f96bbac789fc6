namespace SunsideDock.Platform;

/// <summary>One line's share of a run after layout: where it goes, relative to the block's top left.</summary>
internal struct TextPiece
{
    public int Run;
    public int Start;
    public int Length;
    /// <summary>From the start of its line.</summary>
    public float X;
    /// <summary>Top of the piece's box from the top of the block; pieces of one line share a baseline.</summary>
    public float Y;
    public float Width;
    public float Size;
    /// <summary>Only spaces: nothing to draw.</summary>
    public bool Blank;
}
