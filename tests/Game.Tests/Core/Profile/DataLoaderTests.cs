/*
 * Checks how DataLoader reads, repairs and writes the profile, using real files in a temporary
 * folder. A test puts its save file in place first and then calls Host, whose first step makes the
 * loader and has it read the file. Saves are requests that a later frame step turns into one
 * write, so the tests step the host and then count the "Saving file" log lines or read the file
 * back.
 */
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Core.Profile;

public sealed class DataLoaderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one has its own folder and
    /// starts without a save.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sunside-loader-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(_dir, "save.6.gd");

    public DataLoaderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed is left behind and does not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Scene 0 and scene 1 each carry a loader, as the opening scene does when the game comes back to it.</summary>
    private HeadlessHost Host(bool forceRewrite = false)
    {
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("loader").Add(new DataLoader { ForceRewrite = forceRewrite }))
            .Add(1, s => s.CreateNode("loader").Add(new DataLoader()));
        var host = new HeadlessHost(catalog, dataDirectory: _dir);
        host.Step();
        return host;
    }

    /// <summary>
    /// Matches whole lines, so the count is the number of times that step was logged.
    /// </summary>
    private static int Count(HeadlessHost host, string line) => host.LogLines.Count(l => l == line);

    [Fact]
    public void FirstStart_MakesElevenLevels_AndWritesThemAtTheFirstFrameStep()
    {
        using var host = Host();
        var profile = DataLoader.Instance!.LevelScores;
        Assert.Equal(3, profile.Version);
        Assert.Equal(Enumerable.Range(0, 11), profile.Levels.Select(l => l.LevelID));
        // A new profile opens with level 0 alone unlocked.
        Assert.Equal(new[] { 0 }, profile.Levels.Where(l => l.Unlocked).Select(l => l.LevelID));
        Assert.Equal("Save path: " + _dir + "/save.6.gd", host.LogLines.First());
        Assert.Equal(11, host.LogLines.Count(l => l.StartsWith("Creating level ")));

        // The loader's first frame step, in the frame that made it, has written the new profile.
        Assert.True(File.Exists(SavePath));
        Assert.Equal(1, Count(host, "Saving file"));
        Assert.Equal(profile.Levels.Count, ProfileFile.ReadFile(SavePath).Levels.Count);
    }

    [Fact]
    public void SavesInOneFrame_GiveOneWrite_AndAddCreditsZeroStillWrites()
    {
        using var host = Host();
        // The write of the new profile is over before the count is taken, so the differences below
        // come from this test's own calls.
        host.Step();
        int before = Count(host, "Saving file");
        var loader = DataLoader.Instance!;
        loader.Save();
        loader.Save();
        loader.AddCredits(5);
        host.Step(3);
        // Two saves and a credit change fall into one frame and share a write; the two further
        // frames add none.
        Assert.Equal(before + 1, Count(host, "Saving file"));

        // Adding nothing leaves the credits at 5 but still marks the profile for writing.
        loader.AddCredits(0);
        host.Step();
        Assert.Equal(before + 2, Count(host, "Saving file"));
        Assert.Equal(5, ProfileFile.ReadFile(SavePath).Credits);
    }

    /// <summary>
    /// An empty file, a few raw bytes and plain text must all end in the same way: a logged error
    /// and a fresh profile.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF })]
    [InlineData(new byte[] { (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o' })]
    public void UnreadableFile_GivesNewProfile_AndIsOverwrittenNextFrame(byte[] content)
    {
        File.WriteAllBytes(SavePath, content);
        using var host = Host();
        Assert.Contains("Error unpacking file", host.LogLines);
        Assert.Equal(11, DataLoader.Instance!.LevelScores.Levels.Count);
        host.Step();
        Assert.Equal(11, ProfileFile.ReadFile(SavePath).Levels.Count);
    }

    [Fact]
    public void StoredProfile_LoadsUnchanged_AndTheOpeningScenesSecondLoaderStandsDown()
    {
        var stored = ProfileDefaults.NewProfile();
        stored.Credits = 42;
        stored.Levels[3].Score = 900;
        ProfileFile.WriteFile(SavePath, stored);

        using var host = Host();
        var first = DataLoader.Instance!;
        Assert.Equal(42, first.LevelScores.Credits);
        // A stored profile that needs no repair is not marked for writing just because it was
        // loaded.
        Assert.False(first.IsDirty);

        Scenes.Load(1);
        // Scene 1 brings its own loader. It has to give way to the first one, which survives the
        // scene change, without reading the file a second time.
        host.Step(2);
        Assert.Same(first, DataLoader.Instance);
        Assert.Equal(1, Count(host, "Loading file"));
        Assert.Single(host.Scene.FindAll<DataLoader>());
        Assert.Equal(900, DataLoader.Instance!.LevelScores.Levels[3].Score);
    }

    [Fact]
    public void ShuffledLevels_AreRepairedAndStored()
    {
        var stored = ProfileDefaults.NewProfile();
        stored.Levels[5].Gold = true;
        // Reversed, the IDs run from 10 down to 0, so removing the first record drops ID 10. The
        // loader has to restore the order and make the missing record again.
        stored.Levels.Reverse();
        stored.Levels.RemoveAt(0); // free play's record is lost
        ProfileFile.WriteFile(SavePath, stored);

        using var host = Host();
        host.Step();
        var repaired = ProfileFile.ReadFile(SavePath);
        Assert.Equal(Enumerable.Range(0, 11), repaired.Levels.Select(l => l.LevelID));
        // The gold mark must travel with ID 5. Renumbering the records by position would have left
        // it on another level.
        Assert.True(repaired.Levels[5].Gold);
    }

    [Fact]
    public void ForceRewrite_WritesTheStoredProfileBackOnce()
    {
        var stored = ProfileDefaults.NewProfile();
        stored.Credits = 7;
        ProfileFile.WriteFile(SavePath, stored);
        using var host = Host(forceRewrite: true);
        host.Step(3);
        // Four steps have run in all, so the forced write happens once and not in each frame.
        Assert.Equal(1, Count(host, "Saving file"));
        Assert.Equal(7, ProfileFile.ReadFile(SavePath).Credits);
    }

    [Fact]
    public void FailedWrites_RetryAFewTimes_ThenGiveUpAndTellThePlayerOnce()
    {
        Directory.CreateDirectory(SavePath + AtomicFile.TempSuffix); // a folder where the temporary file goes: every write fails
        using var host = Host();
        var toasts = new List<(string, Events.DialogTypes)>();
        Events.OnDialogRequest += (m, t) => toasts.Add((m, t));

        // Enough frames for the attempts to run out: three writes are tried, and then the dirty
        // mark is cleared although nothing was stored.
        host.Step(200);
        var loader = DataLoader.Instance!;
        Assert.False(loader.IsDirty);
        Assert.Equal(3, Count(host, "Saving file"));
        Assert.Equal(new[] { (DataLoader.SaveFailedMessage, Events.DialogTypes.Toast) }, toasts);

        loader.Save(); // a new change tries again, but the player already knows
        host.Step(200);
        // A new save gets three attempts of its own, which makes six, while the message is not
        // shown again.
        Assert.Equal(6, Count(host, "Saving file"));
        Assert.Single(toasts);

        Directory.Delete(SavePath + AtomicFile.TempSuffix);
        loader.Save();
        // With the obstacle gone, one step is enough; the earlier failures do not hold back a new
        // save.
        host.Step();
        Assert.True(File.Exists(SavePath));
    }
}
