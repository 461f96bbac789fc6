using System.Globalization;
using System.Text.RegularExpressions;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// The replays folder of the data folder: one file per finished level run, named
/// "&lt;date&gt; &lt;time&gt; level &lt;n&gt; &lt;score&gt;.rpl" (the date and time sort as text). After each write the folder is
/// trimmed to the newest <see cref="KeepRecent"/> runs plus the best-scoring run of each level; files with other
/// names are never touched.
/// </summary>
public sealed partial class ReplayLibrary
{
    public const string FolderName = "Replays";
    public const int KeepRecent = 50;

    public ReplayLibrary(string dataDirectory) => Folder = Path.Combine(dataDirectory, FolderName);

    public string Folder { get; }

    public static string FileName(RunReplay replay, int copy = 1) => string.Create(CultureInfo.InvariantCulture,
        $"{replay.RecordedAt:yyyy-MM-dd HH-mm-ss} level {replay.Setup.Level} {replay.Outcome.Score}{(copy > 1 ? " (" + copy + ")" : "")}{ReplayFile.Extension}");

    /// <summary>Writes the replay whole or not at all, then trims the folder; returns its path.</summary>
    /// <exception cref="IOException">The file could not be written; the folder is as it was.</exception>
    public string Save(RunReplay replay)
    {
        Directory.CreateDirectory(Folder);
        string path;
        int copy = 1;
        do path = Path.Combine(Folder, FileName(replay, copy++));
        while (File.Exists(path));
        var bytes = ReplayFile.ToBytes(replay);
        AtomicFile.WriteAllBytes(path, bytes);
        Trim();
        return path;
    }

    /// <summary>Deletes what is neither among the newest runs nor the best of its level. Failures are logged, never thrown.</summary>
    public void Trim()
    {
        List<(string Path, string Name, int Level, int Score)> runs;
        try
        {
            runs = Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension)
                .Select(p => (Path: p, Name: System.IO.Path.GetFileName(p), Match: NamePattern().Match(System.IO.Path.GetFileName(p))))
                .Where(x => x.Match.Success)
                .Select(x => (x.Path, x.Name, int.Parse(x.Match.Groups["level"].Value, CultureInfo.InvariantCulture),
                    int.Parse(x.Match.Groups["score"].Value, CultureInfo.InvariantCulture)))
                .OrderByDescending(x => x.Name, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not list {Folder}: {e.Message}");
            return;
        }
        var keep = new HashSet<string>(runs.Take(KeepRecent).Select(r => r.Path), StringComparer.Ordinal);
        foreach (var best in runs.GroupBy(r => r.Level).Select(g => g.OrderByDescending(r => r.Score).ThenBy(r => r.Name, StringComparer.Ordinal).First()))
            keep.Add(best.Path);
        foreach (var run in runs)
        {
            if (keep.Contains(run.Path)) continue;
            try { File.Delete(run.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the old replay {run.Name}: {e.Message}");
            }
        }
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}-\d{2}-\d{2} level (?<level>\d{1,2}) (?<score>-?\d{1,9})( \(\d+\))?\.rpl$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
