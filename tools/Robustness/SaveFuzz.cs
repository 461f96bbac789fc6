using System.Diagnostics;
using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Robustness;

/// <summary>
/// Feeds the profile loader mutated and truncated save files. Every case must end in a usable profile: either the
/// file still decodes (and is repaired to eleven levels), or the loader logs "Error unpacking file" and starts a new
/// profile. Nothing may escape, and no case may take long.
/// </summary>
public static class SaveFuzz
{
    public sealed record Result(int Cases, int Loaded, int Rejected, int Crashes, int BadProfiles, double SlowestMs);

    public static Result Run(int cases, int seed = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var catalog = new SceneCatalog().Add(0, s => s.CreateNode("loader").Add(new DataLoader()));
        using var host = new HeadlessHost(catalog, dataDirectory: dir);
        host.ThrowOnError = false;
        host.Step();
        var loader = DataLoader.Instance!;
        var random = new Random(seed);
        var valid = Seeds();
        int loaded = 0, rejected = 0, crashes = 0, bad = 0;
        double slowest = 0;
        int errorLines = 0;
        host.Engine.LogSink.Written += (_, line) => { if (line == "Error unpacking file") errorLines++; };

        for (int i = 0; i < cases; i++)
        {
            var bytes = Mutate(valid[random.Next(valid.Length)], random);
            File.WriteAllBytes(loader.Path, bytes);
            int before = errorLines;
            var watch = Stopwatch.StartNew();
            try
            {
                loader.Load();
            }
            catch (Exception)
            {
                crashes++;
                continue;
            }
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            var p = loader.LevelScores;
            bool usable = p.Levels.Count >= 11 && Enumerable.Range(0, 11).All(n => p.Levels[n] is { } l && l.LevelID == n);
            if (!usable) bad++;
            if (errorLines > before)
            {
                rejected++;
                bool fresh = p.Credits == 0 && p.Levels.Count == 11 && p.Levels.Count(l => l.Unlocked) == 1;
                if (!fresh) bad++;
            }
            else loaded++;
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Result(cases, loaded, rejected, crashes, bad, slowest);
    }

    private static byte[][] Seeds()
    {
        var a = ProfileDefaults.NewProfile();
        var b = ProfileDefaults.NewProfile();
        b.Credits = 1234;
        b.Levels[4].Score = 5678;
        b.Levels[2].Gold = true;
        var c = ProfileDefaults.NewProfile();
        c.Levels.RemoveRange(6, 5);
        return new[] { ProfileFile.Write(a), ProfileFile.Write(b), ProfileFile.Write(c) };
    }

    /// <summary>One of the usual corruptions: a cut, flipped bits, overwritten runs, inserted or removed bytes, spliced copies.</summary>
    public static byte[] Mutate(byte[] source, Random random)
    {
        var data = new List<byte>(source);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits && data.Count > 0; e++)
        {
            int at = random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0: data.RemoveRange(at, data.Count - at); break;
                case 1: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: data[at] = (byte)random.Next(256); break;
                case 3:
                    for (int k = 0; k < 1 + random.Next(16) && at + k < data.Count; k++) data[at + k] = (byte)random.Next(256);
                    break;
                case 4: data.Insert(at, (byte)random.Next(256)); break;
                case 5: data.RemoveRange(at, Math.Min(1 + random.Next(8), data.Count - at)); break;
                default:
                    int from = random.Next(data.Count), len = Math.Min(1 + random.Next(32), data.Count - from);
                    data.InsertRange(at, data.GetRange(from, len));
                    break;
            }
        }
        // Extreme values in the places that steer the decoder: lengths, counts, ids.
        if (random.Next(10) == 0 && data.Count > 8)
        {
            int at = random.Next(data.Count - 4);
            var v = random.Next(3) switch { 0 => int.MaxValue, 1 => int.MinValue, _ => -1 };
            for (int k = 0; k < 4; k++) data[at + k] = (byte)(v >> (8 * k));
        }
        return data.ToArray();
    }
}
