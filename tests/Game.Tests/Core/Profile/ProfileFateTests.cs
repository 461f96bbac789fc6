/*
 * Follows a save file that is damaged, cannot be opened or holds values out of range, and checks
 * that links planted at the game's file names leave their targets unchanged. A test prepares the
 * folder first, then Host makes the loader and steps once, and the results are read from the
 * loader, the dialogs and the disk. A damaged file is moved aside and replaced, whereas one that
 * cannot be opened stays where it is and the run writes no profile. The pipe and hard link tests
 * call the C library, so they need a Unix system.
 */
using System.Runtime.InteropServices;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Core.Profile;

/// <summary>What becomes of a save file the loader cannot use, and of files planted where the game writes.</summary>
public sealed class ProfileFateTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sunside-fate-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stands for places the game has no business writing to; link targets are kept here, apart
    /// from the data folder.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "sunside-fate-outside-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(_dir, ProfileFile.FileName);

    public ProfileFateTests()
    {
        Directory.CreateDirectory(_dir);
        Directory.CreateDirectory(_outside);
    }

    public void Dispose()
    {
        foreach (var d in new[] { _dir, _outside })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// The framework has no call of its own to make a named pipe. A result of 0 means success,
    /// which the caller checks.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    private HeadlessHost Host(List<string>? dialogs = null)
    {
        var catalog = new SceneCatalog().Add(0, s => s.CreateNode("loader").Add(new DataLoader()));
        var host = new HeadlessHost(catalog, dataDirectory: _dir, localNow: new DateTime(2026, 12, 25, 1, 2, 3));
        // Subscribed between making the host and its first step, because the loader may report on
        // the save during that step.
        if (dialogs is not null) Events.OnDialogRequest += (m, _) => dialogs.Add(m);
        host.Step();
        return host;
    }

    /// <summary>
    /// The credits differ from the 0 of a new profile, so a test can tell which of the two was
    /// loaded. The same credits give the same bytes on each call, so a file can be compared with a
    /// fresh result.
    /// </summary>
    private static byte[] StoredProfile(int credits = 321)
    {
        var p = ProfileDefaults.NewProfile();
        p.Credits = credits;
        p.Levels[1].Unlocked = true;
        p.Levels[0].Gold = true;
        return ProfileFile.Write(p);
    }

    [Fact]
    public void UnreadableFile_IsKeptAsideByteForByte_BeforeANewProfileIsWritten_AndThePlayerIsToldOnce()
    {
        var whole = StoredProfile();
        // One missing byte at the end is enough to make the profile unreadable.
        var cut = whole[..^1];
        File.WriteAllBytes(SavePath, cut);

        var dialogs = new List<string>();
        using var host = Host(dialogs);
        host.Step(3);

        // The suffix comes from the fixed clock given to the host, with padded parts: the time 1,
        // 2, 3 becomes 010203.
        string kept = SavePath + ".bad-20261225-010203";
        var loader = DataLoader.Instance!;
        Assert.Equal(kept, loader.KeptCopyPath);
        Assert.Equal(cut, File.ReadAllBytes(kept));
        // The save now holds the new profile, not the 321 credits of the damaged one.
        Assert.Equal(0, ProfileFile.ReadFile(SavePath).Credits);
        Assert.Equal([DataLoader.UnreadableMessage + kept], dialogs);
        Assert.False(loader.InMemoryOnly);
    }

    [Fact]
    public void KeptCopies_AreNamedApartWithinOneSecond_AndOnlyTheNewestFewStay()
    {
        // Each round writes its own number and moves it aside at the same clock time, so the time
        // alone cannot keep the names apart. Three more than the limit are made, so copies 0, 1
        // and 2 must go.
        for (int i = 0; i < BadProfileKeeper.Kept + 3; i++)
        {
            File.WriteAllBytes(SavePath, [(byte)i]);
            BadProfileKeeper.MoveAside(SavePath, new DateTime(2026, 12, 25, 1, 2, 3));
        }
        var copies = BadProfileKeeper.Copies(SavePath);
        Assert.Equal(BadProfileKeeper.Kept, copies.Count);
        // The newest five are the last five written, oldest first.
        Assert.Equal(Enumerable.Range(3, BadProfileKeeper.Kept).Select(i => (byte)i), copies.Select(c => File.ReadAllBytes(c).Single()));
        Assert.False(File.Exists(SavePath));
    }

    public static TheoryData<string> UnopenableKinds => new() { "folder", "fifo", "symlink" };

    [Theory]
    [MemberData(nameof(UnopenableKinds))]
    public void SaveThatCannotBeOpened_IsLeftAlone_AndTheRunPlaysInMemoryWritingNothing(string kind)
    {
        string target = Path.Combine(_outside, "real-profile");
        // The target is a valid profile with 321 credits. If the link were followed, the loader
        // would show those instead of 0.
        File.WriteAllBytes(target, StoredProfile());
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(SavePath); break;
            // The mode is 644 in octal, which C# cannot write as a literal: the owner may read and
            // write, others may only read.
            case "fifo": Assert.Equal(0, mkfifo(SavePath, 0x1A4)); break;
            default: File.CreateSymbolicLink(SavePath, target); break;
        }
        var dialogs = new List<string>();
        var start = DateTime.UtcNow;
        using var host = Host(dialogs);
        // Opening a pipe for reading normally waits until somebody opens it for writing, so the
        // time taken is checked.
        Assert.True(DateTime.UtcNow - start < TimeSpan.FromSeconds(10), "opening the save must never block");

        var loader = DataLoader.Instance!;
        Assert.True(loader.InMemoryOnly);
        Assert.Equal(0, loader.LevelScores.Credits);
        loader.AddCredits(50);
        host.Step(5);
        // An explicit flush must obey the in-memory rule as well, not just the saves made by frame
        // steps.
        loader.Flush();

        Assert.Equal([DataLoader.InMemoryMessage], dialogs);
        Assert.DoesNotContain("Saving file", host.LogLines);
        Assert.Equal(StoredProfile(), File.ReadAllBytes(target));
        // The log and the untouched save are the only entries, so neither a temporary file nor a
        // kept copy was left behind.
        Assert.Equal([LogSink.FileName, ProfileFile.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void PlantedLinks_AtTheTempAndLogNames_AreReplaced_NeverWrittenThrough()
    {
        string victim = Path.Combine(_outside, "victim");
        string hardVictim = Path.Combine(_outside, "hard-victim");
        File.WriteAllText(victim, "keep me");
        File.WriteAllText(hardVictim, "keep me too");
        File.CreateSymbolicLink(SavePath + AtomicFile.TempSuffix, victim);
        File.CreateSymbolicLink(Path.Combine(_dir, LogSink.FileName), victim);
        File.CreateSymbolicLink(SavePath, victim); // the rename replaces the link, not its target
        // A hard link shares its content with the victim, so writing into the existing temporary
        // file would change both names. The file has to be replaced instead.
        Assert.Equal(0, link(hardVictim, Path.Combine(_dir, "other" + AtomicFile.TempSuffix)));

        using (var host = Host())
        {
            // A symlinked save cannot be opened: nothing is written this run.
            Assert.True(DataLoader.Instance!.InMemoryOnly);
        }
        // Deletes the link and not its target. Without a save in the way, the next host can write
        // a new profile through the planted temporary name.
        File.Delete(SavePath);
        AtomicFile.WriteAllBytes(Path.Combine(_dir, "other"), "new"u8);
        using (var host = Host())
        {
            host.Step(2);
            Assert.False(DataLoader.Instance!.InMemoryOnly);
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("keep me too", File.ReadAllText(hardVictim));
        Assert.Equal(11, ProfileFile.ReadFile(SavePath).Levels.Count);
        // No link target means that the log is now an ordinary file in place of the planted link.
        Assert.Null(new FileInfo(Path.Combine(_dir, LogSink.FileName)).LinkTarget);
        Assert.Equal("new", File.ReadAllText(Path.Combine(_dir, "other")));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [Fact]
    public void OutOfRangeValues_AreBroughtIntoRange_OnLoad_AndStored()
    {
        var p = ProfileDefaults.NewProfile();
        // Negative values are raised to 0 and upgrade levels are held to at most 10, so 1000, 11
        // and the largest int all become 10.
        p.Credits = -5;
        p.DockSpeed = 1000;
        p.ShipSpeed = -3;
        p.GravitySpeed = int.MinValue;
        p.CashMultiplier = 11;
        p.CashStart = int.MaxValue;
        p.OpenedAds = -1;
        p.Levels[2].Score = int.MinValue;
        p.Levels.Add(new DataLevel { LevelID = 99, Score = 7, Unlocked = true });
        File.WriteAllBytes(SavePath, ProfileFile.Write(p));

        using var host = Host();
        host.Step();
        // The same checks run on the profile in memory and on the one read back from disk, as the
        // correction has to reach both.
        foreach (var loaded in new[] { DataLoader.Instance!.LevelScores, ProfileFile.ReadFile(SavePath) })
        {
            Assert.Equal((0, 10, 0, 0, 10, 10, 0), (loaded.Credits, loaded.DockSpeed, loaded.ShipSpeed, loaded.GravitySpeed,
                loaded.CashMultiplier, loaded.CashStart, loaded.OpenedAds));
            Assert.Equal(0, loaded.Levels[2].Score);
            Assert.Equal(99, loaded.Levels[11].LevelID); // kept, past the eleven that are reached by index
        }
    }

    [Fact]
    public void CreditsAtTheTop_StayThere_InsteadOfWrappingToADebt()
    {
        var p = ProfileDefaults.NewProfile();
        // Adding 4 in plain int arithmetic would wrap to -2147483646; the sum must stop at the
        // largest int.
        p.Credits = int.MaxValue - 1;
        p.FailedAds = int.MaxValue;
        File.WriteAllBytes(SavePath, ProfileFile.Write(p));
        using var host = Host();
        var loader = DataLoader.Instance!;
        loader.AddCredits(4);
        loader.LaunchedAd(false);
        Assert.Equal(int.MaxValue, loader.LevelScores.Credits);
        Assert.Equal(int.MaxValue, loader.LevelScores.FailedAds);
        // The limit does not lock the value: spending 5 from the top gives exactly five less.
        loader.AddCredits(-5);
        Assert.Equal(int.MaxValue - 5, loader.LevelScores.Credits);
    }
}
