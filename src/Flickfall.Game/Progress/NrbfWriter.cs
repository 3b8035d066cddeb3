using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Flickfall.Game.Progress;

/// <summary>BinaryTypeEnumeration of [MS-NRBF] 2.1.2.2 (the subset the save files use).</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    SystemClass = 3,
    Class = 4,
}

/// <summary>PrimitiveTypeEnumeration of [MS-NRBF] 2.1.2.3 (the subset the save files use).</summary>
internal enum NrbfPrimitiveType : byte
{
    None = 0,
    Boolean = 1,
    Int32 = 8,
}

/// <summary>One member of a class record: its name and the member type information written for it.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive, string? ClassName, int LibraryId)
{
    public static NrbfMember Int32(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32, null, 0);

    public static NrbfMember Boolean(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Boolean, null, 0);

    /// <summary>A member whose class lives in one of the stream's libraries.</summary>
    public static NrbfMember Class(string name, string className, int libraryId) =>
        new(name, NrbfBinaryType.Class, NrbfPrimitiveType.None, className, libraryId);

    /// <summary>A member whose class belongs to the runtime's core library, which needs no library record.</summary>
    public static NrbfMember SystemClass(string name, string className) =>
        new(name, NrbfBinaryType.SystemClass, NrbfPrimitiveType.None, className, 0);
}

/// <summary>
/// Writes the records of the binary remoting stream layout ([MS-NRBF]) that the save files use.
/// It writes only what it is told; the shape of each save file is laid out by <see cref="SaveRecordWriter"/>.
/// </summary>
internal sealed class NrbfWriter
{
    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;
    private const int SingleRank = 1;
    private const byte SingleArrayType = 0; // BinaryArrayTypeEnumeration.Single

    private readonly ArrayBufferWriter<byte> output = new(256);

    public byte[] ToArray() => output.WrittenSpan.ToArray();

    public void StreamHeader(int rootId)
    {
        RecordType(SerializationRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(HeaderId);
        Int32(MajorVersion);
        Int32(MinorVersion);
    }

    public void Library(int libraryId, string libraryName)
    {
        RecordType(SerializationRecordType.BinaryLibrary);
        Int32(libraryId);
        String(libraryName);
    }

    /// <summary>A class of one of the stream's libraries; its member values follow.</summary>
    public void ClassWithMembersAndTypes(int objectId, string className, int libraryId, ReadOnlySpan<NrbfMember> members)
    {
        RecordType(SerializationRecordType.ClassWithMembersAndTypes);
        ClassInfo(objectId, className, members);
        MemberTypeInfo(members);
        Int32(libraryId);
    }

    /// <summary>A class of the runtime's core library; its member values follow.</summary>
    public void SystemClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        RecordType(SerializationRecordType.SystemClassWithMembersAndTypes);
        ClassInfo(objectId, className, members);
        MemberTypeInfo(members);
    }

    /// <summary>Another object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        RecordType(SerializationRecordType.ClassWithId);
        Int32(objectId);
        Int32(metadataId);
    }

    /// <summary>A single-dimensional, zero-based array of class instances; its elements follow as records.</summary>
    public void SingleArrayOfClass(int objectId, int length, string elementClassName, int libraryId)
    {
        RecordType(SerializationRecordType.BinaryArray);
        Int32(objectId);
        Byte(SingleArrayType);
        Int32(SingleRank);
        Int32(length);
        Byte((byte)NrbfBinaryType.Class);
        String(elementClassName);
        Int32(libraryId);
    }

    public void MemberReference(int idRef)
    {
        RecordType(SerializationRecordType.MemberReference);
        Int32(idRef);
    }

    public void ObjectNull() => RecordType(SerializationRecordType.ObjectNull);

    public void MessageEnd() => RecordType(SerializationRecordType.MessageEnd);

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(output.GetSpan(sizeof(int)), value);
        output.Advance(sizeof(int));
    }

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    private void ClassInfo(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        Int32(objectId);
        String(className);
        Int32(members.Length);
        foreach (var member in members)
        {
            String(member.Name);
        }
    }

    private void MemberTypeInfo(ReadOnlySpan<NrbfMember> members)
    {
        foreach (var member in members)
        {
            Byte((byte)member.Type);
        }

        foreach (var member in members)
        {
            switch (member.Type)
            {
                case NrbfBinaryType.Primitive:
                    Byte((byte)member.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    String(member.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    String(member.ClassName!);
                    Int32(member.LibraryId);
                    break;
                default:
                    throw new NotSupportedException($"Member type {member.Type} is not used by the save files.");
            }
        }
    }

    private void RecordType(SerializationRecordType type) => Byte((byte)type);

    private void Byte(byte value)
    {
        output.GetSpan(1)[0] = value;
        output.Advance(1);
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, low group first.</summary>
    private void String(string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        var remaining = (uint)length;
        while (remaining >= 0x80)
        {
            Byte((byte)(remaining | 0x80));
            remaining >>= 7;
        }

        Byte((byte)remaining);
        Encoding.UTF8.GetBytes(value, output);
    }
}
