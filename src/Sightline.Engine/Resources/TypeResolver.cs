using System.Reflection;

namespace Sightline.Engine;

/// <summary>Finds a type by its full or short name across the loaded assemblies; found names are cached.</summary>
public static class TypeResolver
{
    private static readonly Dictionary<(string, Type), Type> Cache = new();

    /// <summary>
    /// The type deriving from <paramref name="baseType"/> (any type when null) with that full or short name, or
    /// null (also for an empty name or one that is no type name at all); throws AmbiguousMatchException when a
    /// short name fits several such types.
    /// </summary>
    public static Type? Resolve(string name, Type? baseType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
            return null;
        baseType ??= typeof(object);
        lock (Cache)
        {
            if (Cache.TryGetValue((name, baseType), out var cached))
                return cached;
        }
        Type? found = null;
        var shortMatches = new List<Type>();
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // Game and engine types first; the framework's thousands of types are searched last.
        foreach (var pass in new[] { false, true })
        {
            foreach (var asm in assemblies)
            {
                if (IsFramework(asm) != pass || asm.IsDynamic)
                    continue;
                var byFull = FullName(asm, name);
                if (byFull != null && baseType.IsAssignableFrom(byFull))
                {
                    found = byFull;
                    break;
                }
                foreach (var t in SafeTypes(asm))
                {
                    if (t.Name == name && !t.IsNested && baseType.IsAssignableFrom(t))
                        shortMatches.Add(t);
                }
            }
            if (found != null || shortMatches.Count > 0)
                break;
        }
        if (found == null)
        {
            if (shortMatches.Count > 1)
                throw new AmbiguousMatchException($"Type name '{name}' fits several types: {string.Join(", ", shortMatches.Select(t => t.FullName))}. Use the full name.");
            found = shortMatches.Count == 1 ? shortMatches[0] : null;
        }
        if (found != null)
        {
            lock (Cache)
                Cache[(name, baseType)] = found;
        }
        return found;
    }

    // Names come from data files: one that the runtime's type-name parser rejects is simply not found.
    private static Type? FullName(Assembly asm, string name)
    {
        try
        {
            return asm.GetType(name, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    private static bool IsFramework(Assembly asm)
    {
        var n = asm.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal) ||
               n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal);
    }

    private static Type[] SafeTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
