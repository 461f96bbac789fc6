using System.CommandLine;
using System.CommandLine.Parsing;

namespace SunsideDock.Game.Cli;

/// <summary>
/// The game's command line, every option in one place. <see cref="Parse"/> prints help or the version to the
/// output and returns <see cref="CommandLineOutcome.ExitShown"/>; an unknown option or a bad value prints the
/// problem and the usage to the error writer and returns <see cref="CommandLineOutcome.ExitUsage"/>.
/// </summary>
public sealed class GameCommandLine
{
    /// <summary>Frames needed before a screenshot can be taken: the first scene must have drawn.</summary>
    public const int MinFramesForScreenshot = 10;

    public readonly Option<bool> Windowed = new("--windowed") { Description = "Play in a window this time" };
    public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Play fullscreen this time" };

    public readonly Option<string> DataDir = new("--data-dir")
    {
        Description = "Keep the profile, settings, log and screenshots in DIR instead of the per-user folder",
        HelpName = "DIR",
    };

    public readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed the game's random numbers with N, so a run can be repeated",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--seed"),
    };

    public readonly Option<int?> Frames = new("--frames")
    {
        Description = "Quit after N frames (for scripted checks)",
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--frames"),
    };

    public readonly Option<string> Screenshot = new("--screenshot")
    {
        Description = "With --frames: save a JPEG of the last frames to FILE",
        HelpName = "FILE",
    };

    public readonly Option<string> Replay = new("--replay")
    {
        Description = "Watch the level run recorded in FILE (a .rpl file from the Replays folder)",
        HelpName = "FILE",
    };

    public GameCommandLine()
    {
        Root = new RootCommand("Sunside Dock: pack the station's belongings and ship them before they drift into the sun.")
        {
            Windowed, Fullscreen, DataDir, Seed, Frames, Screenshot, Replay,
        };
        Replay.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--replay needs a replay file.");
        });
        DataDir.Validators.Add(ValidateDataDir);
        Frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--frames needs a number of frames above 0.");
        });
        Screenshot.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--screenshot needs a file name.");
        });
        Root.Validators.Add(r =>
        {
            if (r.GetResult(Windowed) is not null && r.GetResult(Fullscreen) is not null)
                r.AddError("--windowed and --fullscreen cannot be used together.");
            if (r.GetResult(Screenshot) is not null && r.GetValue(Frames) is null)
                r.AddError("--screenshot needs --frames.");
            else if (r.GetResult(Screenshot) is not null && r.GetValue(Frames) < MinFramesForScreenshot)
                r.AddError($"--screenshot needs --frames {MinFramesForScreenshot} or more, so there is a picture to save.");
        });
        Root.SetAction(_ => 0);
        // The game's own version, whichever program hosts this parser (the default reads the entry assembly's).
        foreach (var option in Root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
    }

    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(SunsideDock.Game.Core.GameVersion.Text);
            return 0;
        }
    }

    public RootCommand Root { get; }

    /// <summary>
    /// What the game starts with: an empty command line (how players start it) or a plain, correct one (see
    /// <see cref="QuickCommandLine"/>) needs no parser, and building the parser's options is a noticeable part of the
    /// time before the window opens; anything else is parsed, and its help, version or problem printed.
    /// </summary>
    public static CommandLineOutcome Read(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        args.Count == 0 ? NoArguments
        : QuickCommandLine.TryRead(args, out var launch) ? new CommandLineOutcome(launch, 0)
        : new GameCommandLine().Parse(args, output, error);

    /// <summary>What parsing an empty command line gives: run, with everything as the settings say.</summary>
    public static readonly CommandLineOutcome NoArguments = new(new LaunchOptions(), 0);

    /// <summary>Parses <paramref name="args"/>; help, the version and errors are written to the given writers.</summary>
    public CommandLineOutcome Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var result = Root.Parse(args);
        var config = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return new CommandLineOutcome(null, CommandLineOutcome.ExitUsage);
        }
        // Help and the version replace the root's own action when asked for.
        if (result.Action is not null && !ReferenceEquals(result.Action, Root.Action))
        {
            result.Invoke(config);
            return new CommandLineOutcome(null, CommandLineOutcome.ExitShown);
        }
        return new CommandLineOutcome(new LaunchOptions
        {
            Windowed = result.GetValue(Windowed) ? true : result.GetValue(Fullscreen) ? false : null,
            DataDirectory = result.GetValue(DataDir) is { } dir ? Path.GetFullPath(dir) : null,
            Seed = result.GetValue(Seed),
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(Screenshot) is { } shot ? Path.GetFullPath(shot) : null,
            Replay = result.GetValue(Replay) is { } replay ? Path.GetFullPath(replay) : null,
        }, 0);
    }

    private static int? WholeNumber(ArgumentResult r, string option)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return n;
        r.AddError($"{option} needs a whole number, not '{text}'.");
        return null;
    }

    private static void ValidateDataDir(OptionResult r)
    {
        var dir = r.GetValueOrDefault<string>();
        if (string.IsNullOrWhiteSpace(dir))
        {
            r.AddError("--data-dir needs a folder.");
            return;
        }
        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"--data-dir '{dir}' is not a usable path ({e.Message}).");
            return;
        }
        if (File.Exists(full)) r.AddError($"--data-dir '{dir}' is a file, not a folder.");
    }
}
