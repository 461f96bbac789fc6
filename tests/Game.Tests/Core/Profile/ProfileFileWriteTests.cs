using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using SunsideDock.Game.Core;

namespace SunsideDock.Game.Tests.Core.Profile;

public class ProfileFileWriteTests
{
    /// <summary>Raw little-endian bytes, written without the game's writer so it can check it.</summary>
    private sealed class Bytes
    {
        private readonly List<byte> _bytes = [];
        public Bytes B(params byte[] b) { _bytes.AddRange(b); return this; }
        public Bytes I32(int v) => B(BitConverter.IsLittleEndian ? BitConverter.GetBytes(v) : BitConverter.GetBytes(v).Reverse().ToArray());
        public Bytes Bool(bool v) => B(v ? (byte)1 : (byte)0);
        public Bytes Str(string s)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(s);
            Assert.True(utf8.Length < 0x4000, "fixture strings stay below two length bytes");
            return utf8.Length < 0x80
                ? B((byte)utf8.Length).B(utf8)
                : B((byte)(utf8.Length & 0x7F | 0x80), (byte)(utf8.Length >> 7)).B(utf8);
        }
        public byte[] ToArray() => [.. _bytes];
    }

    [Fact]
    public void Write_NewProfile_MatchesTheSaveFileLayoutRecordByRecord()
    {
        string lib = typeof(DataScene).Assembly.FullName!;
        string list = "System.Collections.Generic.List`1[[DataLevel, " + lib + "]]";
        var x = new Bytes();

        // 1. SerializationHeaderRecord: RootId 1, HeaderId -1, version 1.0
        x.B(0).I32(1).I32(-1).I32(1).I32(0);
        // 2. BinaryLibrary 2
        x.B(12).I32(2).Str(lib);
        // 3. ClassWithMembersAndTypes, object 1 "DataScene", 12 members
        x.B(5).I32(1).Str("DataScene").I32(12);
        foreach (string m in new[] { "Version", "Credits", "DockSpeed", "ShipSpeed", "GravitySpeed", "CashMultiplier",
                                     "CashStart", "Turbo", "OpenedAds", "SuccessAds", "FailedAds", "Levels" })
            x.Str(m);
        x.B(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3);   // eleven Primitive, one SystemClass
        x.B(8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8);      // each Int32
        x.Str(list);                               // the list's class name
        x.I32(2);                                  // LibraryId
        x.I32(3);                                  // Version 3, then ten zero counters
        for (int i = 0; i < 10; i++)
            x.I32(0);
        x.B(9).I32(3);                             // Levels: MemberReference to 3
        // 4. SystemClassWithMembersAndTypes, object 3, the list
        x.B(4).I32(3).Str(list).I32(3).Str("_items").Str("_size").Str("_version");
        x.B(4, 0, 0);                              // Class, Primitive, Primitive
        x.Str("DataLevel[]").I32(2);               // _items: ClassTypeInfo in library 2
        x.B(8, 8);                                 // _size, _version: Int32
        x.B(9).I32(4);                             // _items: MemberReference to 4
        x.I32(11).I32(11);                         // _size, _version
        // 5. BinaryArray, object 4: Single, rank 1, length 16, Class "DataLevel" in library 2
        x.B(7).I32(4).B(0).I32(1).I32(16).B(4).Str("DataLevel").I32(2);
        for (int id = 5; id <= 15; id++)
            x.B(9).I32(id);
        x.B(13, 5);                                // ObjectNullMultiple256: the 5 empty slots
        // 6. ClassWithMembersAndTypes, object 5 "DataLevel", 6 members; level 0, unlocked
        x.B(5).I32(5).Str("DataLevel").I32(6).Str("LevelID").Str("Score").Str("Bronze").Str("Silver").Str("Gold").Str("Unlocked");
        x.B(0, 0, 0, 0, 0, 0).B(8, 8, 1, 1, 1, 1).I32(2);
        x.I32(0).I32(0).Bool(false).Bool(false).Bool(false).Bool(true);
        // 7. ClassWithId, objects 6 to 15 with the metadata of 5; levels 1 to 10, locked
        for (int n = 1; n <= 10; n++)
            x.B(1).I32(5 + n).I32(5).I32(n).I32(0).Bool(false).Bool(false).Bool(false).Bool(false);
        // 8. MessageEnd
        x.B(11);

        Assert.Equal(x.ToArray(), ProfileFile.Write(ProfileDefaults.NewProfile()));
    }

    // The platform's old writer produced the files that exist; ours must match it byte for byte on
    // the same graph, for every list length (empty array, one null, runs of nulls in each of the
    // three null record forms).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(40)]
    [InlineData(257)]
    [InlineData(513)]
    public void Write_MatchesThePlatformsStandardWriter(int levelCount)
    {
        DataScene scene = ProfileAssert.Played(levelCount);
        MirrorScene mirror = MirrorScene.From(scene);

        byte[] standard;
        using (var buffer = new MemoryStream())
        {
            // Serialising only; this test never deserialises with it.
            AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
#pragma warning disable SYSLIB0011
            new BinaryFormatter().Serialize(buffer, mirror);
#pragma warning restore SYSLIB0011
            standard = buffer.ToArray();
        }

        using var ours = new MemoryStream();
        ProfileFile.Write(scene, ours, typeof(MirrorScene).FullName!, typeof(MirrorLevel).FullName!, typeof(MirrorScene).Assembly.FullName!);

        Assert.Equal(Convert.ToHexString(standard), Convert.ToHexString(ours.ToArray()));
    }

    [Fact]
    public void Write_NullLevelRecord_IsRefusedBeforeWriting()
    {
        DataScene scene = ProfileDefaults.NewProfile();
        scene.Levels[4] = null!;
        using var output = new MemoryStream();

        Assert.Throws<ArgumentException>(() => ProfileFile.Write(scene, output));
        Assert.Equal(0, output.Length);
    }
}

// The same graph under other class names, for the standard writer to serialise.
[Serializable]
public sealed class MirrorScene
{
    public int Version, Credits, DockSpeed, ShipSpeed, GravitySpeed, CashMultiplier, CashStart, Turbo, OpenedAds, SuccessAds, FailedAds;
    public List<MirrorLevel> Levels = new();

    public static MirrorScene From(DataScene s)
    {
        var m = new MirrorScene
        {
            Version = s.Version, Credits = s.Credits, DockSpeed = s.DockSpeed, ShipSpeed = s.ShipSpeed,
            GravitySpeed = s.GravitySpeed, CashMultiplier = s.CashMultiplier, CashStart = s.CashStart, Turbo = s.Turbo,
            OpenedAds = s.OpenedAds, SuccessAds = s.SuccessAds, FailedAds = s.FailedAds,
        };
        foreach (DataLevel l in s.Levels)
            m.Levels.Add(new MirrorLevel { LevelID = l.LevelID, Score = l.Score, Bronze = l.Bronze, Silver = l.Silver, Gold = l.Gold, Unlocked = l.Unlocked });
        return m;
    }
}

[Serializable]
public sealed class MirrorLevel
{
    public int LevelID;
    public int Score;
    public bool Bronze, Silver, Gold, Unlocked;
}
