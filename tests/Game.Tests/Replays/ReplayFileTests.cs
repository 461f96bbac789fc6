/*
 * Checks the replay file format on one recorded run: damaged copies must be refused with the right
 * reason, the good file must survive a round trip, and fuzzed files must never crash the reader.
 * Make builds each damaged copy by name. Where the damage has to get past the checksum and reach
 * the parsing of the body, Mend or Pack gives the file a matching one. The sample bytes are shared
 * by all the tests, so they are changed only in a clone.
 */
using System.Text;
using SunsideDock.Robustness;
using SunsideDock.Game.LevelRun;

namespace SunsideDock.Game.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Playing a level to its end is slow, so the run is recorded once, on first use.
    /// </summary>
    private static readonly Lazy<(RunReplay Replay, byte[] Bytes)> Sample = new(() =>
    {
        var (replay, _, _) = ReplayRig.Record(2, seed: 1);
        return (replay, ReplayFile.ToBytes(replay));
    });

    /// <summary>
    /// The body starts here. Before it come the mark, the format version at byte 8, the length at
    /// 10 and the checksum at 14.
    /// </summary>
    private const int HeadBytes = 22;

    /// <summary>
    /// The first string selects a case in Make, which throws on a name it doesn't know; the second
    /// must occur in the refusal's message.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "not a Sunside Dock replay" },
        { "cut inside the mark", "not a Sunside Dock replay" },
        { "cut inside the head", "cut short" },
        { "cut after the head", "cut short" },
        { "cut halfway", "cut short" },
        { "last byte missing", "cut short" },
        { "a byte added", "past its end" },
        { "a body byte flipped", "do not match its checksum" },
        { "body garbled with its checksum mended", "damaged" },
        { "frames cut with the checksum mended", "damaged" },
        { "future format", "newer version of the game (replay format 3" },
        { "format 0", "unknown format" },
        { "a picture", "not a Sunside Dock replay" },
        { "a text file", "not a Sunside Dock replay" },
        { "an impossible length", "length is impossible" },
    };

    private static byte[] Make(string name)
    {
        var good = Sample.Value.Bytes;
        byte[] b = (byte[])good.Clone();
        switch (name)
        {
            case "empty": return Array.Empty<byte>();
            case "cut inside the mark": return good[..5];
            // Twelve bytes hold the mark and the version but end inside the length field.
            case "cut inside the head": return good[..12];
            case "cut after the head": return good[..HeadBytes];
            case "cut halfway": return good[..(good.Length / 2)];
            case "last byte missing": return good[..^1];
            case "a byte added": return [.. good, 0];
            case "a body byte flipped":
                // One bit flips a third of the way into the body. The head stays intact, so the
                // stored checksum no longer fits.
                b[HeadBytes + (b.Length - HeadBytes) / 3] ^= 0x10;
                return b;
            case "body garbled with its checksum mended":
                // XOR with a nonzero value changes each byte it touches, so the body is certain to
                // differ before its checksum is mended.
                for (int i = HeadBytes + 4; i < b.Length; i += 7) b[i] ^= 0x5A;
                return Mend(b);
            case "frames cut with the checksum mended":
            {
                // A well-formed envelope around a body that stops in the middle of the frames.
                var body = Unpacked(good);
                var cut = body[..(body.Length * 2 / 3)];
                return Pack(cut);
            }
            case "future format":
                // The expected message names format 3, so raising FormatVersion means changing
                // that row of BadFiles too.
                BitConverter.TryWriteBytes(b.AsSpan(8), (ushort)(ReplayFile.FormatVersion + 1));
                return b;
            case "format 0":
                BitConverter.TryWriteBytes(b.AsSpan(8), (ushort)0);
                return b;
            // These 24 bytes are longer than the head, so the refusal must come from the missing
            // mark and not from the size.
            case "a picture": return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 1, 0];
            case "a text file": return Encoding.UTF8.GetBytes("level 3, score 900, a great run\n");
            case "an impossible length":
                BitConverter.TryWriteBytes(b.AsSpan(10), -5);
                return b;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsRefusedWithItsReason(string name, string reason)
    {
        var bytes = Make(name);
        // Assert.Throws accepts only this exact type, so an index or decoding error escaping from
        // the reader fails the test.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void GoodFile_RoundTrips()
    {
        var (replay, bytes) = Sample.Value;
        var back = ReplayFile.Read(bytes);
        Assert.Equal(replay.Setup, back.Setup);
        Assert.Equal(replay.Outcome, back.Outcome);
        Assert.Equal(replay.GameVersion, back.GameVersion);
        Assert.Equal(replay.RecordedAt, back.RecordedAt);
        Assert.Equal(replay.Recording.Frames.Count, back.Recording.Frames.Count);
        Assert.Equal(replay.Recording.Checkpoints, back.Recording.Checkpoints);
        // Writing the result again must give identical bytes. This covers the contents of the
        // frames, of which only the count was compared above.
        Assert.Equal(bytes, ReplayFile.ToBytes(back));
    }

    /// <summary>Mutated and cut files, with and without their checksum mended: a refusal or a whole replay, never anything else.</summary>
    [Fact]
    public void Fuzzed_Files_AreRefusedOrRead_NeverThrowOtherwise()
    {
        var r = ReplayFuzz.Run(600);
        Assert.True(r.Crashes == 0, r.FirstCrash);
        // Guards the fuzzing itself: if hardly any of the files were refused, the mutations would
        // be testing little.
        Assert.True(r.Refused > 200, $"{r.Refused} refused, {r.Read} read");
    }

    private static byte[] Mend(byte[] b)
    {
        // The checksum covers the body alone, so head fields can be altered without mending. The
        // array is changed in place and returned.
        BitConverter.TryWriteBytes(b.AsSpan(14), ReplayFile.Hash(b.AsSpan(HeadBytes)));
        return b;
    }

    private static byte[] Unpacked(byte[] file) => ReplayFuzz.Unpack(file);

    private static byte[] Pack(byte[] body) => ReplayFuzz.Seal(Sample.Value.Bytes, body);
}
