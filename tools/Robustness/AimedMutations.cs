using System.Text;
using SunsideDock.Game.Core;

namespace SunsideDock.Robustness;

/// <summary>
/// Damage aimed at what steers a save-file reader rather than at random bytes: the counts and lengths it allocates
/// by, the record types it dispatches on, the class and member names it matches, and values that are well formed
/// but absurd. Positions are found in a valid file by what the writer puts there.
/// </summary>
public static class AimedMutations
{
    private static readonly int[] HugeValues = [int.MaxValue, int.MinValue, -1, 1 << 30, 0x7FFFFFF0, 65_537, 1 << 20];

    // The record-type bytes of the records the profile is made of, and some that it never uses.
    private static readonly byte[] RecordTypes = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 21, 22, 0xFF];

    private static readonly string[] Names =
    [
        "DataScene", "DataLevel", "Version", "Credits", "DockSpeed", "ShipSpeed", "GravitySpeed", "CashMultiplier",
        "CashStart", "Turbo", "OpenedAds", "SuccessAds", "FailedAds", "Levels", "_items", "_size", "_version",
        "LevelID", "Score", "Bronze", "Silver", "Gold", "Unlocked",
    ];

    /// <summary>An Int32 that holds one of the file's counts (members, list size and version, array length, ids) set huge or negative.</summary>
    public static byte[] HugeCount(byte[] source, Random random)
    {
        var data = (byte[])source.Clone();
        int levels = ProfileFile.Read(source).Levels.Count;
        int capacity = levels == 0 ? 0 : Math.Max(4, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)levels));
        int[] counts = [12, 3, 6, levels, capacity, 1, 2, 4, 5];
        var spots = new List<int>();
        for (int at = 0; at + 4 <= data.Length; at++)
            if (counts.Contains(BitConverter.ToInt32(data, at))) spots.Add(at);
        int spot = spots[random.Next(spots.Count)];
        BitConverter.TryWriteBytes(data.AsSpan(spot), HugeValues[random.Next(HugeValues.Length)]);
        return data;
    }

    /// <summary>The length prefix of one of the file's strings made huge, zero, or off by a few.</summary>
    public static byte[] StringLength(byte[] source, Random random)
    {
        var data = new List<byte>(source);
        var (at, length) = SomeString(source, random);
        int prefix = at - 1;
        switch (random.Next(4))
        {
            case 0: // a 7-bit encoded length of about 2^31
                data.RemoveAt(prefix);
                data.InsertRange(prefix, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]);
                break;
            case 1: // a length whose encoding never ends
                data.RemoveAt(prefix);
                data.InsertRange(prefix, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]);
                break;
            case 2:
                data[prefix] = 0;
                break;
            default:
                data[prefix] = (byte)Math.Clamp(length + random.Next(-3, 4), 0, 127);
                break;
        }
        return data.ToArray();
    }

    /// <summary>The record-type byte in front of one of the file's records replaced by another type.</summary>
    public static byte[] RecordType(byte[] source, Random random)
    {
        var data = (byte[])source.Clone();
        var starts = RecordStarts(source);
        int spot = starts[random.Next(starts.Count)];
        byte other;
        do other = RecordTypes[random.Next(RecordTypes.Length)];
        while (other == data[spot]);
        if (random.Next(3) == 0 && starts.Count > 1)
        {
            // Or two records trade their types.
            int second = starts[random.Next(starts.Count)];
            (data[spot], data[second]) = (data[second], data[spot]);
        }
        else data[spot] = other;
        return data;
    }

    /// <summary>A class or member name changed: one letter off, or traded for another name of the same length (which reads, but means something else).</summary>
    public static byte[] Name(byte[] source, Random random)
    {
        var data = (byte[])source.Clone();
        var present = Names.Where(n => IndexOf(source, n) >= 0).ToArray();
        string name = present[random.Next(present.Length)];
        int at = IndexOf(source, name);
        var sameLength = present.Where(n => n.Length == name.Length && n != name).ToArray();
        if (sameLength.Length > 0 && random.Next(2) == 0)
        {
            Encoding.ASCII.GetBytes(sameLength[random.Next(sameLength.Length)]).CopyTo(data, at);
        }
        else
        {
            int letter = at + random.Next(name.Length);
            data[letter] = (byte)(data[letter] == (byte)'x' ? 'y' : 'x');
        }
        return data;
    }

    /// <summary>A well-formed profile full of extremes: huge, negative and zero values, odd level lists.</summary>
    public static byte[] AbsurdValues(Random random)
    {
        int Extreme() => random.Next(4) switch
        {
            0 => HugeValues[random.Next(HugeValues.Length)],
            1 => random.Next(-1000, 1001),
            2 => 0,
            _ => random.Next(),
        };
        var p = new DataScene
        {
            Version = Extreme(), Credits = Extreme(), DockSpeed = Extreme(), ShipSpeed = Extreme(), GravitySpeed = Extreme(),
            CashMultiplier = Extreme(), CashStart = Extreme(), Turbo = Extreme(), OpenedAds = Extreme(), SuccessAds = Extreme(),
            FailedAds = Extreme(),
        };
        int count = random.Next(4) == 0 ? random.Next(0, 300) : random.Next(0, 14);
        for (int i = 0; i < count; i++)
        {
            p.Levels.Add(new DataLevel
            {
                LevelID = random.Next(3) == 0 ? Extreme() : random.Next(-2, 13),
                Score = Extreme(),
                Bronze = random.Next(2) == 0, Silver = random.Next(2) == 0, Gold = random.Next(2) == 0, Unlocked = random.Next(2) == 0,
            });
        }
        return ProfileFile.Write(p);
    }

    /// <summary>Over the 1 MiB a profile may take: a valid file with a long tail, or a level list that long.</summary>
    public static byte[] Oversized(byte[] source, Random random)
    {
        if (random.Next(2) == 0)
        {
            var data = new byte[ProfileFile.MaxFileBytes + 1 + random.Next(4096)];
            source.CopyTo(data, 0);
            return data;
        }
        var p = ProfileDefaults.NewProfile();
        for (int n = 11; n < 65_000; n++) p.Levels.Add(new DataLevel { LevelID = n });
        return ProfileFile.Write(p);
    }

    private static (int At, int Length) SomeString(byte[] source, Random random)
    {
        var found = new List<(int, int)>();
        foreach (var name in Names.Append("System.Collections.Generic.List`1").Append("DataLevel[]"))
        {
            int at = IndexOf(source, name);
            // Only where the byte before is this string's own length (not a name inside a longer one).
            while (at > 0)
            {
                if (source[at - 1] > 0 && source[at - 1] < 128 && at - 1 + 1 + source[at - 1] <= source.Length)
                    found.Add((at, source[at - 1]));
                at = IndexOf(source, name, at + 1);
            }
        }
        return found[random.Next(found.Count)];
    }

    /// <summary>
    /// Where records begin, as this writer lays them out: the header, each record that carries a name (its type byte
    /// sits before the 4-byte id and the length byte), each member reference and each level that points back at its class.
    /// </summary>
    private static List<int> RecordStarts(byte[] source)
    {
        var starts = new List<int> { 0, source.Length - 1 };
        foreach (var name in new[] { "DataScene", "System.Collections.Generic.List`1", "DataLevel" })
        {
            int at = IndexOf(source, name);
            if (at >= 6) starts.Add(at - 6);
        }
        int library = IndexOf(source, ProfileFile.LibraryName);
        if (library >= 6 && source[library - 6] == 12) starts.Add(library - 6);
        for (int at = 0; at + 9 <= source.Length; at++)
        {
            if (source[at] == 9 && BitConverter.ToInt32(source, at + 1) is > 0 and < 300) starts.Add(at);
            if (source[at] == 1 && BitConverter.ToInt32(source, at + 1) is > 5 and < 300 && BitConverter.ToInt32(source, at + 5) == 5) starts.Add(at);
            if (source[at] == 7 && BitConverter.ToInt32(source, at + 1) == 4) starts.Add(at);
            if (source[at] == 13 && at + 2 == source.Length - 1) starts.Add(at);
        }
        return starts.Distinct().ToList();
    }

    private static int IndexOf(byte[] data, string text, int from = 0) =>
        from >= data.Length ? -1 : data.AsSpan(from).IndexOf(Encoding.ASCII.GetBytes(text)) is var i and >= 0 ? i + from : -1;
}
