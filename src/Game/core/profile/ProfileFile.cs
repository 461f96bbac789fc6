using System.Formats.Nrbf;
using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// The save file: a <see cref="DataScene"/> graph in MS-NRBF, written record for record as the
/// platform's old standard writer laid it out, so files from earlier builds and from this one are
/// interchangeable. Reading goes through the platform's decoder, which loads no types, and keys on
/// class and member names only.
/// </summary>
public static class ProfileFile
{
    /// <summary>The save file's name inside the application's data folder.</summary>
    public const string FileName = "save.6.gd";

    /// <summary>Larger inputs are refused unread; a real profile is well under a kilobyte per level.</summary>
    public const int MaxFileBytes = 1 << 20;

    // A list can never legitimately need more slots than this; the check comes before the decoder's
    // GetArray allocates one slot per declared element, which a tiny hostile file could make huge.
    internal const int MaxListCapacity = 1 << 16;

    internal const string SceneClassName = "DataScene";
    internal const string LevelClassName = "DataLevel";

    // Ids as the standard writer numbered them: objects and libraries share one counter.
    private const int SceneId = 1;
    private const int LibraryId = 2;
    private const int ListId = 3;
    private const int ArrayId = 4;
    private const int FirstLevelId = 5;

    private static readonly string[] SceneIntMembers =
    [
        nameof(DataScene.Version), nameof(DataScene.Credits), nameof(DataScene.DockSpeed),
        nameof(DataScene.ShipSpeed), nameof(DataScene.GravitySpeed), nameof(DataScene.CashMultiplier),
        nameof(DataScene.CashStart), nameof(DataScene.Turbo), nameof(DataScene.OpenedAds),
        nameof(DataScene.SuccessAds), nameof(DataScene.FailedAds),
    ];

    private static readonly NrbfMember[] LevelMembers =
    [
        new(nameof(DataLevel.LevelID), NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
        new(nameof(DataLevel.Score), NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
        new(nameof(DataLevel.Bronze), NrbfTypeInfo.Primitive(NrbfPrimitiveType.Boolean)),
        new(nameof(DataLevel.Silver), NrbfTypeInfo.Primitive(NrbfPrimitiveType.Boolean)),
        new(nameof(DataLevel.Gold), NrbfTypeInfo.Primitive(NrbfPrimitiveType.Boolean)),
        new(nameof(DataLevel.Unlocked), NrbfTypeInfo.Primitive(NrbfPrimitiveType.Boolean)),
    ];

    /// <summary>The library name written for the record classes: the full name of the assembly that declares them.</summary>
    public static string LibraryName { get; } = typeof(DataScene).Assembly.FullName!;

    /// <summary>The generic list's class name as the standard writer spelled it for a list of <paramref name="levelClass"/>.</summary>
    internal static string ListClassName(string levelClass, string libraryName) =>
        $"System.Collections.Generic.List`1[[{levelClass}, {libraryName}]]";

    /// <summary>
    /// The capacity a List grown only by appending has at <paramref name="count"/> items (0, then 4,
    /// 8, 16, ...). The standard writer stored the backing array whole, so this is the array length
    /// in the file; using it rather than the live list's capacity keeps the bytes a function of the content.
    /// </summary>
    internal static int AppendedListCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
            return 0;
        long capacity = 4;
        while (capacity < count)
            capacity *= 2;
        return (int)Math.Min(capacity, Array.MaxLength);
    }

    public static byte[] Write(DataScene scene)
    {
        using var buffer = new MemoryStream();
        Write(scene, buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the profile to <paramref name="output"/>, which stays open.</summary>
    /// <exception cref="ArgumentException">A level record is null; such a file would not load again.</exception>
    public static void Write(DataScene scene, Stream output) =>
        Write(scene, output, SceneClassName, LevelClassName, LibraryName);

    /// <summary>Writes the profile to <paramref name="path"/> through <see cref="AtomicFile"/>; I/O failures are thrown.</summary>
    public static void WriteFile(string path, DataScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ValidateForWrite(scene);
        AtomicFile.Write(path, stream => Write(scene, stream));
    }

    // The class and library names are parameters only so that tests can lay the same graph out
    // under the names another writer would have used.
    internal static void Write(DataScene scene, Stream output, string sceneClass, string levelClass, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(output);
        ValidateForWrite(scene);

        List<DataLevel> levels = scene.Levels;
        int count = levels.Count;
        int capacity = AppendedListCapacity(count);
        string listClass = ListClassName(levelClass, libraryName);

        using var w = new NrbfWriter(output, leaveOpen: true);
        w.WriteHeader(rootId: SceneId);
        w.WriteBinaryLibrary(LibraryId, libraryName);

        var sceneMembers = new NrbfMember[SceneIntMembers.Length + 1];
        for (int i = 0; i < SceneIntMembers.Length; i++)
            sceneMembers[i] = new NrbfMember(SceneIntMembers[i], NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32));
        sceneMembers[^1] = new NrbfMember(nameof(DataScene.Levels), NrbfTypeInfo.SystemClass(listClass));
        w.WriteClassWithMembersAndTypes(SceneId, sceneClass, sceneMembers, LibraryId);
        w.WriteInt32(scene.Version);
        w.WriteInt32(scene.Credits);
        w.WriteInt32(scene.DockSpeed);
        w.WriteInt32(scene.ShipSpeed);
        w.WriteInt32(scene.GravitySpeed);
        w.WriteInt32(scene.CashMultiplier);
        w.WriteInt32(scene.CashStart);
        w.WriteInt32(scene.Turbo);
        w.WriteInt32(scene.OpenedAds);
        w.WriteInt32(scene.SuccessAds);
        w.WriteInt32(scene.FailedAds);
        w.WriteMemberReference(ListId);

        w.WriteSystemClassWithMembersAndTypes(ListId, listClass,
        [
            new("_items", NrbfTypeInfo.Class(levelClass + "[]", LibraryId)),
            new("_size", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
            new("_version", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
        ]);
        w.WriteMemberReference(ArrayId);
        w.WriteInt32(count);
        // The list's modification count; a list built by appending has made one change per item.
        w.WriteInt32(count);

        w.WriteBinaryArray(ArrayId, capacity, NrbfTypeInfo.Class(levelClass, LibraryId));
        for (int i = 0; i < count; i++)
            w.WriteMemberReference(FirstLevelId + i);
        w.WriteNulls(capacity - count);

        for (int i = 0; i < count; i++)
        {
            // The first record carries the class metadata; the others point back at it.
            if (i == 0)
                w.WriteClassWithMembersAndTypes(FirstLevelId, levelClass, LevelMembers, LibraryId);
            else
                w.WriteClassWithId(FirstLevelId + i, FirstLevelId);
            DataLevel level = levels[i];
            w.WriteInt32(level.LevelID);
            w.WriteInt32(level.Score);
            w.WriteBoolean(level.Bronze);
            w.WriteBoolean(level.Silver);
            w.WriteBoolean(level.Gold);
            w.WriteBoolean(level.Unlocked);
        }
        w.WriteMessageEnd();
    }

    private static void ValidateForWrite(DataScene scene)
    {
        if (scene.Levels is null)
            throw new ArgumentException("the profile has no level list", nameof(scene));
        for (int i = 0; i < scene.Levels.Count; i++)
        {
            if (scene.Levels[i] is null)
                throw new ArgumentException($"level record {i} is null", nameof(scene));
        }
    }

    /// <summary>Reads a profile from a whole file's bytes.</summary>
    /// <exception cref="ProfileFormatException">Anything that does not yield a profile.</exception>
    public static DataScene Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes)
            throw new ProfileFormatException($"save file is larger than {MaxFileBytes} bytes");
        return Decode(new MemoryStream(data, writable: false));
    }

    /// <summary>Reads a profile from <paramref name="input"/> (left open), at most <see cref="MaxFileBytes"/> of it.</summary>
    /// <exception cref="ProfileFormatException">Anything that does not yield a profile, read errors included.</exception>
    public static DataScene Read(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        byte[] data;
        try
        {
            data = ReadBytes(input);
        }
        catch (Exception e) when (e is not ProfileFormatException)
        {
            throw new ProfileFormatException("save file could not be read", e);
        }
        return Decode(new MemoryStream(data, writable: false));
    }

    /// <summary>Reads the profile stored at <paramref name="path"/>.</summary>
    /// <exception cref="ProfileFormatException">Anything that does not yield a profile, a missing or unopenable file included.</exception>
    public static DataScene ReadFile(string path)
    {
        FileStream file;
        try
        {
            file = SafeFile.OpenRead(path);
        }
        catch (Exception e)
        {
            throw new ProfileFormatException("save file could not be opened", e);
        }
        using (file)
            return Read(file);
    }

    /// <summary>
    /// The rest of <paramref name="input"/>, at most <see cref="MaxFileBytes"/>: a larger input is refused as soon
    /// as it is seen to be larger, without reading it all.
    /// </summary>
    /// <exception cref="ProfileFormatException">The input is larger than <see cref="MaxFileBytes"/>.</exception>
    /// <exception cref="IOException">Reading failed; that says nothing about the content, so it is passed on as it is.</exception>
    public static byte[] ReadBytes(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.CanSeek && input.Length - input.Position > MaxFileBytes)
            throw new ProfileFormatException($"save file is larger than {MaxFileBytes} bytes");
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxFileBytes)
                throw new ProfileFormatException($"save file is larger than {MaxFileBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static DataScene Decode(MemoryStream payload)
    {
        try
        {
            SerializationRecord root = NrbfDecoder.Decode(payload, new PayloadOptions(), leaveOpen: false);
            return ToScene(root);
        }
        catch (ProfileFormatException)
        {
            throw;
        }
        catch (Exception e)
        {
            // The decoder reports bad data as SerializationException, but truncation, overflow,
            // unsupported records and bad type names arrive as half a dozen other types; to the
            // caller they all mean the same: this file holds no usable profile.
            throw new ProfileFormatException("save file is not a readable profile: " + e.Message, e);
        }
    }

    private static DataScene ToScene(SerializationRecord root)
    {
        if (root is not ClassRecord sceneRecord || !IsClass(sceneRecord, SceneClassName))
            throw new ProfileFormatException($"the root object is {Describe(root)}, not a {SceneClassName}");

        var scene = new DataScene
        {
            Version = Int32Member(sceneRecord, nameof(DataScene.Version)),
            Credits = Int32Member(sceneRecord, nameof(DataScene.Credits)),
            DockSpeed = Int32Member(sceneRecord, nameof(DataScene.DockSpeed)),
            ShipSpeed = Int32Member(sceneRecord, nameof(DataScene.ShipSpeed)),
            GravitySpeed = Int32Member(sceneRecord, nameof(DataScene.GravitySpeed)),
            CashMultiplier = Int32Member(sceneRecord, nameof(DataScene.CashMultiplier)),
            CashStart = Int32Member(sceneRecord, nameof(DataScene.CashStart)),
            Turbo = Int32Member(sceneRecord, nameof(DataScene.Turbo)),
            OpenedAds = Int32Member(sceneRecord, nameof(DataScene.OpenedAds)),
            SuccessAds = Int32Member(sceneRecord, nameof(DataScene.SuccessAds)),
            FailedAds = Int32Member(sceneRecord, nameof(DataScene.FailedAds)),
        };

        // The list itself is only checked for the two members we need: its class name spells the
        // writer's library and namespace, which is exactly what must not matter.
        if (Member(sceneRecord, nameof(DataScene.Levels)) is not ClassRecord list)
            throw new ProfileFormatException($"{SceneClassName}.{nameof(DataScene.Levels)} is not a list object");
        if (Member(list, "_items") is not SZArrayRecord<SerializationRecord> items)
            throw new ProfileFormatException("the level list's _items is not a one-dimensional array of objects");
        int size = Int32Member(list, "_size");
        if (items.Length > MaxListCapacity)
            throw new ProfileFormatException($"the level list's array has {items.Length} slots, more than {MaxListCapacity}");
        if (size < 0 || size > items.Length)
            throw new ProfileFormatException($"the level list's _size {size} does not fit its array of {items.Length}");

        SerializationRecord?[] elements = items.GetArray(allowNulls: true);
        for (int i = 0; i < size; i++)
        {
            if (elements[i] is not ClassRecord levelRecord || !IsClass(levelRecord, LevelClassName))
                throw new ProfileFormatException($"level {i} is {Describe(elements[i])}, not a {LevelClassName}");
            scene.Levels.Add(new DataLevel
            {
                LevelID = Int32Member(levelRecord, nameof(DataLevel.LevelID)),
                Score = Int32Member(levelRecord, nameof(DataLevel.Score)),
                Bronze = BooleanMember(levelRecord, nameof(DataLevel.Bronze)),
                Silver = BooleanMember(levelRecord, nameof(DataLevel.Silver)),
                Gold = BooleanMember(levelRecord, nameof(DataLevel.Gold)),
                Unlocked = BooleanMember(levelRecord, nameof(DataLevel.Unlocked)),
            });
        }
        return scene;
    }

    // The namespace (and for nested classes the declaring class) is ignored: other builds of the
    // game declared the records elsewhere.
    private static bool IsClass(ClassRecord record, string name) => record.TypeName.Name == name;

    private static object? Member(ClassRecord record, string name) =>
        record.HasMember(name)
            ? record.GetRawValue(name)
            : throw new ProfileFormatException($"{record.TypeName.Name} has no member {name}");

    private static int Int32Member(ClassRecord record, string name) =>
        Member(record, name) is int value
            ? value
            : throw new ProfileFormatException($"{record.TypeName.Name}.{name} is not an Int32");

    private static bool BooleanMember(ClassRecord record, string name) =>
        Member(record, name) is bool value
            ? value
            : throw new ProfileFormatException($"{record.TypeName.Name}.{name} is not a Boolean");

    private static string Describe(SerializationRecord? record) => record switch
    {
        null => "null",
        ClassRecord c => "a " + c.TypeName.FullName,
        _ => "a " + record.RecordType + " record",
    };
}
