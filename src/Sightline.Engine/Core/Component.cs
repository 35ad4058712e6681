/*
 * Ties a component to its owning game object and forwards tag access, component lookups and
 * messages to that owner. The link starts out null and is set once by Attach, which GameObject
 * calls while adding the component to its list. Forwarding members read the link through the
 * GameObject property, so they throw InvalidOperationException before attachment; Name and
 * IsAttached work in both states.
 */
namespace Sightline.Engine;

/// <summary>A part of a game object. Add it with <see cref="GameObject.AddComponent{T}"/>, never attach it by hand.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    internal bool IsAttached => _gameObject != null;

    internal virtual void Attach(GameObject owner)
    {
        // A second call throws even for the same owner, so a component cannot change owner or be
        // listed twice through this path.
        if (_gameObject != null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = owner;
    }

    public override string Name
    {
        // Before attachment this is the component's own stored name; afterwards the owner's name
        // takes over and hides it.
        get => _gameObject?.Name ?? base.Name;
        set
        {
            // Renaming an attached component renames its game object, and with it what the sibling
            // components report.
            if (_gameObject != null)
                _gameObject.Name = value;
            else
                base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? argument = null) => GameObject.SendMessage(methodName, argument);
}
