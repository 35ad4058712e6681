namespace Sightline.Game.Foundation.Records;

/// <summary>The member type codes of a class record's type information.</summary>
internal enum NrbfMemberType : byte
{
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    Class = 4,
    StringArray = 6,
    PrimitiveArray = 7,
}
