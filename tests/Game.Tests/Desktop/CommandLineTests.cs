/*
 * Exercises the game's command line along its two routes: GameCommandLine.Parse, which uses the
 * full parser, and GameCommandLine.Read, which must give the same outcome although
 * QuickCommandLine.TryRead can take simple lines without that parser. Tests look at the outcome's
 * Launch and ExitCode and at the text sent to the output and error writers. An accepted line gives
 * LaunchOptions and prints nothing, a refused one prints its problem and the usage to error, and
 * help and version print to output without starting the game.
 */
using SunsideDock.Game.Cli;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>The command line's table of good and bad arguments.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Uses fresh writers for each call and hands back their text separately, so a test can tell
    /// which stream a message went to.
    /// </summary>
    private static (CommandLineOutcome Outcome, string Out, string Err) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var outcome = new GameCommandLine().Parse(args, output, error);
        return (outcome, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--nonsense")]
    public void TheConsoleMadeOnFirstUse_IsMadeOnlyForSomethingToSay_AndSaysItWhole(string ask)
    {
        // Counts the runs of the factory, which is how the test sees when the console is opened
        // and that later writes reuse it.
        int opened = 0;
        using var inner = new StringWriter();
        var lazy = new ConsoleOnFirstUse(() => { opened++; return inner; });
        // A valid line prints nothing, so passing the lazy writer as both output and error must
        // not open it.
        new GameCommandLine().Parse(["--windowed", "--seed", "3"], lazy, lazy);
        Assert.Equal(0, opened);

        using var direct = new StringWriter();
        // The same request written straight to a StringWriter is the reference. Equal text shows
        // that the write that opens the console is not lost. The two rows cover both streams: help
        // goes to output and an unknown option to error.
        new GameCommandLine().Parse([ask], direct, direct);
        new GameCommandLine().Parse([ask], lazy, lazy);
        Assert.Equal(1, opened);
        Assert.Equal(direct.ToString(), inner.ToString());
        Assert.NotEqual("", inner.ToString());
    }

    [Fact]
    public void NoArguments_RunWithEverythingAsTheSettingsSay()
    {
        var (outcome, output, error) = Parse();
        // The expected value is a separate instance, so this relies on LaunchOptions comparing by
        // value.
        Assert.Equal(new LaunchOptions(), outcome.Launch);
        Assert.Equal("", output + error);
    }

    [Fact]
    public void NoArguments_WithoutTheParser_AreExactlyWhatParsingThemGives()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var parsed = Parse().Outcome;
        var read = GameCommandLine.Read([], output, error);
        Assert.Equal(parsed.ExitCode, read.ExitCode);
        Assert.NotNull(parsed.Launch);
        Assert.NotNull(read.Launch);
        // Goes through the properties by reflection before comparing the outcomes whole, so a
        // mismatch is reported with the property's name and both values, and a property added
        // later is covered too.
        foreach (var property in typeof(LaunchOptions).GetProperties())
            Assert.True(Equals(property.GetValue(parsed.Launch), property.GetValue(read.Launch)),
                $"{property.Name}: parsed {property.GetValue(parsed.Launch) ?? "null"}, read {property.GetValue(read.Launch) ?? "null"}");
        Assert.Equal(parsed, read);
        Assert.Equal("", output.ToString() + error.ToString());

        // Read must also cope with what the quick route declines: an unknown option still ends in
        // the usage exit code. This comes after the check for silence because it writes to the
        // same error writer.
        Assert.Equal(CommandLineOutcome.ExitUsage, GameCommandLine.Read(["--nonsense"], output, error).ExitCode);
    }

    /// <summary>
    /// False means left to the parser, not invalid: --seed=3 is a good line in a form the quick
    /// reader declines. The true rows are plain, separate words with values that need no complaint.
    /// The limit for a screenshot shows in two rows: 10 frames are read quickly, 3 are passed on so
    /// that the parser can word the refusal.
    /// </summary>
    public static TheoryData<string[], bool> Lines => new()
    {
        // the arguments, whether they are read without building the parser
        { ["--frames", "1", "--windowed", "--data-dir", "/tmp/sunside-startup-player"], true },
        { ["--fullscreen", "--seed", "42", "--replay", "some dir/run 1.rpl"], true },
        { ["--seed", "+5", "--frames", "10", "--screenshot", "shot.jpg"], true },
        { ["--data-dir", "relative/../dir", "--seed", "0"], true },
        { ["--seed", "-7"], false },
        { ["--seed=3"], false },
        { ["--windowed", "false"], false },
        { ["--windowed", "true", "--seed", "1"], false },
        { ["--windowed", "--windowed"], false },
        { ["--frames", "1", "--frames", "2"], false },
        { ["--windowed", "--fullscreen"], false },
        { ["--frames", "0"], false },
        { ["--frames", "3", "--screenshot", "a.jpg"], false },
        { ["--screenshot", "a.jpg"], false },
        { ["--seed", "abc"], false },
        { ["--seed", "1.5"], false },
        { ["--seed", "99999999999"], false },
        { ["--data-dir", "/etc/hostname"], false },
        { ["--data-dir", ""], false },
        { ["--data-dir", " "], false },
        { ["--data-dir"], false },
        { ["--data-dir", "--windowed"], false },
        { ["--data-dir", "/?"], false },
        { ["--replay", "@arguments.txt"], false },
        { ["--replay", ""], false },
        { ["--help"], false },
        { ["-h"], false },
        { ["--version"], false },
        { ["--Windowed"], false },
        { ["stray"], false },
        { ["--windowed", "stray"], false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ReadWithoutTheParser_GivesExactlyWhatParsingGives(string[] args, bool quick)
    {
        // Read does not tell which route it took, so the quick reader is asked directly. Otherwise
        // a reader that declined everything would still pass the comparisons below.
        Assert.Equal(quick, QuickCommandLine.TryRead(args, out _));
        var (parsed, parsedOut, parsedErr) = Parse(args);
        using var output = new StringWriter();
        using var error = new StringWriter();
        var read = GameCommandLine.Read(args, output, error);
        Assert.Equal(parsed.ExitCode, read.ExitCode);
        // A refused line has no Launch, so both sides must agree on null before the properties are
        // read.
        Assert.Equal(parsed.Launch is null, read.Launch is null);
        if (parsed.Launch is not null)
            foreach (var property in typeof(LaunchOptions).GetProperties())
                Assert.True(Equals(property.GetValue(parsed.Launch), property.GetValue(read.Launch)),
                    $"{property.Name}: parsed {property.GetValue(parsed.Launch) ?? "null"}, read {property.GetValue(read.Launch) ?? "null"}");
        Assert.Equal(parsedOut, output.ToString());
        Assert.Equal(parsedErr, error.ToString());
    }

    /// <summary>
    /// Taking such a word as a value would make the two routes disagree: --data-dir --help would
    /// become a folder named --help.
    /// </summary>
    [Fact]
    public void AWordTheParserTakesForAnOption_IsNeverTakenForAValue()
    {
        // The words are taken from the parser's own options, names and aliases alike, so a new
        // option is covered without a change here.
        var words = new GameCommandLine().Root.Options.SelectMany(o => o.Aliases.Append(o.Name)).Distinct().ToList();
        // Guards the loops below, which would pass without checking anything if the list came out
        // empty.
        Assert.Contains("--help", words);
        foreach (var word in words)
            foreach (var option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--replay" })
                Assert.False(QuickCommandLine.TryRead([option, word], out _), $"{option} {word}");
    }

    /// <summary>
    /// --fullscreen is stored as Windowed = false, in the same property that --windowed sets to
    /// true. The folder is normalised on the way, so /tmp/a/../b arrives as /tmp/b. Absolute paths
    /// keep the expected values independent of the working directory.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Good => new()
    {
        { ["--windowed"], new LaunchOptions { Windowed = true } },
        { ["--fullscreen"], new LaunchOptions { Windowed = false } },
        { ["--seed", "42"], new LaunchOptions { Seed = 42 } },
        { ["--seed=-7"], new LaunchOptions { Seed = -7 } },
        { ["--data-dir", "/tmp/sunside dock data"], new LaunchOptions { DataDirectory = "/tmp/sunside dock data" } },
        { ["--data-dir", "/tmp/a/../b"], new LaunchOptions { DataDirectory = "/tmp/b" } },
        { ["--frames", "120", "--screenshot", "/tmp/shot.jpg"], new LaunchOptions { Frames = 120, Screenshot = "/tmp/shot.jpg" } },
        { ["--fullscreen", "--seed", "1", "--data-dir", "/tmp/x"], new LaunchOptions { Windowed = false, Seed = 1, DataDirectory = "/tmp/x" } },
        { ["--replay", "/tmp/Replays/2026-12-25 01-23-45 level 3 912.rpl"], new LaunchOptions { Replay = "/tmp/Replays/2026-12-25 01-23-45 level 3 912.rpl" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void GoodArguments_RunWithWhatTheyAsk(string[] args, LaunchOptions expected)
    {
        var (outcome, output, error) = Parse(args);
        Assert.Equal(expected, outcome.Launch);
        Assert.Equal("", output + error);
    }

    /// <summary>
    /// The second value is a fragment that must occur in the error text. Short ones such as '-x'
    /// pin down only that the offending word is named, and leave the rest of the wording free.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("-x", "'-x'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed abc", "--seed needs a whole number, not 'abc'")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--frames 0", "--frames needs a number of frames above 0")]
    [InlineData("--frames -3", "--frames needs a number of frames above 0")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir /etc/hostname", "is a file, not a folder")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--screenshot /tmp/a.jpg", "--screenshot needs --frames")]
    [InlineData("--frames 3 --screenshot /tmp/a.jpg", "--screenshot needs --frames 10 or more")]
    [InlineData("--replay", "--replay")]
    public void BadArguments_PrintTheProblemAndTheUsage_AndExit2(string line, string message)
    {
        // Splits at each space, so "--seed abc" becomes two arguments, and a row here cannot hold
        // an argument with a space inside it.
        var (outcome, output, error) = Parse(line.Split(' '));
        Assert.False(outcome.ShouldRun);
        Assert.Equal(CommandLineOutcome.ExitUsage, outcome.ExitCode);
        // The problem and the usage both belong on error, so that redirected output stays empty
        // when a line is refused.
        Assert.Equal("", output);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
        Assert.Contains("--data-dir <DIR>", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void Help_ListsEveryOption_AndExits0(string flag)
    {
        var (outcome, output, error) = Parse(flag);
        // ShouldRun is false for a refused line as well; the exit code is what tells a request for
        // help from a mistake.
        Assert.Equal((false, CommandLineOutcome.ExitShown), (outcome.ShouldRun, outcome.ExitCode));
        Assert.Equal("", error);
        // Options that take a value are looked up with their placeholder, so help has to show that
        // a value is expected and of what kind. Order and layout are left free.
        foreach (var option in new[] { "--windowed", "--fullscreen", "--data-dir <DIR>", "--seed <N>", "--frames <N>", "--screenshot <FILE>", "--replay <FILE>", "--version" })
            Assert.Contains(option, output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_PrintsTheGamesVersion_AndExits0()
    {
        var (outcome, output, error) = Parse("--version");
        Assert.Equal((false, CommandLineOutcome.ExitShown), (outcome.ShouldRun, outcome.ExitCode));
        // Trim takes off the line ending, so the output must be the version text and nothing else.
        Assert.Equal(SunsideDock.Game.Core.GameVersion.Text, output.Trim());
        // Requires exactly three numeric parts: 1.2.3 passes, 1.2 or 1.2.3-beta does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", output.Trim());
        Assert.Equal("", error);
    }
}
