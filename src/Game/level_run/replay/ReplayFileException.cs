namespace SunsideDock.Game.LevelRun;

/// <summary>A replay file that cannot be played; <see cref="Exception.Message"/> says why in the player's words.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message) : base(message) { }

    public ReplayFileException(string message, Exception inner) : base(message, inner) { }
}
