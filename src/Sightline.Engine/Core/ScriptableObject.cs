namespace Sightline.Engine;

/// <summary>
/// An asset-defined record (settings, language data, AI descriptions, event channels). Loaded once per path by
/// <see cref="Resources.Load{T}"/> and shared by everyone who loads it.
/// </summary>
public abstract class ScriptableObject : Object
{
    public static T CreateInstance<T>() where T : ScriptableObject => (T)CreateInstance(typeof(T));

    public static ScriptableObject CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete ScriptableObject type.", nameof(type));
        var record = (ScriptableObject)Activator.CreateInstance(type, nonPublic: true)!;
        record.Name = type.Name;
        record.InvokeOnEnable();
        return record;
    }

    /// <summary>Called once the record exists and, when loaded, after its fields are set.</summary>
    protected virtual void OnEnable() { }

    internal void InvokeOnEnable() => OnEnable();
}
