namespace SunsideDock.Game.Simulation;

/// <summary>
/// The small line under a shipment's payment ("3 crates: $11 × 2 (medium ship)"): what the ship was paid for,
/// so a $4 payment and a $217 one both make sense at a glance.
/// </summary>
/// <remarks>Written into a caller's buffer; nothing is allocated.</remarks>
public static class ShipmentNote
{
    /// <summary>Characters the longest note can take.</summary>
    public const int MaxLength = 64;

    /// <summary>
    /// Writes the note for <paramref name="crates"/> crates worth <paramref name="worth"/> dollars together, sold on a
    /// ship that multiplies each price by <paramref name="sizeFactor"/>; returns the characters written.
    /// </summary>
    public static int Write(Span<char> into, int crates, int worth, int sizeFactor)
    {
        var w = new Writer(into);
        if (crates <= 0)
        {
            w.Add("Empty hold: nothing to sell");
            return w.Length;
        }
        w.Add(crates);
        if (sizeFactor <= 1)
        {
            w.Add(crates == 1 ? " crate worth $" : " crates worth $");
            w.Add(worth);
            return w.Length;
        }
        w.Add(crates == 1 ? " crate: $" : " crates: $");
        w.Add(worth);
        w.Add(" \u00d7 ");
        w.Add(sizeFactor);
        w.Add(sizeFactor == 2 ? " (medium ship)" : sizeFactor == 3 ? " (large ship)" : " (big ship)");
        return w.Length;
    }

    private ref struct Writer(Span<char> into)
    {
        private readonly Span<char> _into = into;
        public int Length;

        public void Add(ReadOnlySpan<char> text)
        {
            int n = Math.Min(text.Length, _into.Length - Length);
            text[..n].CopyTo(_into[Length..]);
            Length += n;
        }

        public void Add(int value)
        {
            if (value.TryFormat(_into[Length..], out int n, provider: System.Globalization.CultureInfo.InvariantCulture)) Length += n;
        }
    }
}
