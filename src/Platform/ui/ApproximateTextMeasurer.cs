namespace SunsideDock.Platform;

/// <summary>
/// A font-free stand-in for layout without a renderer (headless runs, tests): each character is a fixed fraction
/// of the size wide, narrow for i, l, punctuation and spaces, wider for capitals, digits and m/w. Deterministic and
/// roughly as wide as a rounded sans-serif font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, float size)
    {
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * size;
    }

    /// <summary>Advance of one character in ems.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        '\t' => 1.2f,
        'i' or 'l' or 'j' or 'I' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
        'm' or 'w' => 0.82f,
        'M' or 'W' => 0.9f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.6f,
        '%' or '@' or '&' => 0.8f,
        '$' => 0.6f,
        _ => 0.55f,
    };
}
