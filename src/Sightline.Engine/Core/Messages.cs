using System.Reflection;

namespace Sightline.Engine;

/// <summary>
/// Calls methods by name on an object's behaviours: animation events, button handlers, scene wiring.
/// A method matches when it has the name and takes no parameter, or one parameter the argument fits.
/// </summary>
public static class Messages
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Calls the method on every live behaviour of <paramref name="target"/>; the number of calls made.</summary>
    public static int Send(GameObject target, string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var calls = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && Invoke(b, methodName, argument))
                calls++;
        }
        return calls;
    }

    /// <summary>Calls the method on one object; false when it has no such method.</summary>
    public static bool Invoke(object target, string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var method = Find(target.GetType(), methodName, argument);
        if (method == null)
            return false;
        var parameters = method.GetParameters();
        try
        {
            method.Invoke(target, parameters.Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Runtime.ReportException(e.InnerException, target as Object);
        }
        return true;
    }

    /// <summary>True when the type has a method of that name that could take the argument.</summary>
    public static bool Has(Type type, string methodName, object? argument = null) => Find(type, methodName, argument) != null;

    private static MethodInfo? Find(Type type, string name, object? argument)
    {
        MethodInfo[] candidates;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out candidates!))
            {
                var list = new List<MethodInfo>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                            list.Add(m);
                    }
                }
                candidates = list.ToArray();
                Cache[(type, name)] = candidates;
            }
        }
        MethodInfo? none = null, one = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
                none ??= m;
            else if (Accepts(ps[0].ParameterType, argument))
                one ??= m;
        }
        return argument != null ? one ?? none : none ?? one;
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(argument);
}
