using System.Globalization;

namespace Sightline.Game.Contexts;

/// <summary>
/// The value of a leaf of the data tree and the result of a read: empty, an int, a float, a text (possibly absent)
/// or a reference to any other object (a node, a bool, a sprite ...).
/// </summary>
/// <remarks>PERF: a struct with the numbers unboxed, so reads and writes of numbers allocate nothing.</remarks>
public readonly struct ContextVariant : IEquatable<ContextVariant>
{
    private readonly object? _ref;
    private readonly int _int;
    private readonly float _float;

    public static readonly ContextVariant Empty = default;

    public ContextVariantKind Kind { get; }

    private ContextVariant(ContextVariantKind kind, int i, float f, object? r)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _ref = r;
    }

    public static ContextVariant FromInt(int value) => new(ContextVariantKind.Int, value, 0, null);
    public static ContextVariant FromFloat(float value) => new(ContextVariantKind.Float, 0, value, null);
    public static ContextVariant FromString(string? value) => new(ContextVariantKind.String, 0, 0, value);

    /// <summary>Wraps any object: null is empty, boxed ints, floats and texts keep their kind.</summary>
    public static ContextVariant FromObject(object? value) => value switch
    {
        null => Empty,
        ContextVariant v => v,
        int i => FromInt(i),
        float f => FromFloat(f),
        string s => FromString(s),
        _ => new(ContextVariantKind.Object, 0, 0, value),
    };

    public static implicit operator ContextVariant(int value) => FromInt(value);
    public static implicit operator ContextVariant(float value) => FromFloat(value);
    public static implicit operator ContextVariant(string? value) => FromString(value);
    public static implicit operator ContextVariant(bool value) => new(ContextVariantKind.Object, 0, 0, value);

    public bool IsEmpty => Kind == ContextVariantKind.Empty;
    public bool IsInt => Kind == ContextVariantKind.Int;
    public bool IsFloat => Kind == ContextVariantKind.Float;
    public bool IsString => Kind == ContextVariantKind.String;
    public bool IsObject => Kind == ContextVariantKind.Object;

    /// <summary>The int held, 0 for any other kind.</summary>
    public int AsInt => _int;

    /// <summary>The float held, 0 for any other kind.</summary>
    public float AsFloat => _float;

    /// <summary>The text held, null for any other kind.</summary>
    public string? AsString => Kind == ContextVariantKind.String ? (string?)_ref : null;

    /// <summary>The object referenced (only for the object kind).</summary>
    public object? AsObject => Kind == ContextVariantKind.Object ? _ref : null;

    /// <summary>The value as a plain object; numbers are boxed.</summary>
    public object? ToObject() => Kind switch
    {
        ContextVariantKind.Int => _int,
        ContextVariantKind.Float => _float,
        ContextVariantKind.String or ContextVariantKind.Object => _ref,
        _ => null,
    };

    /// <summary>
    /// Same reference, or both present and equal by value (ints and floats by number, texts by text, objects by
    /// their own equality). Kinds must match: the int 1 and the float 1 differ.
    /// </summary>
    public bool Equals(ContextVariant other)
    {
        if (Kind != other.Kind)
            return false;
        return Kind switch
        {
            ContextVariantKind.Empty => true,
            ContextVariantKind.Int => _int == other._int,
            ContextVariantKind.Float => _float.Equals(other._float),
            ContextVariantKind.String => string.Equals((string?)_ref, (string?)other._ref, StringComparison.Ordinal),
            _ => ReferenceEquals(_ref, other._ref) || (_ref != null && _ref.Equals(other._ref)),
        };
    }

    public override bool Equals(object? obj) => obj is ContextVariant v && Equals(v);

    public override int GetHashCode() => Kind switch
    {
        ContextVariantKind.Int => _int,
        ContextVariantKind.Float => _float.GetHashCode(),
        ContextVariantKind.Empty => 0,
        _ => _ref?.GetHashCode() ?? 0,
    };

    public static bool operator ==(ContextVariant a, ContextVariant b) => a.Equals(b);
    public static bool operator !=(ContextVariant a, ContextVariant b) => !a.Equals(b);

    /// <summary>The text form: ints in decimal, floats in general form, texts as they are, empty as "".</summary>
    public override string ToString() => Kind switch
    {
        ContextVariantKind.Int => FormatInt(_int),
        ContextVariantKind.Float => FormatFloat(_float),
        ContextVariantKind.String => (string?)_ref ?? "",
        ContextVariantKind.Object => _ref?.ToString() ?? "",
        _ => "",
    };

    /// <summary>Decimal text of an int, whatever the machine's regional settings.</summary>
    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>General numeric text of a float with up to 7 significant digits ("1", "0.5", "25.00001").</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Parses a decimal number with "." as the decimal point.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// A decimal number read as an int, truncated toward zero ("2.9" gives 2). Whole numbers are read exactly first,
    /// so large ints do not lose digits through the float.
    /// </summary>
    public static bool TryParseInt(ReadOnlySpan<char> text, out int value)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return true;
        if (TryParseFloat(text, out var f))
        {
            value = (int)f;
            return true;
        }
        value = 0;
        return false;
    }
}
