using System.Text;

namespace SunsideDock.Platform;

/// <summary>
/// Emits MS-NRBF records, little-endian, one call per record or per member value.
/// It checks only what a single record can get wrong (negative lengths, missing names); the caller
/// is responsible for the graph: record order, unique object ids, and following each class record
/// with exactly its members' values in declaration order (primitives as raw values, everything
/// else as a nested record such as a MemberReference or ObjectNull).
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    // Throws on lone surrogates instead of silently writing U+FFFD into a name.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly BinaryWriter _out;

    public NrbfWriter(Stream output, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        // BinaryWriter is little-endian on every platform, which is what the format wants.
        _out = new BinaryWriter(output, StrictUtf8, leaveOpen);
    }

    public void Flush() => _out.Flush();

    public void Dispose() => _out.Dispose();

    public void WriteHeader(int rootId, int headerId = -1, int majorVersion = 1, int minorVersion = 0)
    {
        Record(NrbfRecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(headerId);
        _out.Write(majorVersion);
        _out.Write(minorVersion);
    }

    public void WriteBinaryLibrary(int libraryId, string libraryName)
    {
        CheckEncodable(libraryName);
        Record(NrbfRecordType.BinaryLibrary);
        _out.Write(libraryId);
        WriteString(libraryName);
    }

    public void WriteClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        Validate(className, members);
        Record(NrbfRecordType.ClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, members);
        WriteMemberTypeInfo(members);
        _out.Write(libraryId);
    }

    public void WriteSystemClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        Validate(className, members);
        Record(NrbfRecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, members);
        WriteMemberTypeInfo(members);
    }

    /// <summary>An object of a class whose metadata an earlier class record (object <paramref name="metadataId"/>) gave.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        Record(NrbfRecordType.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    /// <summary>
    /// A single-dimension, zero-based BinaryArray; its <paramref name="length"/> elements follow as
    /// records (references, inline objects, nulls; for a primitive element type, raw values).
    /// </summary>
    public void WriteBinaryArray(int objectId, int length, NrbfTypeInfo elementType)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Validate(elementType);
        Record(NrbfRecordType.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // BinaryArrayType Single
        _out.Write(1); // rank
        _out.Write(length);
        _out.Write((byte)elementType.BinaryType);
        WriteAdditionalInfo(elementType);
    }

    public void WriteBinaryObjectString(int objectId, string value)
    {
        CheckEncodable(value);
        Record(NrbfRecordType.BinaryObjectString);
        _out.Write(objectId);
        WriteString(value);
    }

    public void WriteMemberReference(int idRef)
    {
        Record(NrbfRecordType.MemberReference);
        _out.Write(idRef);
    }

    public void WriteObjectNull() => Record(NrbfRecordType.ObjectNull);

    public void WriteObjectNullMultiple256(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, 255);
        Record(NrbfRecordType.ObjectNullMultiple256);
        _out.Write((byte)count);
    }

    public void WriteObjectNullMultiple(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        Record(NrbfRecordType.ObjectNullMultiple);
        _out.Write(count);
    }

    /// <summary>
    /// A run of null array elements in the shortest form, the way the platform's standard writer
    /// chose it: ObjectNull for one, ObjectNullMultiple256 below 256, ObjectNullMultiple beyond.
    /// Writes nothing for a count of zero.
    /// </summary>
    public void WriteNulls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
            return;
        if (count == 1)
            WriteObjectNull();
        else if (count < 256)
            WriteObjectNullMultiple256(count);
        else
            WriteObjectNullMultiple(count);
    }

    public void WriteMessageEnd() => Record(NrbfRecordType.MessageEnd);

    // Raw member values, as they follow a class record for its Primitive members.
    public void WriteBoolean(bool value) => _out.Write(value);
    public void WriteByte(byte value) => _out.Write(value);
    public void WriteInt16(short value) => _out.Write(value);
    public void WriteInt32(int value) => _out.Write(value);
    public void WriteInt64(long value) => _out.Write(value);
    public void WriteSingle(float value) => _out.Write(value);
    public void WriteDouble(double value) => _out.Write(value);

    /// <summary>A LengthPrefixedString: the UTF-8 byte count as a 7-bit encoded integer, then the bytes.</summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        byte[] bytes = StrictUtf8.GetBytes(value);
        _out.Write7BitEncodedInt(bytes.Length);
        _out.Write(bytes);
    }

    // Checks done before a record's first byte, so a refused call leaves the stream as it was.
    private static void Validate(string className, IReadOnlyList<NrbfMember> members)
    {
        CheckEncodable(className);
        ArgumentNullException.ThrowIfNull(members);
        foreach (NrbfMember member in members)
        {
            CheckEncodable(member.Name);
            Validate(member.Type);
        }
    }

    private static void Validate(NrbfTypeInfo type)
    {
        switch (type.BinaryType)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray when type.PrimitiveType == 0:
                // default(NrbfTypeInfo) lands here.
                throw new ArgumentException("primitive type info without a primitive type", nameof(type));
            case NrbfBinaryType.SystemClass or NrbfBinaryType.Class:
                CheckEncodable(type.ClassName!);
                break;
            case > NrbfBinaryType.PrimitiveArray:
                throw new ArgumentOutOfRangeException(nameof(type), type.BinaryType, "unknown binary type");
        }
    }

    private static void CheckEncodable(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        StrictUtf8.GetByteCount(value);
    }

    private void Record(NrbfRecordType type) => _out.Write((byte)type);

    private void WriteClassInfo(int objectId, string className, IReadOnlyList<NrbfMember> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        _out.Write(objectId);
        WriteString(className);
        _out.Write(members.Count);
        foreach (NrbfMember member in members)
            WriteString(member.Name);
    }

    // All binary types first, then the additional infos of those members that have one.
    private void WriteMemberTypeInfo(IReadOnlyList<NrbfMember> members)
    {
        foreach (NrbfMember member in members)
            _out.Write((byte)member.Type.BinaryType);
        foreach (NrbfMember member in members)
            WriteAdditionalInfo(member.Type);
    }

    private void WriteAdditionalInfo(NrbfTypeInfo type)
    {
        switch (type.BinaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                _out.Write((byte)type.PrimitiveType);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(type.ClassName!);
                break;
            case NrbfBinaryType.Class:
                WriteString(type.ClassName!);
                _out.Write(type.LibraryId);
                break;
            case NrbfBinaryType.String:
            case NrbfBinaryType.Object:
            case NrbfBinaryType.ObjectArray:
            case NrbfBinaryType.StringArray:
                break;
        }
    }
}
