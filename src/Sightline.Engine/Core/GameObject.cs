namespace Sightline.Engine;

/// <summary>
/// A thing in the world: a name, an active flag, a layer, a tag, a transform and a list of components.
/// <c>new GameObject(name)</c> puts it at the root of the active scene.
/// </summary>
public sealed class GameObject : Object
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    // Cached active-in-hierarchy state; kept in step by World.RefreshActivation.
    internal bool ActiveInHierarchyCached;
    internal bool BeingDestroyed;
    // The scene the object lives in (null: a template or an object under construction).
    internal Scene? SceneRef;

    public GameObject(string name = "GameObject") : this(name, Runtime.World.ActiveScene)
    {
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    // Template and clone construction: an object outside any scene that runs no hooks until attached.
    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        if (scene != null)
            Runtime.World.AttachRoot(this, scene);
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and living in a loaded scene (templates never are).</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        Runtime.World.RefreshActivation(this);
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31.");
            _layer = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => SceneRef;

    /// <summary>True for a template: kept out of any scene, only cloned.</summary>
    public bool IsTemplate => SceneRef == null && !IsDestroyed;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to '{Name}': the object is destroyed.");
        var component = ComponentFactory.Create(type);
        AttachComponent(component);
        Runtime.World.ComponentAdded(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        Components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        // PERF: index loop, no LINQ; called from per-frame game code.
        var list = Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed)
                return list[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>The first T on this object or below it (depth first); inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(includeInactive, list);
        return list.ToArray();
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
            return;
        AppendComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>The first T on this object or any parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate)
                continue;
            var found = go.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Calls the method of that name on every behaviour of this object (see <see cref="Messages"/>).</summary>
    public void SendMessage(string methodName, object? argument = null) => Messages.Send(this, methodName, argument);

    /// <summary>An active object by name, or by path "Root/Child/Leaf" from a scene root.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.World.FindByName(nameOrPath);
}
