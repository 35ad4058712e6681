/*
 * Supplies the leading byte by which NrbfRecordWriter marks each record it writes; the numbers
 * belong to the format, so renumbering breaks reading.
 */
namespace Sightline.Game.Foundation.Records;

/// <summary>The record kinds our writer emits.</summary>
internal enum NrbfRecordKind : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ArraySinglePrimitive = 15,
    ArraySingleString = 17,
}
