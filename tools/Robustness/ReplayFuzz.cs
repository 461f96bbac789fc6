using System.Diagnostics;
using System.IO.Compression;
using SunsideDock.Game.LevelRun;
using SunsideDock.Robustness.Bot;

namespace SunsideDock.Robustness;

/// <summary>
/// Feeds the replay reader mutated and cut replay files made from a real recorded run: half with random bytes
/// changed in the file as it is (the checksum should catch those), half with the unpacked body changed or cut and
/// then packed and sealed again with a correct checksum, so that only the reader's own checks stand between the
/// bytes and a replay. Every case must end in a whole replay or a <see cref="ReplayFileException"/>.
/// </summary>
public static class ReplayFuzz
{
    public const int HeadBytes = 22;

    public sealed record Result(int Cases, int Read, int Refused, int Crashes, string? FirstCrash, double SlowestMs);

    public static Result Run(int cases, int seed = 1)
    {
        var good = Sample();
        var body = Unpack(good);
        var random = new Random(seed);
        int read = 0, refused = 0, crashes = 0;
        string? first = null;
        double slowest = 0;
        for (int i = 0; i < cases; i++)
        {
            byte[] bytes;
            if (i % 2 == 0)
            {
                bytes = (byte[])good.Clone();
                for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                if (random.Next(8) == 0) bytes = bytes[..random.Next(bytes.Length)];
            }
            else
            {
                var inner = (byte[])body.Clone();
                for (int k = random.Next(1, 6); k > 0; k--) inner[random.Next(inner.Length)] = (byte)random.Next(256);
                if (random.Next(4) == 0) inner = inner[..random.Next(inner.Length)];
                bytes = Seal(good, inner);
            }
            var watch = Stopwatch.StartNew();
            try
            {
                ReplayFile.Read(bytes);
                read++;
            }
            catch (ReplayFileException)
            {
                refused++;
            }
            catch (Exception e)
            {
                crashes++;
                first ??= e.ToString();
            }
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
        }
        return new Result(cases, read, refused, crashes, first, slowest);
    }

    /// <summary>The replay file of the bot's run of level 2.</summary>
    public static byte[] Sample()
    {
        using var game = new BotGame(2, 1, opening: s => s.CreateNode("Replays").Add(new ReplayDirector()));
        game.Play(Balance.MaxGameSeconds);
        game.Host.Engine.MakeCurrent();
        return File.ReadAllBytes(ReplayDirector.Instance!.LastSavedPath ?? throw new InvalidOperationException("no replay was written"));
    }

    public static byte[] Unpack(byte[] file)
    {
        using var input = new BrotliStream(new MemoryStream(file, HeadBytes, file.Length - HeadBytes), CompressionMode.Decompress);
        var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>A file with <paramref name="good"/>'s mark and version around <paramref name="body"/>, packed, with its length and checksum right.</summary>
    public static byte[] Seal(byte[] good, byte[] body)
    {
        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(body);
        var p = packed.ToArray();
        var file = new byte[HeadBytes + p.Length];
        good.AsSpan(0, 10).CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(10), p.Length);
        p.CopyTo(file, HeadBytes);
        BitConverter.TryWriteBytes(file.AsSpan(14), ReplayFile.Hash(file.AsSpan(HeadBytes)));
        return file;
    }
}
