/*
 * Turns an object graph into one record stream by working through a queue. Write checks the root
 * and makes a writer for that one stream; WriteAll then gives the root its id, writes the header,
 * writes queued objects until none are left and closes with the end mark. While an object is
 * written, its primitives and strings go in place, but a record, list or array it holds becomes an
 * id from Reference, which queues that object when first met. The id, library and class tables are
 * shared by the whole run, so a writer can't serve a second stream.
 */
using System.Collections;
using System.Text;

namespace Sightline.Game.Foundation.Records;

/// <summary>
/// Writes a record graph in the binary record format of .NET's BinaryFormatter (MS-NRBF): the root first, then
/// every referenced record, array and list breadth first, strings inline. Shared references are written once and
/// referred to by id, so cycles are fine. Only what <see cref="RecordLayout"/> accepts can be written.
/// </summary>
public sealed class NrbfRecordWriter
{
    private readonly BinaryWriter _out;
    /// <summary>
    /// Compares by identity, so two distinct objects stay two records even when their Equals says
    /// they are equal.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Queueing instead of recursing keeps a long chain of records from using up the call stack.
    /// </summary>
    private readonly Queue<(object Value, RecordLayout Layout, int Id)> _pending = new();
    private readonly Dictionary<string, int> _libraries = new();
    /// <summary>
    /// Maps a layout to the id of the first object written with it, whose record holds the member
    /// list that later objects point to.
    /// </summary>
    private readonly Dictionary<RecordLayout, int> _metadata = new();
    private int _nextId; // ids count from 1, so the root, allocated first, is 1

    private NrbfRecordWriter(Stream stream)
    {
        // The stream stays the caller's: it is left open, and WriteAll flushes at the end instead
        // of disposing the writer.
        _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Writes root and everything it refers to.</summary>
    public static void Write(Stream stream, object root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        var layout = RecordLayout.Of(root.GetType());
        if (layout.Kind is RecordValueKind.Primitive or RecordValueKind.String)
            throw new NotSupportedException($"A saved file holds a record, a list or an array, not a lone {layout.ClrType}.");
        var writer = new NrbfRecordWriter(stream);
        writer.WriteAll(root, layout);
    }

    /// <summary>The bytes of root's record stream.</summary>
    public static byte[] ToBytes(object root)
    {
        using var buffer = new MemoryStream();
        Write(buffer, root);
        return buffer.ToArray();
    }

    private void WriteAll(object root, RecordLayout layout)
    {
        var rootId = Reference(root, layout);
        _out.Write((byte)NrbfRecordKind.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version
        while (_pending.Count > 0)
        {
            // Writing a value may queue more, so the loop ends once every reachable object is
            // written. A reference may therefore name an id whose record comes later in the
            // stream.
            var (value, valueLayout, id) = _pending.Dequeue();
            WriteTopLevel(value, valueLayout, id);
        }
        _out.Write((byte)NrbfRecordKind.MessageEnd);
        _out.Flush();
    }

    private void WriteTopLevel(object value, RecordLayout layout, int id)
    {
        switch (layout.Kind)
        {
            case RecordValueKind.Record:
                WriteClass(value, layout, id);
                break;
            case RecordValueKind.List:
                WriteList((IList)value, layout, id);
                break;
            case RecordValueKind.PrimitiveArray:
                WritePrimitiveArray((Array)value, layout, id);
                break;
            case RecordValueKind.StringArray:
                WriteStringArray((Array)value, id);
                break;
            case RecordValueKind.RecordArray:
                WriteRecordArray((Array)value, layout, id);
                break;
            default:
                throw new InvalidOperationException($"{layout.Kind} values are written inline, never on their own.");
        }
    }

    /// <summary>
    /// Writes a class record that points back at the member list written for the first object of this layout;
    /// false when this is the first, which must write the list itself.
    /// </summary>
    private bool TryWriteKnownClass(RecordLayout layout, int id)
    {
        // For a list of two records of class P, the list takes id 1, the library 2, the items
        // array 3 and the records 4 and 5. Record 4 writes the full member list; record 5 writes
        // just the kind byte, 5 and 4, then its values.
        if (!_metadata.TryGetValue(layout, out var metadataId))
            return false;
        _out.Write((byte)NrbfRecordKind.ClassWithId);
        _out.Write(id);
        _out.Write(metadataId);
        return true;
    }

    private void WriteClass(object value, RecordLayout layout, int id)
    {
        if (!TryWriteKnownClass(layout, id))
        {
            // Library may emit a record of its own, so the libraries of the class and its members
            // come before the kind byte. Called later, it would put that record inside this one,
            // and WriteAdditionalInfo would find no entry in _libraries.
            var libraryId = Library(layout);
            foreach (var field in layout.Fields)
                LibraryOfMember(field.Layout);
            _out.Write((byte)NrbfRecordKind.ClassWithMembersAndTypes);
            WriteClassInfo(id, layout.TypeName, layout.Fields.Select(f => f.Name).ToArray());
            // The format wants all the type bytes first, then all the additional info, so these
            // two loops can't be merged.
            foreach (var field in layout.Fields)
                _out.Write((byte)MemberType(field.Layout));
            foreach (var field in layout.Fields)
                WriteAdditionalInfo(field.Layout);
            _out.Write(libraryId);
            _metadata[layout] = id;
        }
        // Runs after either kind of class record. Values carry no names, so they must follow the
        // field order of the member list.
        foreach (var field in layout.Fields)
            WriteMember(field.Field.GetValue(value), field.Layout);
    }

    private void WriteList(IList list, RecordLayout layout, int id)
    {
        var element = layout.Element!;
        if (!TryWriteKnownClass(layout, id))
        {
            var itemsLayout = RecordLayout.Of(element.ClrType.MakeArrayType());
            // The items of a list of records are a record array, whose element library has to be
            // declared before this record starts.
            LibraryOfMember(itemsLayout);
            _out.Write((byte)NrbfRecordKind.SystemClassWithMembersAndTypes);
            WriteClassInfo(id, layout.TypeName, ["_items", "_size", "_version"]);
            _out.Write((byte)MemberType(itemsLayout));
            _out.Write((byte)NrbfMemberType.Primitive);
            _out.Write((byte)NrbfMemberType.Primitive);
            WriteAdditionalInfo(itemsLayout);
            _out.Write((byte)NrbfPrimitive.Int32);
            _out.Write((byte)NrbfPrimitive.Int32);
            _metadata[layout] = id;
        }
        // Copies exactly Count entries, so spare capacity is not saved: a list of 3 with room for
        // 8 gives 3 items and a _size of 3. The copy is a new object, so it gets its own id and is
        // queued like any other array.
        var items = Array.CreateInstance(element.ClrType, list.Count);
        list.CopyTo(items, 0);
        WriteMember(items, RecordLayout.Of(items.GetType()));
        _out.Write(list.Count);
        _out.Write(0); // version
    }

    private void WritePrimitiveArray(Array array, RecordLayout layout, int id)
    {
        _out.Write((byte)NrbfRecordKind.ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(array.Length);
        // The element type is given once and the values follow without marks: an int array of 3
        // takes 1 + 4 + 4 + 1 + 12 = 22 bytes.
        _out.Write((byte)layout.Primitive);
        foreach (var item in array)
            WritePrimitive(item, layout.Element!);
    }

    private void WriteStringArray(Array array, int id)
    {
        _out.Write((byte)NrbfRecordKind.ArraySingleString);
        _out.Write(id);
        _out.Write(array.Length);
        foreach (var item in array)
            WriteString((string?)item);
    }

    private void WriteRecordArray(Array array, RecordLayout layout, int id)
    {
        var element = layout.Element!;
        // Fetched before the kind byte because a library seen for the first time is written at
        // once.
        var libraryId = Library(element);
        _out.Write((byte)NrbfRecordKind.BinaryArray);
        _out.Write(id);
        _out.Write((byte)0); // single-dimensional, zero-based
        _out.Write(1); // rank
        _out.Write(array.Length);
        _out.Write((byte)NrbfMemberType.Class);
        _out.Write(element.TypeName);
        _out.Write(libraryId);
        // Each slot holds a reference or a null record; the elements themselves are written later
        // from the queue.
        foreach (var item in array)
            WriteMember(item, element);
    }

    private void WriteClassInfo(int id, string name, string[] members)
    {
        _out.Write(id);
        _out.Write(name);
        _out.Write(members.Length);
        foreach (var member in members)
            _out.Write(member);
    }

    /// <summary>
    /// A list counts as a system class because its type is named without a library; records and
    /// record arrays share Class, which needs one.
    /// </summary>
    private static NrbfMemberType MemberType(RecordLayout layout) => layout.Kind switch
    {
        RecordValueKind.Primitive => NrbfMemberType.Primitive,
        RecordValueKind.String => NrbfMemberType.String,
        RecordValueKind.PrimitiveArray => NrbfMemberType.PrimitiveArray,
        RecordValueKind.StringArray => NrbfMemberType.StringArray,
        RecordValueKind.List => NrbfMemberType.SystemClass,
        _ => NrbfMemberType.Class,
    };

    private void WriteAdditionalInfo(RecordLayout layout)
    {
        // Must agree with MemberType, since a reader knows from the type byte what to expect here.
        // Strings and string arrays need nothing more and so have no case.
        switch (layout.Kind)
        {
            case RecordValueKind.Primitive:
            case RecordValueKind.PrimitiveArray:
                _out.Write((byte)layout.Primitive);
                break;
            case RecordValueKind.List:
                _out.Write(layout.TypeName);
                break;
            case RecordValueKind.Record:
                _out.Write(layout.TypeName);
                _out.Write(_libraries[layout.LibraryName]);
                break;
            case RecordValueKind.RecordArray:
                // The type name is that of the array, but the library is looked up by its element.
                _out.Write(layout.Element!.TypeName + "[]");
                _out.Write(_libraries[layout.Element.LibraryName]);
                break;
        }
    }

    // A class type reference names its library, which must have been declared before.
    private void LibraryOfMember(RecordLayout layout)
    {
        if (layout.Kind == RecordValueKind.Record)
            Library(layout);
        else if (layout.Kind == RecordValueKind.RecordArray)
            Library(layout.Element!);
    }

    private int Library(RecordLayout record)
    {
        if (_libraries.TryGetValue(record.LibraryName, out var id))
            return id;
        // Libraries draw on the same counter as objects and strings, so no two of them share an
        // id.
        id = ++_nextId;
        _out.Write((byte)NrbfRecordKind.BinaryLibrary);
        _out.Write(id);
        _out.Write(record.LibraryName);
        _libraries[record.LibraryName] = id;
        return id;
    }

    private void WriteMember(object? value, RecordLayout layout)
    {
        switch (layout.Kind)
        {
            case RecordValueKind.Primitive:
                WritePrimitive(value!, layout);
                return;
            case RecordValueKind.String:
                WriteString((string?)value);
                return;
        }
        if (value == null)
        {
            _out.Write((byte)NrbfRecordKind.ObjectNull);
            return;
        }
        // The member list comes from the declared type's layout, so an object of a subclass would
        // lose its extra fields. The check comes after the null test, and when it throws, records
        // written earlier are already in the stream.
        if (value.GetType() != layout.ClrType)
            throw new NotSupportedException(
                $"A {value.GetType()} sits in a field of type {layout.ClrType}: saved fields must hold exactly their declared type.");
        _out.Write((byte)NrbfRecordKind.MemberReference);
        _out.Write(Reference(value, layout));
    }

    private int Reference(object value, RecordLayout layout)
    {
        if (_ids.TryGetValue(value, out var id))
            return id;
        id = ++_nextId;
        // The id is stored as the object is queued, not when it is written, so a second reference
        // or a cycle back finds it and queues nothing. For a root with a text and two fields
        // holding the same record from the root's library, the root is 1, the library 2, the text
        // 3, and both fields refer to 4.
        _ids[value] = id;
        _pending.Enqueue((value, layout, id));
        return id;
    }

    private void WriteString(string? value)
    {
        if (value == null)
        {
            _out.Write((byte)NrbfRecordKind.ObjectNull);
            return;
        }
        _out.Write((byte)NrbfRecordKind.BinaryObjectString);
        // A string takes a new id each time and is not entered in _ids, so a text used twice is
        // written twice. A null text uses up no id.
        _out.Write(++_nextId);
        _out.Write(value);
    }

    private void WritePrimitive(object value, RecordLayout layout)
    {
        // A boxed enum matches none of the number cases below, so it is first turned into its
        // storage type; one stored as a byte is written as one byte.
        if (layout.ClrType.IsEnum)
            value = Convert.ChangeType(value, layout.StorageType);
        switch (value)
        {
            // The type of v picks the Write overload and with it the width: 1 byte for a bool, 4
            // for an int, 8 for a double.
            case bool v: _out.Write(v); break;
            case byte v: _out.Write(v); break;
            case sbyte v: _out.Write(v); break;
            case short v: _out.Write(v); break;
            case ushort v: _out.Write(v); break;
            case int v: _out.Write(v); break;
            case uint v: _out.Write(v); break;
            case long v: _out.Write(v); break;
            case ulong v: _out.Write(v); break;
            case float v: _out.Write(v); break;
            case double v: _out.Write(v); break;
            default: throw new NotSupportedException($"{value.GetType()} is not a saved primitive.");
        }
    }
}
