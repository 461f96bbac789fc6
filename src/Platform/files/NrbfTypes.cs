namespace SunsideDock.Platform;

// Enumeration values as the published MS-NRBF format numbers them; they go into the stream as single bytes.

public enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

public enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

public enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// The declared type of a class member or of array elements: the binary type plus the extra
/// information the format carries for it (a primitive type, a system class name, or a class name
/// with the id of the library that declares it).
/// </summary>
public readonly record struct NrbfTypeInfo
{
    public NrbfBinaryType BinaryType { get; }
    public NrbfPrimitiveType PrimitiveType { get; }
    public string? ClassName { get; }
    public int LibraryId { get; }

    private NrbfTypeInfo(NrbfBinaryType binaryType, NrbfPrimitiveType primitiveType, string? className, int libraryId)
    {
        BinaryType = binaryType;
        PrimitiveType = primitiveType;
        ClassName = className;
        LibraryId = libraryId;
    }

    public static NrbfTypeInfo Primitive(NrbfPrimitiveType type) => new(NrbfBinaryType.Primitive, CheckPrimitive(type), null, 0);
    public static NrbfTypeInfo PrimitiveArray(NrbfPrimitiveType type) => new(NrbfBinaryType.PrimitiveArray, CheckPrimitive(type), null, 0);
    public static NrbfTypeInfo String { get; } = new(NrbfBinaryType.String, 0, null, 0);
    public static NrbfTypeInfo Object { get; } = new(NrbfBinaryType.Object, 0, null, 0);
    public static NrbfTypeInfo ObjectArray { get; } = new(NrbfBinaryType.ObjectArray, 0, null, 0);
    public static NrbfTypeInfo StringArray { get; } = new(NrbfBinaryType.StringArray, 0, null, 0);

    /// <summary>A class of the core library, named by its namespace-qualified name.</summary>
    public static NrbfTypeInfo SystemClass(string className) =>
        new(NrbfBinaryType.SystemClass, 0, className ?? throw new ArgumentNullException(nameof(className)), 0);

    /// <summary>A class declared in the library whose BinaryLibrary record has <paramref name="libraryId"/>.</summary>
    public static NrbfTypeInfo Class(string className, int libraryId) =>
        new(NrbfBinaryType.Class, 0, className ?? throw new ArgumentNullException(nameof(className)), libraryId);

    // Null and String have their own record kinds and are not valid as a member's primitive type.
    private static NrbfPrimitiveType CheckPrimitive(NrbfPrimitiveType type) =>
        type is NrbfPrimitiveType.Null or NrbfPrimitiveType.String || !Enum.IsDefined(type)
            ? throw new ArgumentOutOfRangeException(nameof(type), type, "not a primitive member type")
            : type;
}

/// <summary>One member of a class record: its name and declared type, in the order the values follow.</summary>
public readonly record struct NrbfMember(string Name, NrbfTypeInfo Type);
