namespace SunsideDock.Game.Core;

/// <summary>
/// The one failure <see cref="ProfileFile"/> reports when a save file cannot be turned into a
/// profile, whatever the cause (unreadable, truncated, hostile, or a graph of another shape).
/// The caller logs it and starts a new profile; <see cref="Exception.InnerException"/> keeps the
/// decoder's own error for the log.
/// </summary>
public sealed class ProfileFormatException : Exception
{
    public ProfileFormatException(string message)
        : base(message)
    {
    }

    public ProfileFormatException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
