/*
 * Copies in two passes that share one map from each source object to its copy. Structure first
 * builds the tree of new objects, transforms and components and fills the map; CopyAll then copies
 * the members, with CopyMembers and CopyValue calling each other for nested values. Instantiate
 * wraps this for a single object, sets the pose and hands the finished copy to the world, while
 * CloneTrees lets several roots share one map.
 */
using System.Collections;
using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// Deep copies of object trees. References that point inside the copied tree are re-pointed to the copy;
/// references to anything else (assets, other objects) are kept. Plain nested objects, arrays and lists are
/// copied; dictionaries and other collections keep the value the new component made for itself.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Plain objects are not entered in the map, so two that refer to each other would recurse
    /// without end. Depth 0 is the component itself; CopyMembers accepts depth 32 and throws at 33.
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// Marks a value that is not to be copied. It is compared by reference and is distinct from
    /// null, because null is a real value that must overwrite what the new component holds.
    /// </summary>
    private static readonly object Skip = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        if (!Object.Alive(original))
            throw new ArgumentException("The object to instantiate is null or destroyed.", nameof(original));
        if (parent != null && parent.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate '{original.Name}' under destroyed '{parent.Name}'.", nameof(parent));
        // Keys compare by identity, so a type with its own Equals cannot make two source objects
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(original, map);
        var world = Runtime.World;
        var t = clone.Transform;
        if (parent != null)
        {
            // The parent comes before the pose, because Position and Rotation are in world space
            // and depend on it. Without worldSpace the copied local pose stays and now counts from
            // the new parent.
            t.LinkParent(parent);
            if (worldSpace && position == null)
            {
                t.Position = original.Transform.Position;
                t.Rotation = original.Transform.Rotation;
            }
        }
        // An explicit position or rotation is applied last and wins, each independently of the
        // other.
        if (position != null)
            t.Position = position.Value;
        if (rotation != null)
            t.Rotation = rotation.Value;
        // The world receives the clone only when members, parent and pose are all set.
        world.PlaceClone(clone, parent);
        return clone;
    }

    /// <summary>The clone's component matching <paramref name="original"/>, a component of the cloned root.</summary>
    public static Component Counterpart(Component original, GameObject clone)
    {
        var index = original.GameObject.Components.IndexOf(original);
        return clone.Components[index];
    }

    /// <summary>Copies the trees (no hooks run, nothing in a scene) into <paramref name="map"/>, then copies the members.</summary>
    public static List<GameObject> CloneTrees(IReadOnlyList<GameObject> roots, Dictionary<object, object> map)
    {
        var result = new List<GameObject>(roots.Count);
        var pairs = new List<(Component From, Component To)>();
        foreach (var root in roots)
            result.Add(Structure(root, null, map, pairs));
        // Waits until each root has its structure. If a member of the first root points at a
        // component in the second, copying it earlier would find no map entry and keep the
        // reference to the source.
        CopyAll(pairs, map);
        return result;
    }

    public static GameObject CloneTree(GameObject root, Dictionary<object, object> map) =>
        CloneTrees(new[] { root }, map)[0];

    private static GameObject Structure(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name, scene: null);
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        var st = source.Transform;
        var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        if (parent != null)
            ct.LinkParent(parent);
        // Object and transform are entered separately, since a member may hold either one.
        map[source] = copy;
        map[st] = ct;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var cc = ComponentFactory.Create(c.GetType());
            copy.AttachComponent(cc);
            // Behaviours start out enabled, so only the disabled state has to be carried over.
            if (c is Behaviour b && !b.Enabled)
                ((Behaviour)cc).Enabled = false;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in st.ChildList)
        {
            if (!child.IsDestroyed)
                Structure(child.GameObject, ct, map, pairs);
        }
        return copy;
    }

    private static void CopyAll(List<(Component From, Component To)> pairs, Dictionary<object, object> map)
    {
        foreach (var (from, to) in pairs)
            CopyMembers(from, to, map, 0);
    }

    private static void CopyMembers(object from, object to, Dictionary<object, object> map, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Copying {from.GetType().Name}: plain objects nest deeper than {MaxDepth} (a cycle?).");
        foreach (var member in MemberPlan.For(from.GetType()).Members)
        {
            var value = CopyValue(member.Get(from), member.Type, map, depth);
            // A skipped member is left alone, which keeps the value its constructor gave it.
            if (!ReferenceEquals(value, Skip))
                member.Set(to, value);
        }
    }

    public static object? CopyValue(object? value, Type declared, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            // Object here is the engine's base class, not System.Object. A map miss means the
            // target lies outside the copied trees, so the reference itself is kept.
            case Object o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (type.IsArray)
        {
            var source = (Array)value;
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, source.Length);
            for (var i = 0; i < source.Length; i++)
            {
                var v = CopyValue(source.GetValue(i), element, map, depth + 1);
                // Skip must not leak into the copy; null takes its place so later items keep their
                // index. Value-type items have returned earlier and never reach this as Skip.
                copy.SetValue(ReferenceEquals(v, Skip) ? null : v, i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                var v = CopyValue(item, element, map, depth + 1);
                copy.Add(ReferenceEquals(v, Skip) ? null : v);
            }
            return copy;
        }
        // Strings, arrays and lists are enumerable too, so they have to be handled above this
        // test. Types without a public parameterless constructor are skipped because
        // CreateInstance could not make them.
        if (value is IEnumerable || typeof(Delegate).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
            return Skip;
        var plain = Activator.CreateInstance(type)!;
        CopyMembers(value, plain, map, depth + 1);
        return plain;
    }
}
