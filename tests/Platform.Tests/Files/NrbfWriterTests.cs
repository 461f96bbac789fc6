/*
 * Pins the bytes NrbfWriter emits for .NET's binary object graph format, and feeds whole graphs to
 * the standard System.Formats.Nrbf decoder as an independent check. Emit collects what a callback
 * writes and Decode reads it back. The callback is responsible for order: header first, each class
 * record followed by its member values in declared order, and the end record last. Bad arguments
 * must be refused before a single byte reaches the stream.
 */
using System.Formats.Nrbf;

namespace SunsideDock.Platform.Tests.Files;

public class NrbfWriterTests
{
    private static byte[] Emit(Action<NrbfWriter> write)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before ToArray runs, so anything it might still hold back has
        // reached the buffer by then.
        using (var writer = new NrbfWriter(buffer, leaveOpen: true))
            write(writer);
        return buffer.ToArray();
    }

    private static SerializationRecord Decode(byte[] payload) => NrbfDecoder.Decode(new MemoryStream(payload));

    [Fact]
    public void ClassWithMembersAndTypes_LaysOutAllBinaryTypesBeforeTheirAdditionalInfos()
    {
        // The four members differ in the extra info they need: a primitive adds one type byte, a
        // string nothing, a class its name and library id, a system class its name alone. The kind
        // bytes for all members come first, then the infos in the same member order, so
        // interleaving the two would make the record unreadable.
        byte[] actual = Emit(w => w.WriteClassWithMembersAndTypes(7, "A", [
            new("p", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int64)),
            new("s", NrbfTypeInfo.String),
            new("c", NrbfTypeInfo.Class("B", 2)),
            new("y", NrbfTypeInfo.SystemClass("S")),
        ], libraryId: 2));

        byte[] expected =
        [
            5,                      // ClassWithMembersAndTypes
            7, 0, 0, 0,             // ObjectId
            1, (byte)'A',           // Name
            4, 0, 0, 0,             // MemberCount
            1, (byte)'p', 1, (byte)'s', 1, (byte)'c', 1, (byte)'y',
            0, 1, 4, 3,             // BinaryTypeEnums: Primitive, String, Class, SystemClass
            9,                      // Int64
            1, (byte)'B', 2, 0, 0, 0, // ClassTypeInfo
            1, (byte)'S',           // system class name
            2, 0, 0, 0,             // LibraryId
        ];
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Zero nulls write nothing and one null takes the single byte 10. From 2 to 255 the count fits
    /// one byte after 13; from 256 on, 14 is followed by a four-byte little-endian count, so 70000
    /// = 0x00011170 goes out as 70 11 01 00.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[0])]
    [InlineData(1, new byte[] { 10 })]
    [InlineData(2, new byte[] { 13, 2 })]
    [InlineData(255, new byte[] { 13, 255 })]
    [InlineData(256, new byte[] { 14, 0, 1, 0, 0 })]
    [InlineData(70000, new byte[] { 14, 0x70, 0x11, 0x01, 0 })]
    public void WriteNulls_PicksTheShortestRecord(int count, byte[] expected) =>
        Assert.Equal(expected, Emit(w => w.WriteNulls(count)));

    /// <summary>
    /// The prefix counts bytes, not characters: "é" is one character but two bytes in UTF-8, so its
    /// prefix is 2.
    /// </summary>
    [Theory]
    [InlineData("", new byte[] { 0 })]
    [InlineData("é", new byte[] { 2, 0xC3, 0xA9 })]
    public void WriteString_PrefixesTheUtf8ByteCount(string value, byte[] expected) =>
        Assert.Equal(expected, Emit(w => w.WriteString(value)));

    [Fact]
    public void WriteString_UsesSevenBitLengthPastOneByte()
    {
        byte[] bytes = Emit(w => w.WriteString(new string('x', 300)));
        // The low seven bits, 0x2C, go first with the top bit set to say that more follows, giving
        // 0xAC; then comes 300 >> 7 = 2. Two length bytes and 300 one-byte characters make 302.
        Assert.Equal(new byte[] { 0xAC, 0x02 }, bytes[..2]); // 300 = 0b10_0101100
        Assert.Equal(302, bytes.Length);
    }

    [Fact]
    public void Graph_OfEveryRecordKind_DecodesWithTheStandardDecoder()
    {
        byte[] payload = Emit(w =>
        {
            w.WriteHeader(rootId: 1);
            w.WriteBinaryLibrary(2, "Lib, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null");
            // Declares names and types only. The values below must follow in this same order, one
            // per member, because nothing in the stream labels them.
            w.WriteClassWithMembersAndTypes(1, "Ns.Root", [
                new("flag", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Boolean)),
                new("b", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Byte)),
                new("h", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int16)),
                new("i", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
                new("l", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int64)),
                new("f", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Single)),
                new("d", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Double)),
                new("text", NrbfTypeInfo.String),
                new("items", NrbfTypeInfo.Class("Ns.Item[]", 2)),
                new("nothing", NrbfTypeInfo.Class("Ns.Item", 2)),
            ], libraryId: 2);
            w.WriteBoolean(true);
            w.WriteByte(200);
            w.WriteInt16(-300);
            w.WriteInt32(-5);
            w.WriteInt64(1L << 40);
            w.WriteSingle(1.5f);
            w.WriteDouble(-2.25);
            w.WriteBinaryObjectString(3, "héllo");
            // The value of "items" points ahead to object 4, the array that is written once the
            // root's last member is done.
            w.WriteMemberReference(4);
            w.WriteObjectNull();

            // 1 reference, 1 inline object, then nulls in all three forms: 1 + 1 + 1 + 3 + 300 slots.
            w.WriteBinaryArray(4, 306, NrbfTypeInfo.Class("Ns.Item", 2));
            // Slot 0 points ahead to object 5, written after the array, while slot 1 holds object
            // 6 inline. So 50 is expected in slot 0 and 60 in slot 1, although 60 comes first in
            // the payload.
            w.WriteMemberReference(5);
            w.WriteClassWithMembersAndTypes(6, "Ns.Item", [new("n", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32))], 2);
            w.WriteInt32(60);
            w.WriteObjectNull();
            w.WriteObjectNullMultiple256(3);
            w.WriteObjectNullMultiple(300);
            // Borrows the member layout of object 6, so only the value follows; the full class
            // record of object 6 has to come earlier in the stream.
            w.WriteClassWithId(5, metadataId: 6);
            w.WriteInt32(50);
            w.WriteMessageEnd();
        });

        var root = Assert.IsAssignableFrom<ClassRecord>(Decode(payload));
        Assert.Equal("Ns.Root", root.TypeName.FullName);
        Assert.Equal("Lib", root.TypeName.AssemblyName?.Name);
        Assert.True(root.GetBoolean("flag"));
        Assert.Equal((byte)200, root.GetByte("b"));
        Assert.Equal((short)-300, root.GetInt16("h"));
        Assert.Equal(-5, root.GetInt32("i"));
        Assert.Equal(1L << 40, root.GetInt64("l"));
        Assert.Equal(1.5f, root.GetSingle("f"));
        Assert.Equal(-2.25, root.GetDouble("d"));
        Assert.Equal("héllo", root.GetString("text"));
        Assert.Null(root.GetRawValue("nothing"));

        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(root.GetRawValue("items"));
        SerializationRecord?[] elements = items.GetArray();
        Assert.Equal(306, elements.Length);
        Assert.Equal(50, Assert.IsAssignableFrom<ClassRecord>(elements[0]).GetInt32("n"));
        Assert.Equal(60, Assert.IsAssignableFrom<ClassRecord>(elements[1]).GetInt32("n"));
        // The three null records cover 1 + 3 + 300 = 304 slots, and the decoder must expand them
        // to indexes 2 through 305.
        Assert.All(elements[2..], Assert.Null);
    }

    [Fact]
    public void SystemClassAndPrimitiveArrayTypeInfo_DecodeWithTheStandardDecoder()
    {
        byte[] payload = Emit(w =>
        {
            w.WriteHeader(rootId: 1);
            // A system class record carries no library id, so this graph needs no binary library
            // record.
            w.WriteSystemClassWithMembersAndTypes(1, "System.Collections.Generic.List`1[[System.Int32, mscorlib]]", [
                new("_items", NrbfTypeInfo.PrimitiveArray(NrbfPrimitiveType.Int32)),
                new("_size", NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32)),
            ]);
            w.WriteMemberReference(2);
            w.WriteInt32(2);
            // Id 2 resolves the reference written for "_items". The elements follow as bare Int32
            // values, without a record around each.
            w.WriteBinaryArray(2, 2, NrbfTypeInfo.Primitive(NrbfPrimitiveType.Int32));
            w.WriteInt32(11);
            w.WriteInt32(22);
            w.WriteMessageEnd();
        });

        var root = Assert.IsAssignableFrom<ClassRecord>(Decode(payload));
        Assert.Equal(2, root.GetInt32("_size"));
        var items = Assert.IsAssignableFrom<SZArrayRecord<int>>(root.GetRawValue("_items"));
        Assert.Equal(new[] { 11, 22 }, items.GetArray());
    }

    [Fact]
    public void Misuse_IsRefusedBeforeAnythingIsWritten()
    {
        static void AssertRefused(Action<NrbfWriter> write)
        {
            using var buffer = new MemoryStream();
            // The buffer must stay open because Length throws on a closed MemoryStream. It is read
            // after the writer is disposed, so bytes flushed late would count too.
            using (var writer = new NrbfWriter(buffer, leaveOpen: true))
                Assert.ThrowsAny<ArgumentException>(() => write(writer));
            Assert.Equal(0, buffer.Length);
        }

        AssertRefused(w => w.WriteBinaryArray(1, -1, NrbfTypeInfo.Object));
        AssertRefused(w => w.WriteBinaryArray(1, 0, default));
        AssertRefused(w => w.WriteObjectNullMultiple256(256));
        AssertRefused(w => w.WriteObjectNullMultiple(0));
        AssertRefused(w => w.WriteNulls(-1));
        // A lone surrogate has no valid UTF-8 form, so it must be refused rather than replaced by
        // another character.
        AssertRefused(w => w.WriteString("\ud800"));
        AssertRefused(w => w.WriteBinaryLibrary(2, null!));
        // The faulty member comes second, so the whole list has to be checked before the record's
        // first byte goes out.
        AssertRefused(w => w.WriteClassWithMembersAndTypes(1, "A", [new("ok", NrbfTypeInfo.String), new("bad", default)], 2));
        AssertRefused(w => w.WriteSystemClassWithMembersAndTypes(1, "A", [new("c", NrbfTypeInfo.Class("bad\udc00", 2))]));
        // Refused when the type info is built, with no writer involved; string members use
        // NrbfTypeInfo.String instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => NrbfTypeInfo.Primitive(NrbfPrimitiveType.String));
    }
}
