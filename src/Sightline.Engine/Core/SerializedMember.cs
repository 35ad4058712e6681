/*
 * Wraps a FieldInfo or a PropertyInfo behind one Name, Type, Get and Set, so code that reads or
 * writes a value need not care which kind of member it holds.
 */
using System.Reflection;

namespace Sightline.Engine;

/// <summary>One field or property that templates set and Instantiate copies.</summary>
internal sealed class SerializedMember
{
    /// <summary>
    /// One of these two is set, by whichever constructor ran; Get and Set test the field and
    /// otherwise rely on the property.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }
}
