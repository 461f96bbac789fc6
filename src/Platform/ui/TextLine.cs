namespace SunsideDock.Platform;

/// <summary>One laid-out line: its pieces, in order, and its place in the block.</summary>
internal struct TextLine
{
    public int FirstPiece;
    public int PieceCount;
    /// <summary>Up to the end of the last word (trailing spaces do not count for alignment).</summary>
    public float Width;
    public float Top;
    /// <summary>The largest size on the line (the size in effect for an empty line).</summary>
    public float Size;
}
