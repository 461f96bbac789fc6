using System.Globalization;

namespace SunsideDock.Game.Cli;

/// <summary>
/// Reads a plain, correct command line (each option spelled out, at most once, a value after each option that takes
/// one) without building the full parser, whose first use is a noticeable part of the time before the window opens.
/// Anything it is not sure of — help, the version, an unknown word, <c>--option=value</c>, a value that starts with
/// a dash or names a file of arguments, a repeated option, a value or a combination the parser would refuse — it
/// declines, and <see cref="GameCommandLine"/> parses the line and says what is wrong, so a line read here gives
/// exactly the options the parser gives.
/// </summary>
internal static class QuickCommandLine
{
    public static bool TryRead(IReadOnlyList<string> args, out LaunchOptions launch)
    {
        launch = new LaunchOptions();
        bool windowed = false, fullscreen = false;
        string? dataDir = null, screenshot = null, replay = null, seedText = null, framesText = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--windowed" when !windowed:
                    windowed = true;
                    if (!FlagEndsHere(args, i)) return false;
                    break;
                case "--fullscreen" when !fullscreen:
                    fullscreen = true;
                    if (!FlagEndsHere(args, i)) return false;
                    break;
                case "--data-dir" when dataDir is null:
                    if (!Value(args, ref i, out dataDir)) return false;
                    break;
                case "--seed" when seedText is null:
                    if (!Value(args, ref i, out seedText)) return false;
                    break;
                case "--frames" when framesText is null:
                    if (!Value(args, ref i, out framesText)) return false;
                    break;
                case "--screenshot" when screenshot is null:
                    if (!Value(args, ref i, out screenshot)) return false;
                    break;
                case "--replay" when replay is null:
                    if (!Value(args, ref i, out replay)) return false;
                    break;
                default:
                    return false;
            }
        }

        if (windowed && fullscreen) return false;
        int? seed = null, frames = null;
        if (seedText is not null)
        {
            if (!WholeNumber(seedText, out int s)) return false;
            seed = s;
        }
        if (framesText is not null)
        {
            if (!WholeNumber(framesText, out int f) || f <= 0) return false;
            frames = f;
        }
        if (screenshot is not null && (frames is null || frames < GameCommandLine.MinFramesForScreenshot)) return false;

        string? dataDirectory = null, screenshotPath = null, replayPath = null;
        try
        {
            if (dataDir is not null)
            {
                dataDirectory = Path.GetFullPath(dataDir);
                if (File.Exists(dataDirectory)) return false;
            }
            if (screenshot is not null) screenshotPath = Path.GetFullPath(screenshot);
            if (replay is not null) replayPath = Path.GetFullPath(replay);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }

        launch = new LaunchOptions
        {
            Windowed = windowed ? true : fullscreen ? false : null,
            DataDirectory = dataDirectory,
            Seed = seed,
            Frames = frames,
            Screenshot = screenshotPath,
            Replay = replayPath,
        };
        return true;
    }

    /// <summary>An on/off option takes an optional value in the parser (<c>--windowed false</c>): only another option or the end may follow here.</summary>
    private static bool FlagEndsHere(IReadOnlyList<string> args, int i) =>
        i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal);

    private static bool Value(IReadOnlyList<string> args, ref int i, out string? value)
    {
        value = null;
        if (i + 1 >= args.Count) return false;
        var text = args[i + 1];
        // The parser takes "/h" and "/?" for help wherever they stand, even where a value is expected.
        if (string.IsNullOrWhiteSpace(text) || text[0] is '-' or '@' || text is "/h" or "/?") return false;
        value = text;
        i++;
        return true;
    }

    private static bool WholeNumber(string text, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
}
