using System.Reflection;

namespace Sightline.Engine;

/// <summary>
/// Calls methods by name on an object's behaviours: animation events, button handlers, scene wiring.
/// A method matches when it has the name and takes no parameter, or one parameter the argument fits.
/// </summary>
public static class Messages
{
    // PERF: the candidates of a type and name are looked up once, with their parameter type, so a call in play
    // (animation events every few frames) asks reflection for nothing but the call itself.
    private static readonly Dictionary<(Type, string), Candidate[]> Cache = new();

    [ThreadStatic] private static object?[]? t_oneArgument;

    private readonly record struct Candidate(MethodInfo Method, Type? Parameter);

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
        var found = Find(target.GetType(), methodName, argument);
        if (found is not { } candidate)
            return false;
        object?[]? arguments = null;
        if (candidate.Parameter != null)
        {
            arguments = t_oneArgument ??= new object?[1];
            arguments[0] = argument;
        }
        try
        {
            candidate.Method.Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Runtime.ReportException(e.InnerException, target as Object);
        }
        finally
        {
            if (arguments != null)
                arguments[0] = null;
        }
        return true;
    }

    /// <summary>True when the type has a method of that name that could take the argument.</summary>
    public static bool Has(Type type, string methodName, object? argument = null) => Find(type, methodName, argument) != null;

    private static Candidate? Find(Type type, string name, object? argument)
    {
        Candidate[] candidates;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out candidates!))
            {
                var list = new List<Candidate>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        var ps = m.GetParameters();
                        if (m.Name == name && ps.Length <= 1 && !m.ContainsGenericParameters)
                            list.Add(new Candidate(m, ps.Length == 0 ? null : ps[0].ParameterType));
                    }
                }
                candidates = list.ToArray();
                Cache[(type, name)] = candidates;
            }
        }
        Candidate? none = null, one = null;
        foreach (var c in candidates)
        {
            if (c.Parameter == null)
                none ??= c;
            else if (Accepts(c.Parameter, argument))
                one ??= c;
        }
        return argument != null ? one ?? none : none ?? one;
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(argument);
}
