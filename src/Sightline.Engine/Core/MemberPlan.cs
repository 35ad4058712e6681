/*
 * Builds, once per type, the list of members open to templates and copying, and looks them up by
 * name. For returns the cached plan or runs the constructor, which walks the inheritance chain,
 * filters fields and properties, then fills two name indexes that Find consults. The cache is
 * shared and locked; a plan's contents are not changed after construction.
 */
using System.Reflection;

namespace Sightline.Engine;

/// <summary>
/// The members of a type that templates may set and Instantiate copies: public fields, [SerializeField] fields
/// and public read-write properties, minus [NotSerialized] ones and those of the engine's own base classes.
/// Delegates and events are never copied.
/// </summary>
internal sealed class MemberPlan
{
    private static readonly Dictionary<Type, MemberPlan> Cache = new();
    private readonly Dictionary<string, SerializedMember> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SerializedMember> _byNameIgnoreCase = new(StringComparer.OrdinalIgnoreCase);

    private MemberPlan(Type type)
    {
        var members = new List<SerializedMember>();
        var chain = new List<Type>();
        // The walk stops at the first engine base, so nothing declared there or above is
        // collected.
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base members first
        // DeclaredOnly makes each level report just its own members, which also reaches private
        // [SerializeField] fields of base classes that a lookup on the derived type would omit.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || IsDelegate(f.FieldType) || f.Name.Contains('<'))
                    continue;
                if (f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    members.Add(new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || IsDelegate(p.PropertyType) || p.IsDefined(typeof(NotSerializedAttribute)))
                    continue;
                // Both accessors must be public, so a property with a private setter is left out.
                if (p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                    members.Add(new SerializedMember(p));
            }
        }
        Members = members;
        foreach (var m in members)
        {
            // Members still holds both entries; only the lookup by name prefers the derived one.
            _byName[m.Name] = m; // a derived member hides a base one of the same name
            // Here the first entry wins instead: with Speed in a base and speed in a derived
            // class, Find("SPEED") gives the base's Speed, while Find("speed") matches exactly and
            // gives the derived one.
            _byNameIgnoreCase.TryAdd(m.Name, m);
        }
    }

    public IReadOnlyList<SerializedMember> Members { get; }

    public static MemberPlan For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var plan))
            {
                plan = new MemberPlan(type);
                Cache[type] = plan;
            }
            return plan;
        }
    }

    public SerializedMember? Find(string name) =>
        _byName.TryGetValue(name, out var m) ? m : _byNameIgnoreCase.GetValueOrDefault(name);

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) ||
        t == typeof(ScriptableObject) || t == typeof(ValueType);

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);
}
