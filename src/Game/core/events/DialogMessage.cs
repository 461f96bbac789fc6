using System.Globalization;

namespace SunsideDock.Game.Core;

/// <summary>
/// A message for a popup: a plain text, or a number between a prefix and a suffix that the popup formats into its
/// label's own buffer, so that a message repeated with new amounts (every ship's payout) makes no string.
/// </summary>
public readonly struct DialogMessage
{
    private readonly string? _text;

    public DialogMessage(string? text)
    {
        _text = text ?? "";
        Prefix = Suffix = null;
        Note = default;
    }

    public DialogMessage(string? prefix, long number, string? suffix, ReadOnlyMemory<char> note = default)
    {
        _text = null;
        Prefix = prefix;
        Number = number;
        Suffix = suffix;
        Note = note;
    }

    /// <summary>
    /// A line that a toast may show in small type under the message (why a shipment paid what it did); empty for
    /// none. It lives in its sender's buffer, so a presenter copies it at once and never keeps it.
    /// </summary>
    public ReadOnlyMemory<char> Note { get; }

    /// <summary>True when the message is a number between <see cref="Prefix"/> and <see cref="Suffix"/>.</summary>
    public bool HasNumber => _text is null;

    public string? Prefix { get; }
    public long Number { get; }
    public string? Suffix { get; }

    /// <summary>The whole message as text (made here for a numbered one).</summary>
    public override string ToString() =>
        _text ?? Prefix + Number.ToString(CultureInfo.InvariantCulture) + Suffix;
}
