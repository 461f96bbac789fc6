/*
 * Checks that AudioFileInfo.Read finds the length, sample rate and channel count of WAV, Ogg
 * Vorbis and QOA files, and reports an unknown length for input it can't use. Each test writes a
 * small file into a folder of its own, reads it back and compares the result with the numbers that
 * went in. The Ogg and QOA files are put together here byte by byte and hold only headers and zero
 * filler, so the length has to come from header fields, not from decoded sound.
 */
using System.Buffers.Binary;

namespace SunsideDock.Platform.Tests.Audio;

public sealed class AudioFileInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so files with the same name,
    /// such as bad.bin, never meet.
    /// </summary>
    private readonly TestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Wav_OneSecondMono16Bit_ReadsLengthRateAndChannels()
    {
        var file = Path.Combine(_assets.Root, "one.wav");
        TestWav.Write(file, 1f, rate: 44100, bits: 16, channels: 1);

        var info = AudioFileInfo.Read(file);

        Assert.Equal(1f, info.Length, 6);
        Assert.Equal(44100, info.SampleRate);
        Assert.Equal(1, info.Channels);
    }

    /// <summary>
    /// RIFF chunks are padded to even length: the 13-byte chunk takes 14 bytes, and a reader that
    /// skips only 13 misses the data chunk. Row names become file names, so they must hold no path
    /// separator.
    /// </summary>
    public static TheoryData<string, float, int, int, int, bool, int, bool> WavVariants => new()
    {
        // name, seconds, rate, bits, channels, extensible, odd chunk before data (bytes), data size left unknown
        { "stereo 48 kHz", 0.5f, 48000, 16, 2, false, 0, false },
        { "8-bit 22 kHz", 2.25f, 22050, 8, 1, false, 0, false },
        { "extensible header", 1.5f, 44100, 16, 2, true, 0, false },
        { "odd-sized chunk before data is padded", 0.75f, 44100, 16, 1, false, 13, false },
        { "data size left at 0xFFFFFFFF by a streaming writer", 1.25f, 32000, 16, 1, false, 0, true },
    };

    [Theory]
    [MemberData(nameof(WavVariants))]
    public void Wav_HeaderVariants_GiveTheWrittenLength(string name, float seconds, int rate, int bits, int channels,
        bool extensible, int oddChunk, bool unknownSize)
    {
        var file = Path.Combine(_assets.Root, name.Replace(' ', '_') + ".wav");
        TestWav.Write(file, seconds, rate, bits, channels, extensible,
            oddChunk > 0 ? new byte[oddChunk] : null, unknownSize);

        var info = AudioFileInfo.Read(file);

        // Four places leave room for a part sample: 2.25 s at 22050 Hz is 49612.5 samples, and
        // half a sample is about 0.00002 s.
        Assert.Equal(seconds, info.Length, 4);
        Assert.Equal(rate, info.SampleRate);
        Assert.Equal(channels, info.Channels);
    }

    [Fact]
    public void OggVorbis_LengthFromLastPageGranule_SkipsPagesWithoutOne()
    {
        const uint serial = 0x5EED;
        var bytes = new List<byte>();
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), 44100);
        bytes.AddRange(Page(serial, granule: 0, ident));
        // Filler that is no page, so the last page can't be reached by stepping from one page to
        // the next.
        bytes.AddRange(new byte[5000]);
        // 154350 samples / 44100 = 3.5 s. The two pages after it are decoys: a reader that took
        // the last page whatever its serial would report over 22000 s.
        bytes.AddRange(Page(serial, granule: 3 * 44100 + 22050, new byte[200]));
        bytes.AddRange(Page(serial, granule: -1, new byte[100]));          // no packet ends here
        bytes.AddRange(Page(serial + 1, granule: 999_999_999, new byte[10])); // another stream in the file
        var file = Path.Combine(_assets.Root, "tone.ogg");
        File.WriteAllBytes(file, bytes.ToArray());

        var info = AudioFileInfo.Read(file);

        Assert.Equal(3.5f, info.Length, 5);
        Assert.Equal(44100, info.SampleRate);
        Assert.Equal(2, info.Channels);
    }

    [Fact]
    public void Qoa_LengthFromTheFileHeader_RateAndChannelsFromTheFirstFrame()
    {
        var bytes = new byte[16 + 64];
        "qoaf"u8.CopyTo(bytes);
        // 72000 samples per channel / 32000 = 2.25 s; QOA stores its numbers big-endian.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 2 * 32000 + 8000);
        bytes[8] = 2;                                               // channels, then the rate in 24 bits
        bytes[9] = 32000 >> 16;
        bytes[10] = (32000 >> 8) & 0xFF;
        bytes[11] = 32000 & 0xFF;
        var file = Path.Combine(_assets.Root, "loop.qoa");
        File.WriteAllBytes(file, bytes);

        var info = AudioFileInfo.Read(file);

        Assert.Equal(2.25f, info.Length, 5);
        Assert.Equal(32000, info.SampleRate);
        Assert.Equal(2, info.Channels);
        // Twelve bytes still hold the sample count, channels and rate, but cut the 8-byte frame
        // header in half, so no length may be reported.
        File.WriteAllBytes(file, bytes[..12]);
        Assert.False(AudioFileInfo.Read(file).LengthKnown);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 1, 2 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 4, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x64, 0, 0, 0, 0 })]
    public void Unreadable_Truncated_OrUnknownFormat_GivesUnknownLengthWithoutThrowing(byte[] content)
    {
        var file = Path.Combine(_assets.Root, "bad.bin");
        File.WriteAllBytes(file, content);

        Assert.False(AudioFileInfo.Read(file).LengthKnown);
        // A missing file gives the same answer as a bad one, not an exception.
        Assert.False(AudioFileInfo.Read(Path.Combine(_assets.Root, "absent.wav")).LengthKnown);
    }

    /// <summary>
    /// Builds a page with a single segment, so packets must stay under 255 bytes: a longer one
    /// needs more entries in the segment table. Flags, sequence number and checksum stay zero, so
    /// these tests need a reader that doesn't insist on them.
    /// </summary>
    private static byte[] Page(uint serial, long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        page[26] = 1;
        page[27] = (byte)Math.Min(packet.Length, 255);
        packet.CopyTo(page, 28);
        return page;
    }
}
