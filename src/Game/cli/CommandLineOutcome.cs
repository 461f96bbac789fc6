namespace SunsideDock.Game.Cli;

/// <summary>The command line's verdict: either run with <see cref="Launch"/>, or stop at once with <see cref="ExitCode"/>.</summary>
public sealed record CommandLineOutcome(LaunchOptions? Launch, int ExitCode)
{
    /// <summary>Help or the version was printed.</summary>
    public const int ExitShown = 0;

    /// <summary>The arguments were wrong; the message and the usage were printed.</summary>
    public const int ExitUsage = 2;

    public bool ShouldRun => Launch is not null;
}
