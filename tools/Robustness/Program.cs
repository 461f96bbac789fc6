/*
 * Runs one robustness check per process: the first argument picks the mode, later ones set its
 * length, level or seed, and the check's result record is printed and reduced to an exit code.
 * Code 0 means the check held, 1 that it failed, and 2 that nothing was run. Modes share no state,
 * so each can be changed on its own, but a new one also needs a place in the usage line if users
 * are to find it. The two soak modes hand in a callback that prints each reading while the run is
 * still going; their summary follows from the returned result.
 */
namespace SunsideDock.Robustness;

/// <summary>Robustness runs: long versions of what the test suite runs briefly. Each prints its figures.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "help";
        // Reads the second argument as a whole number, and silently uses the mode's fallback when
        // it is missing or does not parse: "save-kill abc" makes 200 kills, as does "save-kill"
        // alone. Zero and negative numbers do parse and are passed on as given.
        int count(int fallback) => args.Length > 1 && int.TryParse(args[1], out var n) ? n : fallback;
        switch (mode)
        {
            case "save-fuzz":
            {
                var r = SaveFuzz.Run(count(100_000));
                Console.WriteLine($"save fuzz: {r.Cases} starts on planted save files: {r.Loaded} read (values in range), " +
                                  $"{r.Rejected} unreadable ({r.KeptWhole} kept aside byte for byte), {r.InMemory} not regular files (left alone, run in memory); " +
                                  $"{r.Crashes} crashes, {r.Hangs} hangs, {r.BadFates} wrong outcomes, slowest case {r.SlowestMs:0.0} ms");
                // Sorted by key so that the lists of two runs can be compared by eye.
                Console.WriteLine("  cases: " + string.Join(", ", r.Kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
                if (r.FirstBadFate is not null) Console.WriteLine("first failure: " + r.FirstBadFate);
                // Besides zero crashes, hangs and wrong outcomes, the count of files kept aside
                // whole must equal the count rejected, so a single unreadable save that was not
                // preserved fails the run.
                return r.Crashes == 0 && r.Hangs == 0 && r.BadFates == 0 && r.KeptWhole == r.Rejected ? 0 : 1;
            }
            case "replay-fuzz":
            {
                var r = ReplayFuzz.Run(count(20_000));
                Console.WriteLine($"replay fuzz: {r.Cases} files, {r.Read} still readable, {r.Refused} refused with a reason, " +
                                  $"{r.Crashes} crashes, slowest case {r.SlowestMs:0.0} ms");
                if (r.FirstCrash is not null) Console.WriteLine("first crash: " + r.FirstCrash);
                return r.Crashes == 0 ? 0 : 1;
            }
            case "save-kill":
            {
                var r = SaveKill.Run(count(200));
                Console.WriteLine($"save kill: {r.Kills} kills, old profile {r.Old}, new profile {r.New}, torn {r.Torn}, missing {r.Missing}");
                return r.Torn == 0 && r.Missing == 0 ? 0 : 1;
            }
            case "monkey":
            {
                // The length goes through count, so it takes whole minutes only; the default 30
                // gives each of the six pinned scenes 30 * 3600 / 6 = 18,000 frames. The seed is
                // parsed strictly instead: a malformed one throws rather than quietly running seed
                // 1.
                var r = Monkey.Run(count(30), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
                Console.WriteLine($"monkey: {r.GameMinutes:0.0} game minutes in {r.Frames} frames, pinned per scene: " +
                                  string.Join(", ", Monkey.PinnedScenes.Select(s => $"scene {s} {r.SceneFrames.GetValueOrDefault(s)} frames ({r.Repins.GetValueOrDefault(s)} times left and loaded again)")));
                Console.WriteLine($"  {r.Errors} exceptions, {r.ErrorLines} error lines in the log, back to the level select afterwards: {(r.ReturnedToLevelSelect ? "yes" : "no")}");
                if (r.FirstError is not null) Console.WriteLine("first error: " + r.FirstError);
                // Failures adds exceptions and logged error lines. A run without either still
                // fails if the walk back to the level select did not arrive.
                return r.Failures == 0 && r.ReturnedToLevelSelect ? 0 : 1;
            }
            case "monkey-window":
            {
                // Asked before any argument is parsed; a machine that cannot run this mode gets
                // the reason and code 2, which a calling script can tell apart from a failed run's
                // 1.
                if (WindowMonkey.Unavailable() is { } why)
                {
                    Console.WriteLine("monkey-window: cannot run here: " + why);
                    return 2;
                }
                // Invariant culture makes "1.5" mean one and a half seconds whatever the machine's
                // locale.
                double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
                var r = WindowMonkey.Run(seconds, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
                Console.WriteLine($"monkey-window: {r.Actions} xdotool actions in {seconds:0} s ({r.Frames} frames), scenes {string.Join(" → ", r.ScenesVisited)}, " +
                                  $"exit {r.Exit}, {r.Errors} exceptions, {r.ErrorLines} error lines");
                if (r.FirstError is not null) Console.WriteLine("first error: " + r.FirstError);
                return r.Failures == 0 ? 0 : 1;
            }
            case "balance":
            {
                // Both lists are comma-separated, as in "balance 3,7 1,2"; without them levels 0
                // to 10 are played with seeds 1, 2 and 3.
                var levels = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : Enumerable.Range(0, 11).ToArray();
                var seeds = args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : new[] { 1, 2, 3 };
                var results = Bot.Balance.Run(levels, seeds, Console.Out);
                return results.All(r => r.Won && r.Errors == 0) ? 0 : 1;
            }
            case "soak":
            {
                // Measures real seconds, printed beside the game minutes to show how much faster
                // than real time the run went.
                var watch = System.Diagnostics.Stopwatch.StartNew();
                double minutes = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120;
                int level = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
                // Game minutes pass in a fraction of real time, so the runtime is still compiling hot code well into the run:
                // the first quarter is warm-up.
                double warmup = minutes / 4;
                // The callback runs inside the loop, right after each reading's full collection,
                // so the GC and JIT figures it fetches itself belong to the same moment. With the
                // default 120 minutes the warm-up is 30, and readings from minute 30 on are
                // judged.
                var r = Bot.LoopSoak.Run(minutes, level, warmupMinutes: warmup, onSample: s =>
                    Console.WriteLine($"  minute {s.GameMinute,6:0.0}, round {s.Round,4}: heap {s.HeapBytes / 1024.0:0} KiB ({s.HeapBesidesLog / 1024.0:0} KiB besides {s.LogLinesKept} kept log lines), resident {s.ResidentBytes / 1048576.0:0.0} MiB, GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MiB, JIT {System.Runtime.JitInfo.GetCompiledILBytes() / 1024.0:0} KiB IL in {System.Runtime.JitInfo.GetCompiledMethodCount()} methods"));
                Console.WriteLine($"soak: {r.GameMinutes:0.0} game minutes in {r.Frames} frames ({watch.Elapsed.TotalSeconds:0} s) over level {level} → ad interlude → results → level select: " +
                                  $"{r.Rounds} rounds, {r.Results} results screens, {r.Errors} exceptions, {r.ErrorLines} error lines");
                Console.WriteLine($"  after the {warmup:0.#}-minute warm-up ({r.Measured.Count} readings at the level select): managed heap {r.HeapGrowth:+0.0 %;-0.0 %} besides the log ring ({r.RawHeapGrowth:+0.0 %;-0.0 %} with it), " +
                                  $"resident memory {r.ResidentGrowth:+0.0 %;-0.0 %} (limit +{Bot.LoopSoak.AllowedGrowth:0 %})");
                if (r.FirstError is not null) Console.WriteLine("first error: " + r.FirstError);
                // Passed also demands at least two readings after the warm-up, so a run too short
                // to return twice to the level select by then exits with 1 even without errors.
                return r.Passed ? 0 : 1;
            }
            case "free-play-soak":
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                double minutes = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120;
                double every = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
                // One value serves as warm-up and interval: with 10, readings fall at about
                // minutes 10, 20, 30 and so on.
                var r = Bot.Soak.Run(minutes, warmupMinutes: every, sampleMinutes: every, onSample: s =>
                    Console.WriteLine($"  minute {s.GameMinute,6:0.0}: heap {s.HeapBytes / 1024.0:0} KiB, crates {s.Crates} ({s.LiveCrates} loose)"));
                Console.WriteLine($"soak: {r.GameMinutes:0.0} game minutes in {r.Frames} frames ({watch.Elapsed.TotalSeconds:0} s), " +
                                  $"{r.Rounds} free-play rounds ({r.Wins} won, {r.Losses} lost), ${r.Earned} earned, " +
                                  $"max live crates {r.MaxLiveCrates}, {r.Errors} errors");
                Console.WriteLine($"  heap every {every:0} minutes after the warm-up: within {r.Drift:P1} of the first reading (target 5 %), " +
                                  $"trend {r.TrendPerHour:+0.0 %;-0.0 %} of the mean per game hour");
                // The "5 s" repeats Soak.RoundSampleSeconds as text, so the two must change
                // together. RoundDrift leaves out the first round and is 0 with fewer than three.
                Console.WriteLine("  heap 5 s into each round: " + string.Join(", ", r.RoundStarts.Select(b => $"{b / 1024.0:0} KiB")) +
                                  $"; from the second round on within {r.RoundDrift:P1}");
                if (r.FirstError is not null) Console.WriteLine("first error: " + r.FirstError);
                // Only exceptions decide the exit code; drift and trend are printed for the reader
                // to judge.
                return r.Errors == 0 ? 0 : 1;
            }
            case "trace":
            {
                using var game = new Bot.BotGame(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 1);
                // Set before Play so that the trace covers the run from its first action.
                game.Bot.Trace = Console.Out;
                var r = game.Play(Bot.Balance.MaxGameSeconds);
                Console.WriteLine(r);
                return r.Won ? 0 : 1;
            }
            case "wav-check":
            {
                var r = WavCheck.Run(args[1]);
                Console.WriteLine($"recorded {r.Seconds:0.0} s at {r.Rate} Hz × {r.Channels}: {r.AudibleSeconds:0.00} s audible in {r.Bursts} bursts, peak {r.Peak:0.000}");
                return r.AudibleSeconds > 0 ? 0 : 1;
            }
            case "game-kill":
            {
                // Each kill waits a random 0 to 10 real seconds after the level's end, so the
                // default 50 spend about 250 seconds in those waits alone, besides playing the
                // levels.
                var r = GameKill.Run(count(50));
                Console.WriteLine($"game kill: {r.Kills} kills of the game within {GameKill.KillWindowSeconds:0} s after a level's end, {r.AfterResults} of them after the results screen opened: " +
                                  $"torn {r.Torn}, lost results {r.LostResults}");
                if (r.FirstProblem is not null) Console.WriteLine("first problem: " + r.FirstProblem);
                return r.Torn == 0 && r.LostResults == 0 ? 0 : 1;
            }
            // Started by GameKill.StartVictim, not by hand: the mode's name and the order
            // directory, seed must match what it passes. Victim loops until the parent kills the
            // process, so its end is not reported through an exit code.
            case "game-victim":
                GameKill.Victim(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            case "save-writer":
                SaveKill.WriteForever(args[1]);
                return 0;
            // "help", the mode assumed when no argument is given, has no case of its own and lands
            // here with unknown names.
            default:
                Console.WriteLine("usage: save-fuzz [cases] | replay-fuzz [cases] | save-kill [kills] | game-kill [kills] | monkey [game minutes] [seed] | monkey-window [seconds] [seed] | balance [levels] [seeds] | soak [game minutes] [level] | free-play-soak [game minutes] | trace level [seed]");
                return 2;
        }
    }
}
