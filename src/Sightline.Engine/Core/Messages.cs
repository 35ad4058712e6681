using System.Reflection;

namespace Sightline.Engine;

/// <summary>
/// Calls methods by name on an object's behaviours: animation events, button handlers, scene wiring.
/// A method matches when it has the name and takes no parameter, or one parameter the argument fits.
/// </summary>
public static class Messages
{
    // PERF: the candidates of a type and name are looked up once, with their parameter type and a delegate bound
    // to the method, so a call in play (animation events every few frames, trigger contacts) goes through no
    // reflection at all.
    private static readonly Dictionary<(Type, string), Candidate[]> Cache = new();

    [ThreadStatic] private static object?[]? t_oneArgument;

    /// <summary>A method that may take the call; <see cref="Call"/> is null where no delegate fits (a method that
    /// returns a value, a by-reference parameter), and that one is called by reflection.</summary>
    private readonly record struct Candidate(MethodInfo Method, Type? Parameter, Action<object, object?>? Call);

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
        if (candidate.Call != null)
        {
            try
            {
                candidate.Call(target, argument);
            }
            catch (Exception e)
            {
                Runtime.ReportException(e, target as Object);
            }
            return true;
        }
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
                        {
                            var parameter = ps.Length == 0 ? null : ps[0].ParameterType;
                            list.Add(new Candidate(m, parameter, BindCall(m, parameter)));
                        }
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

    /// <summary>A delegate that calls the instance method m on a target with the argument, or null where none fits.</summary>
    private static Action<object, object?>? BindCall(MethodInfo m, Type? parameter)
    {
        if (m.IsStatic || m.ReturnType != typeof(void) || m.DeclaringType is not { IsValueType: false } owner
            || owner.ContainsGenericParameters || parameter is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true })
            return null;
        var binder = parameter == null
            ? BindNoArgument.MakeGenericMethod(owner)
            : BindOneArgument.MakeGenericMethod(owner, parameter);
        try
        {
            return (Action<object, object?>)binder.Invoke(null, [m])!;
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException)
        {
            return null;
        }
    }

    private static readonly MethodInfo BindNoArgument = typeof(Messages).GetMethod(nameof(Bind0), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo BindOneArgument = typeof(Messages).GetMethod(nameof(Bind1), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<object, object?> Bind0<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) => call((T)target);
    }

    private static Action<object, object?> Bind1<T, TArgument>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArgument>>();
        return (target, argument) => call((T)target, (TArgument)argument!);
    }

    private static bool Accepts(Type parameter, object? argument) =>
        argument == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsInstanceOfType(argument);
}
