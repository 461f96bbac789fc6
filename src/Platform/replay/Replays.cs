namespace SunsideDock.Platform;

/// <summary>The running engine's <see cref="ReplayDeck"/>.</summary>
public static class Replays
{
    public static ReplayDeck Deck => Engine.Current.Replay;
}
