using System.Globalization;
using System.Reflection;

namespace Sightline.Engine.UI;

/// <summary>
/// A handler written in a template: a method name, looked up on the behaviours of the widget's object and then
/// of each parent in turn (so a button calls a method of the view it sits in), with an optional fixed argument.
/// </summary>
public sealed class PersistentCall
{
    private Behaviour? _target;
    private MethodInfo? _resolved;
    private bool _warned;

    private string _method = "";

    public PersistentCall()
    {
    }

    public PersistentCall(string method, string? argument = null)
    {
        Method = method;
        Argument = argument;
    }

    /// <summary>The method's name; templates write it as "method".</summary>
    public string Method
    {
        get => _method;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
                throw new ArgumentException("A handler needs a method name.", nameof(value));
            _method = value;
            _target = null;
        }
    }

    /// <summary>The fixed argument as text ("2", "true"), converted to the method's parameter; null to pass the event's value, if any.</summary>
    public string? Argument { get; set; }

    /// <summary>Calls the method; <paramref name="eventValue"/> goes to a one-parameter method when there is no fixed argument.</summary>
    internal void Invoke(Component owner, object? eventValue, Type? eventType)
    {
        if (_target == null || _target.IsDestroyed || _resolved == null)
        {
            if (!Resolve(owner, eventType))
            {
                if (!_warned)
                {
                    _warned = true;
                    Debug.LogWarning($"[UI] No method '{Method}' for '{owner.Name}' on it or its parents.", owner);
                }
                return;
            }
        }
        var parameters = _resolved!.GetParameters();
        object?[]? args = null;
        if (parameters.Length == 1)
            args = new[] { Argument != null ? Convert(Argument, parameters[0].ParameterType) : eventValue };
        try
        {
            _resolved.Invoke(_target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null && e.InnerException is not GameCodeException)
        {
            Runtime.ReportException(e.InnerException, _target);
        }
    }

    private bool Resolve(Component owner, Type? eventType)
    {
        _target = null;
        _resolved = null;
        for (var t = owner.Transform; t != null; t = t.Parent)
        {
            foreach (var b in t.GameObject.GetComponents<Behaviour>())
            {
                var m = Find(b.GetType(), eventType);
                if (m != null)
                {
                    _target = b;
                    _resolved = m;
                    return true;
                }
            }
        }
        return false;
    }

    private MethodInfo? Find(Type type, Type? eventType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? fallback = null;
        for (var ty = type; ty != null && ty != typeof(Behaviour); ty = ty.BaseType)
        {
            foreach (var m in ty.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != Method || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                    continue;
                var ps = m.GetParameters();
                if (Argument != null)
                {
                    if (ps.Length == 1 && CanConvert(Argument, ps[0].ParameterType))
                        return m;
                }
                else if (eventType != null && ps.Length == 1 && ps[0].ParameterType == eventType)
                {
                    return m;
                }
                if (ps.Length == 0)
                    fallback ??= m;
            }
        }
        return fallback;
    }

    private static bool CanConvert(object value, Type type) => Convert(value, type) != null || type.IsInstanceOfType(value);

    private static object? Convert(object value, Type type)
    {
        if (type.IsInstanceOfType(value))
            return value;
        if (type.IsEnum && value is string name)
            return Enum.TryParse(type, name, true, out var e) ? e : null;
        try
        {
            return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return null;
        }
    }
}
