using System.Numerics;

namespace Sightline.Engine;

/// <summary>
/// Base of everything the world holds: game objects, their components and asset-defined records.
/// A destroyed object stays a valid C# reference but reads as dead: test it with <see cref="Alive"/> or as a bool.
/// </summary>
public abstract class Object
{
    private static int _nextId;
    private string _name = "";

    protected Object()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has really been destroyed (end of frame, or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    // Destroy was called without delay: it goes at this frame's end.
    internal bool DestroyRequested;

    public static bool Alive(Object? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(Object? o) => Alive(o);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object or a component at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(Object? obj, float delay = 0f) => Runtime.World.Destroy(obj, delay);

    /// <summary>Destroys at once: hooks run now and the object reads as dead on return.</summary>
    public static void DestroyImmediate(Object? obj) => Runtime.World.DestroyImmediate(obj);

    /// <summary>Moves the object's root into the scene that survives scene changes.</summary>
    public static void DontDestroyOnLoad(Object obj) => Runtime.World.DontDestroyOnLoad(obj);

    public static GameObject Instantiate(GameObject original) =>
        Cloner.Instantiate(original, null, false, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool instantiateInWorldSpace = false) =>
        Cloner.Instantiate(original, parent, instantiateInWorldSpace, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Cloner.Instantiate(original, null, true, position, rotation);

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3 position, Quaternion rotation) =>
        Cloner.Instantiate(original, parent, true, position, rotation);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Clones the component's whole object and gives back the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var clone = Cloner.Instantiate(original.GameObject, parent, false, null, null);
        return (T)Cloner.Counterpart(original, clone);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var clone = Cloner.Instantiate(original.GameObject, parent, true, position, rotation);
        return (T)Cloner.Counterpart(original, clone);
    }

    /// <summary>Every live object of type T (a component type, an interface, or GameObject) in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.World.FindAll(list, includeInactive);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.World.FindFirst<T>(includeInactive);
}
