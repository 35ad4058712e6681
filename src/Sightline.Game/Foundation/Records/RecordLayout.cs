using System.Reflection;

namespace Sightline.Game.Foundation.Records;

/// <summary>
/// What a saved record looks like: the shape of one CLR type as the record stream stores it. Record classes are
/// plain classes (or structs) whose public instance fields are primitives, enums, strings, other records, or
/// one-dimensional arrays and lists of primitives, strings and records. Layouts are built once per type and cached.
/// </summary>
public sealed class RecordLayout
{
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly Dictionary<Type, RecordLayout> Cache = new();

    private static readonly Dictionary<Type, NrbfPrimitive> Primitives = new()
    {
        [typeof(bool)] = NrbfPrimitive.Boolean,
        [typeof(byte)] = NrbfPrimitive.Byte,
        [typeof(sbyte)] = NrbfPrimitive.SByte,
        [typeof(short)] = NrbfPrimitive.Int16,
        [typeof(ushort)] = NrbfPrimitive.UInt16,
        [typeof(int)] = NrbfPrimitive.Int32,
        [typeof(uint)] = NrbfPrimitive.UInt32,
        [typeof(long)] = NrbfPrimitive.Int64,
        [typeof(ulong)] = NrbfPrimitive.UInt64,
        [typeof(float)] = NrbfPrimitive.Single,
        [typeof(double)] = NrbfPrimitive.Double,
    };

    private RecordField[] _fields = [];

    private RecordLayout(Type clrType, RecordValueKind kind, RecordLayout? element = null)
    {
        ClrType = clrType;
        Kind = kind;
        Element = element;
    }

    public Type ClrType { get; }
    public RecordValueKind Kind { get; }

    /// <summary>The element layout of an array or a list.</summary>
    public RecordLayout? Element { get; }

    /// <summary>The saved fields of a record, in declaration order.</summary>
    public IReadOnlyList<RecordField> Fields => _fields;

    /// <summary>The CLR type primitive values are stored as (an enum's underlying type).</summary>
    public Type StorageType => ClrType.IsEnum ? Enum.GetUnderlyingType(ClrType) : ClrType;

    internal NrbfPrimitive Primitive { get; private set; }

    /// <summary>The type name written into the stream for records and lists.</summary>
    internal string TypeName { get; private set; } = "";

    /// <summary>The library (assembly) name written for records.</summary>
    internal string LibraryName { get; private set; } = "";

    /// <summary>The layout of a type, built on first use. Throws NotSupportedException for types a record can't hold.</summary>
    public static RecordLayout Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known))
                return known;
            // Types met while building stay pending until the whole graph is known to be valid.
            var pending = new Dictionary<Type, RecordLayout>();
            var layout = Build(type, pending);
            foreach (var (t, l) in pending)
                Cache[t] = l;
            return layout;
        }
    }

    private static RecordLayout Build(Type type, Dictionary<Type, RecordLayout> pending)
    {
        if (Cache.TryGetValue(type, out var known) || pending.TryGetValue(type, out known))
            return known;

        RecordLayout layout;
        var primitiveType = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        if (Primitives.TryGetValue(primitiveType, out var primitive))
        {
            layout = new RecordLayout(type, RecordValueKind.Primitive) { Primitive = primitive };
        }
        else if (type == typeof(string))
        {
            layout = new RecordLayout(type, RecordValueKind.String);
        }
        else if (type.IsArray)
        {
            if (!type.IsSZArray)
                throw new NotSupportedException($"{type} can't be saved: only one-dimensional arrays are.");
            var element = Build(type.GetElementType()!, pending);
            layout = new RecordLayout(type, ArrayKind(type, element), element) { Primitive = element.Primitive };
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = Build(type.GetGenericArguments()[0], pending);
            ArrayKind(type, element);
            layout = new RecordLayout(type, RecordValueKind.List, element)
            {
                Primitive = element.Primitive,
                TypeName = "System.Collections.Generic.List`1[[" + QualifiedName(element) + "]]",
            };
        }
        else
        {
            CheckRecordType(type);
            layout = new RecordLayout(type, RecordValueKind.Record)
            {
                TypeName = type.FullName!,
                LibraryName = type.Assembly.FullName!,
            };
            // Registered before its fields so that a record may hold records of its own type.
            pending[type] = layout;
            layout._fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .Select(f => new RecordField(f, Build(f.FieldType, pending)))
                .ToArray();
            var duplicate = layout._fields.GroupBy(f => f.Name).FirstOrDefault(g => g.Count() > 1);
            if (duplicate != null)
                throw new NotSupportedException($"{type} can't be saved: two fields are named '{duplicate.Key}'.");
            return layout;
        }
        pending[type] = layout;
        return layout;
    }

    private static RecordValueKind ArrayKind(Type type, RecordLayout element) => element.Kind switch
    {
        RecordValueKind.Primitive => RecordValueKind.PrimitiveArray,
        RecordValueKind.String => RecordValueKind.StringArray,
        RecordValueKind.Record => RecordValueKind.RecordArray,
        _ => throw new NotSupportedException($"{type} can't be saved: arrays and lists must hold primitives, strings or records."),
    };

    private static void CheckRecordType(Type type)
    {
        if (type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef || type.IsGenericType
            || type.Assembly == typeof(object).Assembly || type.IsSubclassOf(typeof(Delegate)))
            throw new NotSupportedException($"{type} can't be saved as a record.");
        if (type.IsClass && type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) == null)
            throw new NotSupportedException($"{type} can't be saved as a record: it has no parameterless constructor.");
    }

    private static string QualifiedName(RecordLayout element) => element.Kind == RecordValueKind.Record
        ? element.TypeName + ", " + element.LibraryName
        : element.StorageType.FullName + ", " + CoreLibrary;
}
