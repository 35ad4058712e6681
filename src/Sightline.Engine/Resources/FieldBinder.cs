/*
 * Converts parsed JSON into typed .NET values and assigns them to an object's members. BindMembers
 * finds each named member through MemberPlan and passes its value to Convert, which deals with
 * null, nullable types, references and assets before ConvertValue chooses by target type.
 * Collections and nested objects call back into Convert or BindMembers, with where growing into a
 * path for messages and depth counting the nesting. Low-level format errors are turned into a
 * TemplateException that names the asset and that path. An instance serves one asset, and its
 * roots are what object references are resolved against.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Sightline.Engine;

/// <summary>
/// Turns JSON values into field values: numbers, bools, strings, enums by name, vectors and colours as arrays,
/// lists and arrays, nested plain objects, {"$ref": path} to objects of the same file and {"$asset": path} to
/// other assets (a bare string also names an asset for fields of asset types).
/// </summary>
internal sealed class FieldBinder
{
    /// <summary>
    /// Used only to name the asset in errors.
    /// </summary>
    private readonly string _asset;
    /// <summary>
    /// Held by reference, not copied, and read only when a $ref is resolved; the objects a path
    /// names must exist by then.
    /// </summary>
    private readonly IReadOnlyList<GameObject> _roots;

    public FieldBinder(string asset, IReadOnlyList<GameObject> roots)
    {
        _asset = asset;
        _roots = roots;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? throw and the
    /// compiler sees that the path ends.
    /// </summary>
    public TemplateException Error(string where, string problem, Exception? inner = null) => new(_asset, where, problem, inner);

    /// <summary>Sets the members named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void BindMembers(object target, JsonElement fields, GameObject? self, string where, int depth = 0)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw Error(where, $"expected an object of field values, found {fields.ValueKind}.");
        // Each nested object adds two to depth, one in Convert and one for its own BindMembers, so
        // plain objects can nest 16 deep inside the first target; a list in between adds one more.
        if (depth > 32)
            throw Error(where, "values nest too deep.");
        // The plan follows the runtime type of the target, not the type it was declared as.
        var plan = MemberPlan.For(target.GetType());
        // Members are set one at a time in JSON order. A failure part way leaves the earlier ones
        // set, so a target whose binding threw is only partly filled.
        foreach (var prop in fields.EnumerateObject())
        {
            var member = plan.Find(prop.Name) ??
                         throw Error(where, $"'{prop.Name}' is not a field or settable property of {target.GetType().Name}.");
            var value = Convert(prop.Value, member.Type, self, $"{where}.{prop.Name}", depth + 1);
            try
            {
                member.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps what a setter throws, so the inner message, when there is one,
                // is the one that tells the template's writer what went wrong.
                throw Error($"{where}.{prop.Name}", $"cannot be set: {(e.InnerException ?? e).Message}", e);
            }
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type; BindMembers, list items and dictionary values all
    /// come through here, so references and assets work at each of those levels.
    /// </summary>
    public object? Convert(JsonElement v, Type type, GameObject? self, string where, int depth)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Only a nullable value type accepts null here; any other value is converted as the
            // type inside, so 5 for an int? is read as an int.
            if (v.ValueKind == JsonValueKind.Null)
                return null;
            type = underlying;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // These two keys are looked for before the target type is considered, and $ref wins if
            // both are present. A dictionary therefore cannot hold an entry with either name.
            if (v.TryGetProperty("$ref", out var refPath))
                return ResolveRef(refPath, type, self, where);
            if (v.TryGetProperty("$asset", out var assetPath))
                return ResolveAsset(assetPath, type, where);
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw Error(where, $"null is not a {type.Name}.");
            return null;
        }
        // The JsonElement getters throw InvalidOperationException for the wrong kind of value and
        // FormatException for a number that does not fit, such as 1.5 read as an int. ConvertValue
        // lets these escape, or throws a bare FormatException itself, and the catch adds the path
        // and the expected type.
        try
        {
            return ConvertValue(v, type, self, where, depth);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            throw Error(where, $"expected {Describe(type)}, found {Show(v)}.", e);
        }
    }

    /// <summary>
    /// Tries types from the most specific to the most general. The order matters: vectors, colours
    /// and engine objects must be caught before the plain-object case at the end, which would
    /// otherwise try to create them and fill in their members.
    /// </summary>
    private object? ConvertValue(JsonElement v, Type type, GameObject? self, string where, int depth)
    {
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException();
        if (type == typeof(bool))
            return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(float)) return Finite(v.GetSingle());
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(short)) return v.GetInt16();
        if (type == typeof(byte)) return v.GetByte();
        if (type == typeof(uint)) return v.GetUInt32();
        if (type == typeof(ulong)) return v.GetUInt64();
        if (type == typeof(ushort)) return v.GetUInt16();
        if (type == typeof(sbyte)) return v.GetSByte();
        if (type == typeof(decimal)) return v.GetDecimal();
        if (type.IsEnum)
            return ConvertEnum(v, type, where);
        if (type == typeof(Vector2))
        {
            var f = Floats(v, 2, 2, where);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(v, 3, 3, where);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(v, 4, 4, where);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            var f = Floats(v, 3, 4, where);
            // Three numbers are Euler angles, four are x, y, z, w. Four are normalized to unit
            // length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
            return f.Length == 3 ? Quat.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color))
            return ConvertColor(v, where);
        if (typeof(Object).IsAssignableFrom(type))
        {
            // A bare string works as the path of an asset. Objects with $ref or $asset were
            // already handled in Convert, so whatever else arrives here is an error.
            if (v.ValueKind == JsonValueKind.String)
                return ResolveAsset(v, type, where);
            throw Error(where, $"a {type.Name} is given as {{\"$ref\": \"path\"}} or {{\"$asset\": \"path\"}}.");
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = Items(v, element, self, where, depth);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        // Matches List<T> itself only; a field declared as an interface such as IList<T> falls
        // through to the final error.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(v, type.GetGenericArguments()[0], self, where, depth))
                list.Add(item);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.Object)
                throw new FormatException();
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            var valueType = type.GetGenericArguments()[1];
            // Assigning through the indexer means that a repeated key keeps its last value instead
            // of throwing.
            foreach (var p in v.EnumerateObject())
                dict[p.Name] = Convert(p.Value, valueType, self, $"{where}.{p.Name}", depth + 1);
            return dict;
        }
        // Needs a concrete type that can be created without arguments: a struct, or a class with a
        // public parameterless constructor.
        if (v.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface &&
            (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // A struct is boxed here, and BindMembers fills that same box, so the values set are
            // still there when it is returned.
            var plain = Activator.CreateInstance(type)!;
            BindMembers(plain, v, self, where, depth + 1);
            return plain;
        }
        throw Error(where, $"{type.Name} values cannot be read from templates.");
    }

    /// <summary>
    /// A number too large for a float, such as 1e39, can be read as infinity without an exception;
    /// this turns it into a format error before it reaches a field.
    /// </summary>
    private static float Finite(float f) => float.IsFinite(f) ? f : throw new FormatException();

    /// <summary>
    /// Shared by arrays and lists. Each item's index goes into its path, so an error in the third
    /// item reads as [2].
    /// </summary>
    private List<object?> Items(JsonElement v, Type element, GameObject? self, string where, int depth)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw new FormatException();
        var items = new List<object?>(v.GetArrayLength());
        var i = 0;
        foreach (var item in v.EnumerateArray())
            items.Add(Convert(item, element, self, $"{where}[{i++}]", depth + 1));
        return items;
    }

    private float[] Floats(JsonElement v, int min, int max, string where)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. Both
        // bounds are inclusive.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Error(where, $"expected an array of {(min == max ? min.ToString() : $"{min} or {max}")} numbers, found {Show(v)}.");
        var result = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw Error(where, $"expected numbers, found {Show(item)}.");
            result[i++] = Finite(item.GetSingle());
        }
        return result;
    }

    private object ConvertEnum(JsonElement v, Type type, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            // Enum.TryParse also accepts digits in a string, so the digit test refuses "3" where a
            // name is expected. It comes second because an empty string fails to parse, which
            // keeps [0] from running past the end. Names joined by commas are combined, as for
            // flags.
            if (Enum.TryParse(type, v.GetString(), ignoreCase: true, out var parsed) && !char.IsDigit(v.GetString()![0]))
                return parsed!;
            throw Error(where, $"'{v.GetString()}' is not one of {string.Join(", ", Enum.GetNames(type))}.");
        }
        // A JSON number is taken as the underlying value. Any other kind makes GetInt64 throw, and
        // Convert reports that a name was expected.
        return Enum.ToObject(type, v.GetInt64());
    }

    private Color ConvertColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (Color.TryParseHtml(s, out var c))
                return c;
            // A name is looked up as a public static property of Color, ignoring case; the type
            // test below leaves out properties that are not colours.
            var named = typeof(Color).GetProperty(s, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.IgnoreCase);
            if (named != null && named.PropertyType == typeof(Color))
                return (Color)named.GetValue(null)!;
            throw Error(where, $"'{s}' is not a colour (use [r, g, b, a], \"#RRGGBB\" or a colour name).");
        }
        var f = Floats(v, 3, 4, where);
        // Alpha defaults to opaque: [1, 0, 0] becomes (1, 0, 0, 1).
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private object? ResolveRef(JsonElement pathValue, Type type, GameObject? self, string where)
    {
        if (pathValue.ValueKind != JsonValueKind.String)
            throw Error(where, "\"$ref\" takes a path string.");
        // A path is followed from self, so values bound without an owning object cannot use $ref.
        if (self == null)
            throw Error(where, "object references are only possible inside templates and scenes.");
        var path = pathValue.GetString()!;
        var target = ObjectPath.Resolve(self, _roots, path) ??
                     throw Error(where, $"no object at path '{path}' from '{self.Name}'.");
        // True for GameObject and for its base types, so a field declared as object or Object
        // receives the game object itself and not one of its components.
        if (type.IsAssignableFrom(typeof(GameObject)))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        // An interface field takes a component that implements it. A missing component is an
        // error, not a null left to fail later.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return target.GetComponent(type) ?? throw Error(where, $"'{target.Name}' (path '{path}') has no {type.Name}.");
        throw Error(where, $"a {type.Name} cannot refer to an object.");
    }

    private object ResolveAsset(JsonElement pathValue, Type type, string where)
    {
        if (pathValue.ValueKind != JsonValueKind.String)
            throw Error(where, "\"$asset\" takes a path string.");
        var path = pathValue.GetString()!;
        object? asset;
        // A load can fail in two ways, by throwing or by returning null; each becomes an error at
        // the place that names the asset, with any exception kept as the inner one.
        try
        {
            asset = Resources.Load(path, type);
        }
        catch (TemplateException e)
        {
            throw Error(where, $"the asset \"{path}\" is broken: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            throw Error(where, e.Message, e);
        }
        return asset ?? throw Error(where, $"there is no {type.Name} asset \"{path}\".");
    }

    private static string Describe(Type type) => type.IsEnum ? $"a {type.Name} name" : $"a {type.Name}";

    private static string Show(JsonElement v)
    {
        // Raw JSON text keeps the quotes, so "5" and 5 look different in a message. Text over 40
        // characters is cut so that a large object does not flood it.
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }
}
