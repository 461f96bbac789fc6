using System.Globalization;
using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// Moves a save file that could not be read out of the way, whole, before a new profile takes its name: the player
/// (or a later build that reads it better) still has every byte. Only the newest few such copies are kept.
/// </summary>
public static class BadProfileKeeper
{
    /// <summary>Inserted between the save file's name and the date: "save.6.gd.bad-20261225-014502".</summary>
    public const string Infix = ".bad-";

    /// <summary>Copies kept; older ones are deleted as new ones arrive.</summary>
    public const int Kept = 5;

    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;path&gt;.bad-&lt;date&gt;-&lt;time&gt;" (with "-2", "-3", … when that name
    /// is taken) in the same folder, so the bytes are untouched, then deletes all but the newest <see cref="Kept"/>.
    /// </summary>
    /// <returns>The copy's full path.</returns>
    /// <exception cref="IOException">The file could not be moved; it is still where it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be changed.</exception>
    public static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = path + Infix + stamp;
        // Past every copy of the same second, even one already pruned away, so the newest always sorts last.
        int last = 0;
        foreach (var copy in Copies(path))
        {
            var (copyStamp, n) = Split(copy);
            if (copyStamp == stamp) last = Math.Max(last, n);
        }
        string target = last == 0 ? baseName : baseName + "-" + (last + 1).ToString(CultureInfo.InvariantCulture);
        for (int n = last + 2; Exists(target); n++)
            target = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        // A rename within the folder: atomic, and the content is never copied, so it cannot be copied wrong.
        File.Move(path, target, overwrite: false);
        Prune(path);
        return target;
    }

    /// <summary>The kept copies of <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> Copies(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return [];
        string prefix = Path.GetFileName(path) + Infix;
        var copies = Directory.GetFiles(folder, prefix + "*").ToList();
        copies.Sort(CompareByAge);
        return copies;
    }

    private static void Prune(string path)
    {
        var copies = Copies(path);
        for (int i = 0; i < copies.Count - Kept; i++)
        {
            try
            {
                File.Delete(copies[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"Could not remove the old copy {copies[i]}: {e.Message}");
            }
        }
    }

    // By stamp, then by the counter after it ("-2" before "-10"), so the oldest sort first.
    private static int CompareByAge(string a, string b)
    {
        var (stampA, nA) = Split(a);
        var (stampB, nB) = Split(b);
        int byStamp = string.CompareOrdinal(stampA, stampB);
        return byStamp != 0 ? byStamp : nA.CompareTo(nB);
    }

    private static (string Stamp, int N) Split(string copy)
    {
        string rest = copy[(copy.LastIndexOf(Infix, StringComparison.Ordinal) + Infix.Length)..];
        // yyyyMMdd-HHmmss is 15 characters; anything after it is "-n".
        if (rest.Length > 16 && int.TryParse(rest.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return (rest[..15], n);
        return (rest, 1);
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
