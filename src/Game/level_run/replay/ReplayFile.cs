using System.IO.Compression;
using System.Text;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// The replay file: an 8-byte mark, the format version, the length and a 64-bit checksum of the body, and the body,
/// Brotli-compressed: the game version, the time, the run's setup (with the settings that steer play) and outcome,
/// then the frames
/// (<see cref="InputRecordingCodec"/>).
/// </summary>
/// <remarks>
/// Reading refuses, with a sentence for the player, a file of another program, one from a newer format, one cut
/// short, one whose bytes changed, and one whose body does not parse; it never hands back part of a run. The body
/// is limited to <see cref="MaxBodyBytes"/> unpacked, so a forged file cannot make it unpack without end.
/// </remarks>
public static class ReplayFile
{
    public const int FormatVersion = 2;
    public const string Extension = ".rpl";
    public const int MaxBodyBytes = 64 << 20;
    private const int HeadBytes = 8 + 2 + 4 + 8;

    private static readonly byte[] Mark = "SUNDOCK\u001a"u8.ToArray();

    public static void Write(Stream stream, RunReplay replay)
    {
        var body = new MemoryStream();
        using (var brotli = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.GameVersion);
            w.Write(replay.RecordedAt.Ticks);
            var s = replay.Setup;
            foreach (int v in new[] { s.Level, s.Credits, s.DockSpeed, s.ShipSpeed, s.GravitySpeed, s.CashMultiplier, s.CashStart, s.Turbo,
                         s.StartingCash, s.StartingDockSlots, s.StartingShipSlots, s.StartingShipSize, s.UiScalePercent })
                w.Write(v);
            w.Write(s.ReduceMotion);
            var o = replay.Outcome;
            w.Write(o.Success);
            foreach (int v in new[] { o.Score, o.Cash, o.Time, o.DockSlots, o.ShipSlots, o.CratesSold, o.CratesLost }) w.Write(v);
            w.Write(o.Bronze);
            w.Write(o.Silver);
            w.Write(o.Gold);
            InputRecordingCodec.Write(w, replay.Recording);
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        var head = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        head.Write(Mark);
        head.Write((ushort)FormatVersion);
        head.Write(bytes.Length);
        head.Write(Hash(bytes));
        head.Flush();
        stream.Write(bytes);
    }

    public static byte[] ToBytes(RunReplay replay)
    {
        var stream = new MemoryStream();
        Write(stream, replay);
        return stream.ToArray();
    }

    /// <exception cref="ReplayFileException">The file cannot be read or is not a whole replay this game can play.</exception>
    public static RunReplay ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException("There is no such file.");
            if (info.Length > MaxBodyBytes + HeadBytes) throw new ReplayFileException("The file is far too large to be a replay.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException("The file could not be opened: " + e.Message, e);
        }
        return Read(bytes);
    }

    /// <exception cref="ReplayFileException">The bytes are not a whole replay this game can play.</exception>
    public static RunReplay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Mark.Length || !bytes[..Mark.Length].SequenceEqual(Mark))
            throw new ReplayFileException("This is not a Sunside Dock replay.");
        if (bytes.Length < HeadBytes) throw new ReplayFileException("The replay is cut short.");
        int version = BitConverter.ToUInt16(bytes[8..]);
        if (version > FormatVersion)
            throw new ReplayFileException($"This replay was made by a newer version of the game (replay format {version}; this one plays format {FormatVersion}).");
        // Format 1 did not keep the window's focus before the first frame; its recordings play as they always did.
        if (version < 1) throw new ReplayFileException($"This replay has an unknown format ({version}).");
        int length = BitConverter.ToInt32(bytes[10..]);
        ulong hash = BitConverter.ToUInt64(bytes[14..]);
        if (length < 0 || length > MaxBodyBytes) throw new ReplayFileException("The replay is damaged (its length is impossible).");
        if (bytes.Length - HeadBytes < length) throw new ReplayFileException("The replay is cut short.");
        if (bytes.Length - HeadBytes > length) throw new ReplayFileException("The replay is damaged (it has bytes past its end).");
        var body = bytes.Slice(HeadBytes, length);
        if (Hash(body) != hash) throw new ReplayFileException("The replay is damaged (its contents do not match its checksum).");

        try
        {
            using var unpacked = Unpack(body.ToArray());
            using var r = new BinaryReader(unpacked, Encoding.UTF8);
            string game = r.ReadString();
            long ticks = r.ReadInt64();
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException("its date is impossible");
            var setup = new RunSetup(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), ReadBool(r));
            if (setup.Level is < 0 or >= Core.ProfileDefaults.LevelCount) throw new InvalidDataException($"it names level {setup.Level}");
            bool success = ReadBool(r);
            var outcome = new RunOutcome(success, r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                r.ReadInt32(), ReadBool(r), ReadBool(r), ReadBool(r));
            var recording = InputRecordingCodec.Read(r);
            if (!recording.Complete) throw new InvalidDataException("it holds an unfinished run");
            if (unpacked.Position != unpacked.Length) throw new InvalidDataException("it has data past the frames");
            return new RunReplay
            {
                GameVersion = game,
                RecordedAt = new DateTime(ticks, DateTimeKind.Local),
                Setup = setup,
                Outcome = outcome,
                Recording = recording,
            };
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or IOException or DecoderFallbackException or InvalidOperationException)
        {
            throw new ReplayFileException("The replay is damaged (" + Describe(e) + ").", e);
        }
    }

    // The reader's own complaints are written to be read by the player; what the unpacker throws is not.
    private static string Describe(Exception e) => e switch
    {
        EndOfStreamException => "it ends too soon",
        InvalidDataException => e.Message,
        _ => "it does not unpack",
    };

    private static MemoryStream Unpack(byte[] packed)
    {
        var output = new MemoryStream();
        using (var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = brotli.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > MaxBodyBytes) throw new InvalidDataException("it unpacks to more than a replay can hold");
                output.Write(buffer, 0, n);
            }
        }
        output.Position = 0;
        return output;
    }

    private static bool ReadBool(BinaryReader r) => r.ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new InvalidDataException("a yes-or-no value is neither"),
    };

    /// <summary>FNV-1a, 64 bits: enough to tell a changed byte, not meant to stop a forger.</summary>
    public static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
