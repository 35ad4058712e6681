using System.Reflection;

namespace Sightline.Game.Foundation.Records;

/// <summary>One saved field of a record class: its name in the stream, its reflection handle and its layout.</summary>
public sealed class RecordField
{
    internal RecordField(FieldInfo field, RecordLayout layout)
    {
        Field = field;
        Layout = layout;
    }

    public string Name => Field.Name;
    public FieldInfo Field { get; }
    public RecordLayout Layout { get; }
}
