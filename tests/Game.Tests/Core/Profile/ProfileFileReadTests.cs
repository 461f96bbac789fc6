/*
 * Checks that ProfileFile reads back what it writes, accepts the same data in other layouts, and
 * answers unreadable input with ProfileFormatException and nothing else. Round trips run through
 * memory and through the disk. The layout cases and many of the failure cases take a played
 * profile, change it through ProfilePayload and hand the built bytes to Read. The last tests cut a
 * valid file at each length and overwrite each byte in turn. ProfileAssert supplies the played
 * profile and the field comparison.
 */
using System.Text;
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Core.Profile;

public class ProfileFileReadTests
{
    [Fact]
    public void NewProfile_WrittenThenRead_HasEqualFieldsAndElevenLevelsInOrder()
    {
        DataScene loaded = ProfileFile.Read(ProfileFile.Write(ProfileDefaults.NewProfile()));

        ProfileAssert.Equal(ProfileDefaults.NewProfile(), loaded);
        Assert.Equal(Enumerable.Range(0, 11), loaded.Levels.Select(l => l.LevelID));
        Assert.Equal(3, loaded.Version);
        // Level 0 alone starts unlocked.
        Assert.Equal([0], loaded.Levels.Where(l => l.Unlocked).Select(l => l.LevelID));
    }

    /// <summary>
    /// The counts cover an empty list, a single level, the eleven of a new profile and a longer
    /// list, so neither direction may insist on eleven.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(40)]
    public void PlayedProfile_RoundTrips(int levelCount)
    {
        DataScene scene = ProfileAssert.Played(levelCount);

        ProfileAssert.Equal(scene, ProfileFile.Read(ProfileFile.Write(scene)));
    }

    [Fact]
    public void File_WrittenThenRead_RoundTripsThroughTheDisk()
    {
        // A random folder name keeps parallel or repeated runs from seeing each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, ProfileFile.FileName);
            // The folder does not exist yet, so this write has to create it. The second write then
            // goes over an existing file, and leftovers of the played profile would show in the
            // comparison below.
            ProfileFile.WriteFile(path, ProfileAssert.Played());
            ProfileFile.WriteFile(path, ProfileDefaults.NewProfile());

            ProfileAssert.Equal(ProfileDefaults.NewProfile(), ProfileFile.ReadFile(path));
            // Exactly one file may remain after two writes, so a temporary or backup copy left
            // beside it fails the test.
            Assert.Equal([ProfileFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
            // A missing file must surface as the format exception too, not as the platform's
            // FileNotFoundException.
            Assert.Throws<ProfileFormatException>(() => ProfileFile.ReadFile(Path.Combine(folder, "missing")));
        }
        finally
        {
            // If the first write failed, the folder may not exist, and deleting it would throw and
            // hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each entry alters how the payload is laid out but no profile value, so the loaded profile
    /// must still equal the source. The string only labels a failure.
    /// </summary>
    public static TheoryData<string, Action<ProfilePayload>> OtherWriters => new()
    {
        { "another build's library", p => p.Library = "OldBuild, Version=0.9.2.0, Culture=neutral, PublicKeyToken=null" },
        { "namespace-qualified classes", p => { p.SceneClass = "Some.Namespace.DataScene"; p.LevelClass = "Some.Namespace.DataLevel"; } },
        { "nested classes", p => { p.SceneClass = "Game.Saves+DataScene"; p.LevelClass = "Game.Saves+DataLevel"; } },
        { "objects inline", p => p.Inline = true },
        { "nulls one by one", p => p.SingleNulls = true },
        { "other object ids", p => { p.FirstId = 100; p.IdStep = 7; } },
        { "array exactly as long as the list", p => p.Capacity = 11 },
        { "array longer than the standard writer's", p => p.Capacity = 300 },
        {
            "all of it at once", p =>
            {
                p.Library = "x";
                p.SceneClass = "A.B.DataScene";
                p.LevelClass = "A.B.DataLevel";
                p.Inline = true;
                p.SingleNulls = true;
                p.FirstId = 1_000_000;
                p.IdStep = 3;
            }
        },
    };

    [Theory]
    [MemberData(nameof(OtherWriters))]
    public void Read_AcceptsOtherWritersLayouts(string layout, Action<ProfilePayload> change)
    {
        DataScene scene = ProfileAssert.Played();
        byte[] payload = ProfilePayload.From(scene).With(change).Build();
        // Proves that the change reached the bytes. Without this, an edit with no effect would
        // pass as just another plain round trip.
        Assert.NotEqual(ProfileFile.Write(scene), payload);

        DataScene loaded = ProfileFile.Read(payload);

        ProfileAssert.Equal(scene, loaded);
        Assert.True(loaded.Levels.Count == 11, layout);
    }

    [Fact]
    public void Read_TakesOnlyTheFirstSizeElements()
    {
        DataScene scene = ProfileAssert.Played();
        // The array still holds all 11 records in 16 slots and only _size says 4, so records 4 to
        // 10 are present in the file but must not be loaded.
        byte[] payload = ProfilePayload.From(scene).With(p => p.Size = 4).Build();

        Assert.Equal([0, 1, 2, 3], ProfileFile.Read(payload).Levels.Select(l => l.LevelID));
    }

    [Fact]
    public void Read_StreamStaysOpenAndStopsAtTheSizeLimit()
    {
        // The caller owns the stream, so Read must not dispose it.
        using var stream = new MemoryStream(ProfileFile.Write(ProfileDefaults.NewProfile()));
        ProfileFile.Read(stream);
        Assert.True(stream.CanRead);

        // One byte over the limit, from a stream that reports it cannot seek.
        using var huge = new NonSeekable(new byte[ProfileFile.MaxFileBytes + 1]);
        Assert.Throws<ProfileFormatException>(() => ProfileFile.Read(huge));
        Assert.True(huge.Position <= ProfileFile.MaxFileBytes + 16 * 1024, "read far past the limit");
    }

    private static byte[] Valid() => ProfileFile.Write(ProfileAssert.Played());

    /// <summary>
    /// Each call builds a new payload from a played profile, so an edit for one case does not carry
    /// over to the next.
    /// </summary>
    private static byte[] Edited(Action<ProfilePayload> change) => ProfilePayload.From(ProfileAssert.Played()).With(change).Build();

    /// <summary>
    /// Payloads are functions, so the bytes are built when a case runs. The edited cases keep the
    /// record structure and break one expectation each: a class name, a missing member, a member
    /// type, a null or a length. For example, 11 levels get an array of 16 slots, so a _size of 17
    /// is the first value that points past its end.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Unreadable => new()
    {
        { "empty file", () => [] },
        { "text", () => Encoding.UTF8.GetBytes("not a save file at all\n") },
        { "random bytes", () => { var b = new byte[512]; new Random(6).NextBytes(b); return b; } },
        { "header only", () => Valid()[..17] },
        { "bytes after the end", () => [.. Valid()[..^1], 0xFF, 0xFF, 0xFF, 0xFF] },
        { "oversized", () => [.. Valid(), .. new byte[ProfileFile.MaxFileBytes]] },
        { "root of another class", () => Edited(p => p.SceneClass = "DataLoader") },
        { "root named like a level", () => Edited(p => p.SceneClass = "Saves.DataLevel") },
        { "root is a string", () => [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 11] },
        { "missing scene member", () => Edited(p => p.RemoveScene("Credits")) },
        { "missing Version", () => Edited(p => p.RemoveScene("Version")) },
        { "missing level member", () => Edited(p => p.RemoveLevel(3, "Gold")) },
        { "Int64 instead of Int32", () => Edited(p => p.SetScene("Credits", 1234L)) },
        { "Int64 level id", () => Edited(p => p.SetLevel(0, "LevelID", 0L)) },
        { "string instead of bool", () => Edited(p => p.SetLevel(0, "Unlocked", "true")) },
        { "Int32 instead of bool", () => Edited(p => p.SetLevel(10, "Bronze", 1)) },
        { "null counter", () => Edited(p => p.SetScene("Turbo", null)) },
        { "null level list", () => Edited(p => p.ListIsNull = true) },
        { "null record within _size", () => Edited(p => p.Levels[4] = null) },
        { "level of another class", () => Edited(p => p.LevelClass = "DataLevelExtended") },
        { "_size larger than the array", () => Edited(p => p.Size = 17) },
        { "_size larger than the exact array", () => Edited(p => { p.Capacity = 11; p.Size = 12; }) },
        { "negative _size", () => Edited(p => p.Size = -1) },
        { "array of two billion slots", () => Edited(p => { p.Levels.Clear(); p.Capacity = int.MaxValue; p.Size = 0; }) },
        { "array past the slot limit", () => Edited(p => { p.Capacity = 1 << 17; }) },
        { "truncated type name", () => Edited(p => p.Library = "Broken, Version=]][[") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Read_Unreadable_ThrowsOnlyProfileFormatException(string why, Func<byte[]> payload)
    {
        // The same bytes go through the array overload and then the stream overload, since both
        // must report the failure in the same way.
        byte[] bytes = payload();
        // Recording the exception instead of asserting its type directly lets the message name the
        // case and whatever was thrown, or say that nothing was.
        var error = Record.Exception(() => ProfileFile.Read(bytes));
        Assert.True(error is ProfileFormatException, $"{why}: {error?.GetType().Name ?? "no exception"} {error?.Message}");

        using var stream = new MemoryStream(bytes);
        Assert.Throws<ProfileFormatException>(() => ProfileFile.Read(stream));
    }

    [Fact]
    public void Read_EveryTruncationOfAValidFile_ThrowsProfileFormatException()
    {
        byte[] valid = Valid();
        // Runs from the empty prefix to the file without its last byte. That last prefix lacks
        // only the end record, and even it must be refused.
        for (int length = 0; length < valid.Length; length++)
        {
            var error = Record.Exception(() => ProfileFile.Read(valid[..length]));
            Assert.True(error is ProfileFormatException, $"prefix of {length} bytes: {error?.GetType().Name ?? "loaded"}");
        }
    }

    // Any single byte changed either still loads or fails with our one exception; nothing else escapes.
    [Fact]
    public void Read_EverySingleByteCorruption_LoadsOrThrowsProfileFormatException()
    {
        byte[] valid = Valid();
        // Low values, the edges of the signed byte range and all bits set. A value may equal the
        // byte already there, and a changed counter is still a legal number, which is why loading
        // without an error also passes.
        byte[] replacements = [0x00, 0x01, 0x7F, 0x80, 0xFF];
        for (int i = 0; i < valid.Length; i++)
        {
            foreach (byte value in replacements)
            {
                // A fresh copy for each value keeps the corruption to a single byte.
                byte[] corrupt = (byte[])valid.Clone();
                corrupt[i] = value;
                var error = Record.Exception(() => ProfileFile.Read(corrupt));
                Assert.True(error is null or ProfileFormatException, $"byte {i} = {value:X2}: {error}");
            }
        }
    }

    /// <summary>
    /// Reports that it cannot seek while Position still works, so the test can see how far the
    /// reader got.
    /// </summary>
    private sealed class NonSeekable(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
