namespace SunsideDock.Platform;

/// <summary>What a load asks the ads service for. The game builds it with no options: no keywords, targeting or test settings.</summary>
public sealed class AdRequest
{
}
