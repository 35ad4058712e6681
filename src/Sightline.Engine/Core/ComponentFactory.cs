/*
 * Turns a runtime type into a new, still unattached component for GameObject.AddComponent,
 * reporting types it cannot build as ArgumentException.
 */
namespace Sightline.Engine;

/// <summary>Makes components of a type, with the checks AddComponent promises.</summary>
internal static class ComponentFactory
{
    public static Component Create(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every game object already has its one Transform.", nameof(type));
        if (type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.FullName} is abstract and cannot be added.", nameof(type));
        try
        {
            // Non-public parameterless constructors are accepted too. An exception thrown inside
            // the constructor arrives as TargetInvocationException, which the catch below lets
            // through.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new ArgumentException($"{type.FullName} needs a constructor without parameters.", nameof(type));
        }
    }
}
