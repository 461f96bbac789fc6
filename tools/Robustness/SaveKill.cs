using System.Diagnostics;
using SunsideDock.Game.Core;

namespace SunsideDock.Robustness;

/// <summary>
/// Kills a process that keeps rewriting the profile, at random moments, and checks after each kill that the file
/// on disk is whole: byte for byte the old profile or the new one, never a torn mixture.
/// </summary>
public static class SaveKill
{
    public sealed record Result(int Kills, int Old, int New, int Torn, int Missing);

    /// <summary>Two profiles that differ throughout, so a torn file cannot pass for either.</summary>
    public static (DataScene A, DataScene B) Profiles()
    {
        var a = ProfileDefaults.NewProfile();
        a.Credits = 111;
        var b = ProfileDefaults.NewProfile();
        b.Credits = 222;
        foreach (var l in b.Levels)
        {
            l.Score = 1000 + l.LevelID;
            l.Unlocked = true;
        }
        for (int n = 11; n < 200; n++) b.Levels.Add(new DataLevel { LevelID = n, Score = n }); // a long write
        return (a, b);
    }

    /// <summary>The victim: writes A and B in turn until killed.</summary>
    public static void WriteForever(string path)
    {
        var (a, b) = Profiles();
        Console.WriteLine("ready");
        for (long i = 0; ; i++) ProfileFile.WriteFile(path, (i & 1) == 0 ? b : a);
    }

    public static Result Run(int kills, int seed = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sunside-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, ProfileFile.FileName);
        var (a, b) = Profiles();
        ProfileFile.WriteFile(path, a);
        byte[] oldBytes = ProfileFile.Write(a), newBytes = ProfileFile.Write(b);
        var random = new Random(seed);
        int old = 0, fresh = 0, torn = 0, missing = 0;
        for (int k = 0; k < kills; k++)
        {
            using var child = StartVictim(path);
            child.StandardOutput.ReadLine(); // "ready": the runtime is up and writing starts now
            Thread.Sleep(random.Next(0, 40));
            if (random.Next(2) == 0) Thread.SpinWait(random.Next(1, 200_000));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            if (!File.Exists(path))
            {
                missing++;
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.AsSpan().SequenceEqual(oldBytes)) old++;
            else if (bytes.AsSpan().SequenceEqual(newBytes)) fresh++;
            else torn++;
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new Result(kills, old, fresh, torn, missing);
    }

    private static Process StartVictim(string path)
    {
        var self = typeof(SaveKill).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(self);
        info.ArgumentList.Add("save-writer");
        info.ArgumentList.Add(path);
        return Process.Start(info)!;
    }
}
