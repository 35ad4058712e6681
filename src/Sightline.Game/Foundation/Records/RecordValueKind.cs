namespace Sightline.Game.Foundation.Records;

/// <summary>How a field of a saved record is laid out in the record stream.</summary>
public enum RecordValueKind
{
    Primitive,
    String,
    Record,
    PrimitiveArray,
    StringArray,
    RecordArray,
    List,
}
