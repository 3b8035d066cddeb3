using System.Text;
using Flickfall.Game.Progress;

namespace Flickfall.Game.Tests.Progress;

/// <summary>
/// Hand-made player data streams that are well-formed record by record but lie about sizes or point
/// where they should not. Written byte by byte, apart from the game's own writer, so the tests do
/// not depend on it to build what it would never write.
/// </summary>
internal static class HostileStreams
{
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;

    private const byte Primitive = 0;
    private const byte Class = 4;
    private const byte PrimitiveArray = 7;
    private const byte Int32Type = 8;
    private const byte SystemClass = 3;
    private const int LibraryId = 2;

    private static readonly string SkillArrayName = SaveRecordWriter.SkillTypeClassName + "[]";

    /// <summary>A skill array that declares the largest length an array may have, filled by one null run.</summary>
    public static byte[] HugeDeclaredSkillArray() => PlayerData(tutorialRef: null, (w, itemsId) =>
    {
        ListRecord(w, itemsId, size: 0, itemsType: Class);
        ClassArrayHeader(w, itemsId, Array.MaxLength);
        w.Write(ObjectNullMultiple);
        w.Write(Array.MaxLength);
    });

    /// <summary>A primitive item array that declares far more values than the stream holds.</summary>
    public static byte[] HugeDeclaredPrimitiveArray() => PlayerData(tutorialRef: null, (w, itemsId) =>
    {
        ListRecord(w, itemsId, size: 0, itemsType: PrimitiveArray);
        w.Write(ArraySinglePrimitive);
        w.Write(itemsId);
        w.Write(int.MaxValue / 4);
        w.Write(Int32Type);
    });

    /// <summary>A list whose size claims more entries than its one-item array holds.</summary>
    public static byte[] SizeBeyondItems() => PlayerData(tutorialRef: null, (w, itemsId) =>
    {
        ListRecord(w, itemsId, size: 1000, itemsType: Class);
        ClassArrayHeader(w, itemsId, 1);
        SkillValue(w, -10, (int)PlayerSkills.SkillType.Shield);
    });

    /// <summary>The tutorial progress refers to an object the stream never defines.</summary>
    public static byte[] DanglingTutorialReference() => PlayerData(tutorialRef: 99, EmptyList);

    /// <summary>The tutorial progress refers back to the root record.</summary>
    public static byte[] TutorialReferringToRoot() => PlayerData(tutorialRef: 1, EmptyList);

    /// <summary>An enum item refers to class metadata that the stream never defines.</summary>
    public static byte[] SkillWithUnknownMetadata() => PlayerData(tutorialRef: null, (w, itemsId) =>
    {
        ListRecord(w, itemsId, size: 1, itemsType: Class);
        ClassArrayHeader(w, itemsId, 1);
        w.Write(ClassWithId);
        w.Write(-10);
        w.Write(-77);
        w.Write((int)PlayerSkills.SkillType.Shield);
    });

    private static void EmptyList(BinaryWriter w, int itemsId)
    {
        ListRecord(w, itemsId, size: 0, itemsType: Class);
        ClassArrayHeader(w, itemsId, 0);
    }

    private static byte[] PlayerData(int? tutorialRef, Action<BinaryWriter, int> writeList)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(SaveRecordWriter.LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(1);
            w.Write(nameof(GameSaves));
            w.Write(3);
            w.Write(nameof(GameSaves.skillPoints));
            w.Write(nameof(GameSaves.unlockedSkillTypeList));
            w.Write(nameof(GameSaves.tutSav));
            w.Write(Primitive);
            w.Write(SystemClass);
            w.Write(Class);
            w.Write(Int32Type);
            w.Write(SaveRecordWriter.SkillListClassName);
            w.Write(nameof(TutorialSaves));
            w.Write(LibraryId);
            w.Write(LibraryId);

            w.Write(5);
            w.Write(MemberReference);
            w.Write(3);
            if (tutorialRef is { } id)
            {
                w.Write(MemberReference);
                w.Write(id);
            }
            else
            {
                w.Write(ObjectNull);
            }

            writeList(w, 4);
            w.Write(MessageEnd);
        }

        return buffer.ToArray();
    }

    private static void ListRecord(BinaryWriter w, int itemsId, int size, byte itemsType)
    {
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(3);
        w.Write(SaveRecordWriter.SkillListClassName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(itemsType);
        w.Write(Primitive);
        w.Write(Primitive);
        if (itemsType == Class)
        {
            w.Write(SkillArrayName);
            w.Write(LibraryId);
        }
        else
        {
            w.Write(Int32Type);
        }

        w.Write(Int32Type);
        w.Write(Int32Type);
        w.Write(MemberReference);
        w.Write(itemsId);
        w.Write(size);
        w.Write(0);
    }

    private static void ClassArrayHeader(BinaryWriter w, int itemsId, int length)
    {
        w.Write(BinaryArray);
        w.Write(itemsId);
        w.Write((byte)0);
        w.Write(1);
        w.Write(length);
        w.Write(Class);
        w.Write(SaveRecordWriter.SkillTypeClassName);
        w.Write(LibraryId);
    }

    private static void SkillValue(BinaryWriter w, int objectId, int value)
    {
        w.Write(ClassWithMembersAndTypes);
        w.Write(objectId);
        w.Write(SaveRecordWriter.SkillTypeClassName);
        w.Write(1);
        w.Write("value__");
        w.Write(Primitive);
        w.Write(Int32Type);
        w.Write(LibraryId);
        w.Write(value);
    }
}
