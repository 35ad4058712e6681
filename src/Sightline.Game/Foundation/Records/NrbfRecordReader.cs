using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Sightline.Game.Foundation.Records;

/// <summary>
/// Reads a saved record stream through the safe decoder of System.Formats.Nrbf and maps the records onto our
/// record classes by field name. Nothing in the stream decides which types get created: only the requested
/// type and the types of its fields are. A record maps onto the class of the same name (namespaces may differ);
/// members the class doesn't have are ignored; fields the stream doesn't have keep their defaults. Any damage
/// comes out as a <see cref="SerializationException"/>.
/// </summary>
public sealed class NrbfRecordReader
{
    /// <summary>The largest number of elements an array or list may hold.</summary>
    public const int MaxElements = 1 << 20;

    /// <summary>How deep records may nest inside one another.</summary>
    public const int MaxDepth = 64;

    // A record met twice (shared or cyclic references) maps onto the same object.
    private readonly Dictionary<SerializationRecord, object> _mapped = new(ReferenceEqualityComparer.Instance);

    private NrbfRecordReader()
    {
    }

    /// <summary>Reads one record stream (and only that: bytes after its end stay unread).</summary>
    public static T? Read<T>(Stream stream) => (T?)Read(stream, typeof(T));

    /// <summary>Reads a record stream as the given type.</summary>
    public static object? Read(Stream stream, Type type)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var layout = RecordLayout.Of(type);
        try
        {
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            return new NrbfRecordReader().Map(root, layout, 0);
        }
        catch (Exception e) when (e is not (SerializationException or OutOfMemoryException))
        {
            throw new SerializationException("The saved record is damaged: " + e.Message, e);
        }
    }

    /// <summary>Reads a record stream held in memory.</summary>
    public static T? Read<T>(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream(data, writable: false);
        return Read<T>(stream);
    }

    private object? Map(object? raw, RecordLayout layout, int depth)
    {
        if (depth > MaxDepth)
            throw new SerializationException($"Records nest deeper than {MaxDepth} levels.");
        switch (layout.Kind)
        {
            case RecordValueKind.Primitive:
                if (raw == null || raw.GetType() != layout.StorageType)
                    throw Mismatch(layout, raw);
                return layout.ClrType.IsEnum ? Enum.ToObject(layout.ClrType, raw) : raw;
            case RecordValueKind.String:
                return raw switch
                {
                    null => null,
                    string s => s,
                    PrimitiveTypeRecord { Value: string s } => s,
                    _ => throw Mismatch(layout, raw),
                };
        }
        if (raw == null)
            return null;
        if (raw is SerializationRecord seen && _mapped.TryGetValue(seen, out var known))
            return known.GetType() == layout.ClrType ? known : throw Mismatch(layout, raw);
        return layout.Kind switch
        {
            RecordValueKind.Record => MapRecord(raw as ClassRecord ?? throw Mismatch(layout, raw), layout, depth),
            RecordValueKind.List => MapList(raw as ClassRecord ?? throw Mismatch(layout, raw), layout, depth),
            _ => MapArray(raw as ArrayRecord ?? throw Mismatch(layout, raw), layout, depth),
        };
    }

    private object MapRecord(ClassRecord record, RecordLayout layout, int depth)
    {
        // The class name (without its namespace) must match, so that one file is never read as another record.
        if (record.TypeName.Name != layout.ClrType.Name)
            throw Mismatch(layout, record);
        var value = Activator.CreateInstance(layout.ClrType, nonPublic: true)!;
        _mapped[record] = value;
        foreach (var field in layout.Fields)
        {
            if (record.HasMember(field.Name))
                field.Field.SetValue(value, Map(record.GetRawValue(field.Name), field.Layout, depth + 1));
        }
        return value;
    }

    private object MapList(ClassRecord record, RecordLayout layout, int depth)
    {
        if (!record.TypeName.IsConstructedGenericType || record.TypeName.GetGenericTypeDefinition().Name != "List`1"
            || !record.HasMember("_items") || !record.HasMember("_size"))
            throw Mismatch(layout, record);
        var size = record.GetInt32("_size");
        var items = (Array?)Map(record.GetRawValue("_items"), RecordLayout.Of(layout.Element!.ClrType.MakeArrayType()), depth + 1);
        if (size < 0 || size > (items?.Length ?? 0))
            throw new SerializationException($"A saved list claims {size} entries but holds {items?.Length ?? 0}.");
        var list = (System.Collections.IList)Activator.CreateInstance(layout.ClrType, size)!;
        for (var i = 0; i < size; i++)
            list.Add(items!.GetValue(i));
        _mapped[record] = list;
        return list;
    }

    private Array MapArray(ArrayRecord record, RecordLayout layout, int depth)
    {
        if (record.Rank != 1)
            throw Mismatch(layout, record);
        var length = record.Lengths[0];
        if (length > MaxElements)
            throw new SerializationException($"A saved array claims {length} entries, more than the {MaxElements} allowed.");
        var element = layout.Element!;
        if (layout.Kind == RecordValueKind.StringArray)
            return record.GetArray(typeof(string[]));
        if (layout.Kind == RecordValueKind.PrimitiveArray)
        {
            var stored = record.GetArray(element.StorageType.MakeArrayType());
            if (!element.ClrType.IsEnum)
                return stored;
            var converted = Array.CreateInstance(element.ClrType, stored.Length);
            Array.Copy(stored, converted, stored.Length);
            return converted;
        }
        var records = record as SZArrayRecord<SerializationRecord> ?? throw Mismatch(layout, record);
        var raw = records.GetArray();
        var result = Array.CreateInstance(element.ClrType, raw.Length);
        _mapped[record] = result;
        for (var i = 0; i < raw.Length; i++)
            result.SetValue(Map(raw[i], element, depth + 1), i);
        return result;
    }

    private static SerializationException Mismatch(RecordLayout layout, object? raw) =>
        new($"A saved value of kind {Describe(raw)} can't be read as {layout.ClrType}.");

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord r => r.RecordType + " (" + r.TypeName.FullName + ")",
        _ => raw.GetType().Name,
    };
}
