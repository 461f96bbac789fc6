using System.Buffers.Binary;

namespace SunsideDock.Platform;

/// <summary>
/// What a sound file's headers say, read without decoding it, so that a run without a sound device still knows
/// how long each clip is. WAV (PCM, float, A-law, mu-law, extensible; compressed ones through their "fact" chunk)
/// Ogg Vorbis and QOA are understood; for anything else <see cref="Length"/> is 0, meaning unknown.
/// </summary>
public readonly record struct AudioFileInfo(float Length, int SampleRate, int Channels)
{
    public bool LengthKnown => Length > 0f;

    /// <summary>Reads the headers of <paramref name="file"/>; an unreadable or unknown file gives a zero length, never an exception.</summary>
    public static AudioFileInfo Read(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            Span<byte> magic = stackalloc byte[4];
            if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4) return default;
            stream.Position = 0;
            if (magic.SequenceEqual("RIFF"u8)) return ReadWav(stream);
            if (magic.SequenceEqual("OggS"u8)) return ReadOgg(stream);
            if (magic.SequenceEqual("qoaf"u8)) return ReadQoa(stream);
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>Length from the "fmt " and "data" chunks; chunks are word-aligned, so an odd size has a pad byte.</summary>
    internal static AudioFileInfo ReadWav(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[8..12].SequenceEqual("WAVE"u8)) return default;

        int format = 0, channels = 0, rate = 0, blockAlign = 0;
        long factFrames = -1;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> body = stackalloc byte[16];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = s.Position;
            var id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.ReadAtLeast(body, 16, throwOnEndOfStream: false) < 16) return default;
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
            }
            else if (id.SequenceEqual("fact"u8) && size >= 4)
            {
                if (s.ReadAtLeast(body[..4], 4, throwOnEndOfStream: false) < 4) return default;
                factFrames = BinaryPrimitives.ReadUInt32LittleEndian(body);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (rate <= 0 || channels <= 0) return default;
                // Writers that stream to disk may leave the size at 0 or 0xFFFFFFFF; the file's end is then the truth.
                long available = s.Length - bodyStart;
                long dataBytes = size == 0 || size > available ? available : size;
                bool plain = format is 1 or 3 or 6 or 7 or 0xFFFE;
                long frames = plain && blockAlign > 0 ? dataBytes / blockAlign : factFrames;
                if (frames <= 0) return new AudioFileInfo(0f, rate, channels);
                return new AudioFileInfo((float)(frames / (double)rate), rate, channels);
            }
            s.Position = bodyStart + size + (size & 1);
            if (s.Position >= s.Length) break;
        }
        return default;
    }

    /// <summary>
    /// Length of a QOA file: samples per channel from the file header (0 there means a stream of unknown length),
    /// channels and rate from the first frame's header. Both are big-endian.
    /// </summary>
    internal static AudioFileInfo ReadQoa(Stream s)
    {
        Span<byte> head = stackalloc byte[16];
        if (s.ReadAtLeast(head, 16, throwOnEndOfStream: false) < 16) return default;
        uint samples = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
        int channels = head[8];
        int rate = (head[9] << 16) | (head[10] << 8) | head[11];
        if (rate <= 0 || channels <= 0) return default;
        return new AudioFileInfo((float)(samples / (double)rate), rate, channels);
    }

    /// <summary>
    /// Length of an Ogg Vorbis file: the sample rate from the identification header on the first page, and the
    /// total sample count from the granule position of the stream's last page.
    /// </summary>
    internal static AudioFileInfo ReadOgg(Stream s)
    {
        Span<byte> page = stackalloc byte[27 + 255];
        if (s.ReadAtLeast(page[..27], 27, throwOnEndOfStream: false) < 27) return default;
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        int segments = page[26];
        if (s.ReadAtLeast(page.Slice(27, segments), segments, throwOnEndOfStream: false) < segments) return default;

        Span<byte> ident = stackalloc byte[16];
        if (s.ReadAtLeast(ident, 16, throwOnEndOfStream: false) < 16) return default;
        if (ident[0] != 1 || !ident[1..7].SequenceEqual("vorbis"u8)) return default;
        int channels = ident[11];
        int rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(ident[12..]), int.MaxValue);
        if (rate <= 0 || channels <= 0) return default;

        // The last page lies within the final 64 KiB (a page is at most 27 + 255 + 255 * 255 bytes).
        int tailLength = (int)Math.Min(s.Length, 65536 + 27);
        var tail = new byte[tailLength];
        s.Position = s.Length - tailLength;
        s.ReadExactly(tail);
        for (int i = tailLength - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            if (granule <= 0) continue; // -1: no packet ends on this page
            return new AudioFileInfo((float)(granule / (double)rate), rate, channels);
        }
        return new AudioFileInfo(0f, rate, channels);
    }
}
