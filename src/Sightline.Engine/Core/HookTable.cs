/*
 * Finds by reflection whether a type has its own Update and LateUpdate, and keeps the answer per
 * type under a lock.
 */
using System.Reflection;

namespace Sightline.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so that empty hooks are never called.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, (bool Update, bool LateUpdate)> Cache = new();

    public static (bool Update, bool LateUpdate) For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var hooks))
            {
                hooks = (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
                Cache[type] = hooks;
            }
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        // The empty parameter list keeps an overload such as Update(float) from matching. An
        // override inherited from an intermediate class counts, since its declaring type isn't
        // Behaviour.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
