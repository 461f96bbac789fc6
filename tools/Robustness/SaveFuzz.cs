/*
 * Starts the game's profile holder on one planted save per case and judges what is left in memory
 * and on disk. Run draws each case through MakeCase, passes it to RunCase on a worker thread and
 * tallies the Outcome that comes back. RunCase plants the file, steps a headless host, sorts the
 * start into a fate and picks its checks by that fate. Cases share one folder, so it has to be
 * emptied between them; only a hang moves the run to a new one. The draws come from one seeded
 * Random, so adding or reordering a draw changes the later cases of a seed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Robustness;

/// <summary>
/// Starts the game's profile holder on damaged, hostile and absurd save files, one fresh start per file, steps a few
/// frames (so whatever it decided to write is written) and checks what became of the file and of the profile:
/// <list type="bullet">
/// <item>a file it could not read: moved aside byte for byte, and a new, readable profile written in its place;</item>
/// <item>a file it read: every value in range and the level records in order, in memory and on disk;</item>
/// <item>something that is not a regular file: left exactly as it was, nothing written, the run in memory only.</item>
/// </list>
/// A case that throws is a crash; one that takes over <see cref="HangSeconds"/> is a hang.
/// </summary>
public static class SaveFuzz
{
    /// <summary>
    /// Wall-clock time for the whole case, as Join measures it: planting, starting the host,
    /// stepping and checking.
    /// </summary>
    public const double HangSeconds = 5;

    /// <summary>
    /// Loaded, Rejected, InMemory, Crashes and Hangs add up to Cases, since a case ends in exactly
    /// one of them. KeptWhole is a part of Rejected, while BadFates counts again those of the three
    /// fates that failed a check. FirstBadFate holds the first crash or hang too, if that came
    /// first.
    /// </summary>
    public sealed record Result(int Cases, int Loaded, int Rejected, int InMemory, int Crashes, int Hangs,
        int KeptWhole, int BadFates, double SlowestMs, IReadOnlyDictionary<string, int> Kinds, string? FirstBadFate);

    /// <summary>
    /// The fate says what the holder did, not whether that was right: a wrong one is still counted
    /// here and carries a Problem as well.
    /// </summary>
    private enum Fate { Loaded, Rejected, InMemory }

    public static Result Run(int cases, int seed = 1)
    {
        var root = Path.Combine(Path.GetTempPath(), "sunside-fuzz-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        var valid = Seeds();
        int loaded = 0, rejected = 0, inMemory = 0, crashes = 0, hangs = 0, keptWhole = 0, bad = 0;
        double slowest = 0;
        string? firstBad = null;
        var kinds = new Dictionary<string, int>();
        string dir = Path.Combine(root, "0");

        for (int i = 0; i < cases; i++)
        {
            // Drawn on the calling thread before the worker starts, so an abandoned worker never
            // touches the Random.
            var (kind, bytes) = MakeCase(valid, random);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            Outcome? outcome = null;
            Exception? escaped = null;
            var watch = Stopwatch.StartNew();
            // An exception that left a thread's delegate would end the process, so it is carried
            // out in a variable. A background thread does not keep the process alive if it is
            // stuck for good.
            var worker = new Thread(() =>
            {
                try { outcome = RunCase(dir, kind, bytes); }
                catch (Exception e) { escaped = e; }
            }) { IsBackground = true };
            worker.Start();
            if (!worker.Join(TimeSpan.FromSeconds(HangSeconds)))
            {
                // Abandoned: the next case gets a folder of its own.
                hangs++;
                firstBad ??= $"case {i} ({kind}) did not finish";
                // A hang in case 7 sends the cases after it to folder "8". The number only grows,
                // so no folder is given out twice.
                dir = Path.Combine(root, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            // Cases that threw are timed too; a hung one has already left the loop body.
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            if (escaped is not null || outcome is null)
            {
                crashes++;
                firstBad ??= $"case {i} ({kind}): {escaped}";
                Clear(dir);
                continue;
            }
            switch (outcome.Fate)
            {
                case Fate.Loaded: loaded++; break;
                case Fate.Rejected: rejected++; if (outcome.KeptWhole) keptWhole++; break;
                default: inMemory++; break;
            }
            // Counted on top of the fate above, not instead of it.
            if (outcome.Problem is not null)
            {
                bad++;
                firstBad ??= $"case {i} ({kind}): {outcome.Problem}";
            }
            // Has to come before the next plant: creating a link fails where an entry already
            // exists, and a plain write would go through a leftover link into its target.
            Clear(dir);
        }
        // With zero cases the root was never made; the exception for a missing folder is an
        // IOException, so that ends quietly too.
        try { Directory.Delete(root, true); } catch (IOException) { }
        return new Result(cases, loaded, rejected, inMemory, crashes, hangs, keptWhole, bad, slowest, kinds, firstBad);
    }

    /// <summary>
    /// A null Problem means that the checks for this fate passed. KeptWhole has meaning only for
    /// Rejected and is false for the others.
    /// </summary>
    private sealed record Outcome(Fate Fate, bool KeptWhole, string? Problem);

    /// <summary>One start of the profile holder on one planted save file.</summary>
    private static Outcome RunCase(string dir, string kind, byte[] bytes)
    {
        Directory.CreateDirectory(dir);
        string save = Path.Combine(dir, ProfileFile.FileName);
        string outside = Path.Combine(dir, "outside");
        Plant(kind, save, outside, bytes);

        var catalog = new SceneCatalog().Add(0, s => s.CreateNode("loader").Add(new DataLoader()));
        // The host works in the folder just planted. It is disposed on return, so the checks below
        // read the disk while it still exists.
        using var host = new HeadlessHost(catalog, dataDirectory: dir) { ThrowOnError = false };
        host.Step(3);
        var loader = DataLoader.Instance ?? throw new InvalidOperationException("no profile holder");
        // Rethrown so that an error the engine collected reaches Run as a crash instead of being
        // judged as a fate.
        if (host.Engine.Errors.Count > 0) throw host.Engine.Errors[0];
        bool errorLine = host.Engine.LogSink.Recent.Any(r => r.Level == LogLevel.Error);

        if (loader.InMemoryOnly)
        {
            // The first problem found is the one reported; each later check runs only while there
            // is none.
            string? problem = kind.StartsWith("non-regular", StringComparison.Ordinal) ? null : "a regular file was taken for an unopenable one";
            problem ??= PlantUntouched(kind, save, outside, bytes);
            if (problem is null && host.LogLines.Contains("Saving file")) problem = "a run in memory wrote the profile";
            if (problem is null && loader.PendingNotice is null) problem = "the player is not told the run is in memory";
            return new Outcome(Fate.InMemory, false, problem);
        }
        if (kind.StartsWith("non-regular", StringComparison.Ordinal))
            return new Outcome(Fate.Loaded, false, "a non-regular file was opened as a profile");

        // The log line, not the kind, tells a refusal: a mutation may leave a file readable, and
        // then being loaded is right. The text must match what is logged, or a refused file would
        // fall through to the checks for a loaded one.
        if (host.LogLines.Contains("Error unpacking file"))
        {
            string? kept = loader.KeptCopyPath;
            // No path, or a path with no file, counts as not kept.
            bool whole = kept is not null && File.Exists(kept) && File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes);
            string? problem = whole ? null : "the unreadable file was not kept byte for byte";
            problem ??= FreshOnDisk(save);
            if (problem is null && loader.PendingNotice is null) problem = "the player is not told where the copy is";
            return new Outcome(Fate.Rejected, whole, problem);
        }

        string? inRange = InRange(loader.LevelScores, "in memory");
        if (inRange is null)
        {
            // Mended values are written back; an untouched file stays as it was. Either way the disk holds a good profile.
            try { inRange = InRange(ProfileFile.ReadFile(save), "on disk"); }
            catch (ProfileFormatException e) { inRange = "the accepted file does not read back: " + e.Message; }
        }
        // An error line counts against accepted files only; the other fates have returned by now.
        if (inRange is null && errorLine) inRange = "an error line in the log";
        return new Outcome(Fate.Loaded, false, inRange);
    }

    /// <summary>
    /// Gives the first broken rule as text, or null when all hold, so memory and disk are held to
    /// the same rules.
    /// </summary>
    private static string? InRange(DataScene p, string where)
    {
        int[] upgrades = [p.DockSpeed, p.ShipSpeed, p.GravitySpeed, p.CashMultiplier, p.CashStart];
        if (upgrades.Any(u => u < 0 || u > ProfileLimits.MaxUpgrade)) return $"an upgrade out of range {where}";
        if (p.Credits < 0 || p.OpenedAds < 0 || p.SuccessAds < 0 || p.FailedAds < 0) return $"a negative counter {where}";
        if (p.Levels.Count < ProfileDefaults.LevelCount) return $"only {p.Levels.Count} level records {where}";
        for (int n = 0; n < p.Levels.Count; n++)
        {
            if (p.Levels[n] is not { } l) return $"a null level record {where}";
            // The first LevelCount records must sit at the index equal to their LevelID. Records
            // beyond them are allowed and may have any ID, but must not be null or have a negative
            // score.
            if (n < ProfileDefaults.LevelCount && l.LevelID != n) return $"level {l.LevelID} at index {n} {where}";
            if (l.Score < 0) return $"a negative score {where}";
        }
        return null;
    }

    private static string? FreshOnDisk(string save)
    {
        try
        {
            var p = ProfileFile.ReadFile(save);
            // New means no credits, exactly LevelCount records and only the first unlocked: true,
            // false, false and so on.
            bool fresh = p.Credits == 0 && p.Levels.Count == ProfileDefaults.LevelCount &&
                         p.Levels.Select(l => l.Unlocked).SequenceEqual(Enumerable.Range(0, ProfileDefaults.LevelCount).Select(n => n == 0));
            return fresh ? null : "the profile written in its place is not a new one";
        }
        catch (ProfileFormatException e)
        {
            return "no readable new profile was written: " + e.Message;
        }
    }

    // ------------------------------------------------------------------ planting

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    private static void Plant(string kind, string save, string outside, byte[] bytes)
    {
        switch (kind)
        {
            case "non-regular: FIFO":
                // 0x1A4 is octal 644, written in hex because C# has no octal literals. Opening a
                // FIFO to read normally blocks until a writer comes, so a reader that opens it
                // shows up as a hang.
                if (mkfifo(save, 0x1A4) != 0) throw new IOException("mkfifo failed");
                break;
            case "non-regular: folder":
                Directory.CreateDirectory(save);
                break;
            case "non-regular: link to a profile":
                File.WriteAllBytes(outside, bytes);
                File.CreateSymbolicLink(save, outside);
                break;
            case "non-regular: dangling link":
                // The target is left missing, so a write that follows the link would create it,
                // and PlantUntouched looks for that.
                File.CreateSymbolicLink(save, outside);
                break;
            default:
                File.WriteAllBytes(save, bytes);
                break;
        }
    }

    private static string? PlantUntouched(string kind, string save, string outside, byte[] bytes)
    {
        var info = new FileInfo(save);
        switch (kind)
        {
            case "non-regular: FIFO":
                return FileType(save) == "fifo" ? null : "the FIFO was replaced";
            case "non-regular: folder":
                return Directory.Exists(save) ? null : "the folder was replaced";
            case "non-regular: link to a profile":
                // LinkTarget reads the link itself, and the link was made with this same path, so
                // the strings can be compared directly.
                return info.LinkTarget == outside && File.ReadAllBytes(outside).AsSpan().SequenceEqual(bytes) ? null : "the link or its target was changed";
            case "non-regular: dangling link":
                return info.LinkTarget == outside && !File.Exists(outside) ? null : "the dangling link was changed or followed";
            default:
                // Not reached with the kinds MakeCase makes. A new non-regular kind needs a branch
                // both here and in Plant, whose default writes a regular file.
                return "unexpected kind";
        }
    }

    // Asked of stat(1) rather than of the game's own file code, which is what is under test.
    private static string FileType(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Read to the end before waiting, because a child blocked on a full pipe would never exit.
        string type = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return type;
    }

    private static void Clear(string dir)
    {
        if (!Directory.Exists(dir)) return;
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
        {
            try
            {
                // Only a real folder is deleted with its contents; a link is removed as an entry
                // and its target is left alone.
                if (entry is DirectoryInfo d && d.LinkTarget is null) d.Delete(true);
                else entry.Delete();
            }
            catch (IOException) { }
        }
    }

    // ------------------------------------------------------------------ cases

    private static byte[][] Seeds()
    {
        var a = ProfileDefaults.NewProfile();
        var b = ProfileDefaults.NewProfile();
        b.Credits = 1234;
        b.DockSpeed = 3;
        b.Levels[4].Score = 5678;
        b.Levels[2].Gold = true;
        b.Levels[3].Unlocked = true;
        var c = ProfileDefaults.NewProfile();
        // Five records short of a new profile, so the holder has to fill the list up again to pass
        // InRange.
        c.Levels.RemoveRange(6, 5);
        return [ProfileFile.Write(a), ProfileFile.Write(b), ProfileFile.Write(c)];
    }

    /// <summary>A damaged or hostile file: a third blind corruption, the rest aimed at the places that steer a reader.</summary>
    private static (string Kind, byte[] Bytes) MakeCase(byte[][] valid, Random random)
    {
        var source = valid[random.Next(valid.Length)];
        // The arms are tried in order, so each takes what the one before left: 0 to 6 is blind
        // corruption (7 in 20), then five kinds at 2 in 20, 17 alone, and 18 and 19 shared by the
        // four non-regular kinds.
        return random.Next(20) switch
        {
            < 7 => ("blind corruption", Mutate(source, random)),
            < 9 => ("count or length set huge", AimedMutations.HugeCount(source, random)),
            < 11 => ("string length set wrong", AimedMutations.StringLength(source, random)),
            < 13 => ("record type swapped", AimedMutations.RecordType(source, random)),
            < 15 => ("class or member name changed", AimedMutations.Name(source, random)),
            < 17 => ("valid structure, absurd values", AimedMutations.AbsurdValues(random)),
            17 => ("over 1 MiB", AimedMutations.Oversized(source, random)),
            _ => (random.Next(4) switch
            {
                0 => "non-regular: FIFO",
                1 => "non-regular: folder",
                2 => "non-regular: link to a profile",
                _ => "non-regular: dangling link",
            }, source),
        };
    }

    /// <summary>One of the usual corruptions: a cut, flipped bits, overwritten runs, inserted or removed bytes, spliced copies.</summary>
    public static byte[] Mutate(byte[] source, Random random)
    {
        // Edits work on a copy and build on one another. A cut at 0 empties the list and ends the
        // loop, as there is then no byte to pick; an empty file is a valid result.
        var data = new List<byte>(source);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits && data.Count > 0; e++)
        {
            int at = random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0: data.RemoveRange(at, data.Count - at); break;
                // Flipping one bit always changes the byte, whereas the random value in the next
                // case may equal the old one.
                case 1: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: data[at] = (byte)random.Next(256); break;
                case 3:
                    // The bound is drawn afresh before every pass: the first byte is always
                    // written, a second follows with chance 15 in 16, a third with 14 in 16, and
                    // 16 is the most. Drawing it once would change both the run lengths and the
                    // cases of a seed.
                    for (int k = 0; k < 1 + random.Next(16) && at + k < data.Count; k++) data[at + k] = (byte)random.Next(256);
                    break;
                case 4: data.Insert(at, (byte)random.Next(256)); break;
                case 5: data.RemoveRange(at, Math.Min(1 + random.Next(8), data.Count - at)); break;
                default:
                    int from = random.Next(data.Count), len = Math.Min(1 + random.Next(32), data.Count - from);
                    // GetRange makes a separate list, so the insert does not disturb the bytes
                    // being copied, even where the two places overlap.
                    data.InsertRange(at, data.GetRange(from, len));
                    break;
            }
        }
        return data.ToArray();
    }
}
