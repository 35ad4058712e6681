using Sightline.Engine;

namespace Sightline.Game.Foundation;

/// <summary>
/// A component found in the loaded scenes or created on first access, which then survives scene changes.
/// An object of T created while the instance is known destroys itself; subclasses check
/// <see cref="IsDuplicate"/> after calling base.Awake.
/// </summary>
public abstract class SingletonPersistentAutoCreate<T> : Behaviour where T : SingletonPersistentAutoCreate<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (Alive(_instance))
                return _instance!;
            var instance = AutoCreatedSingleton.FindOrCreate<T>();
            _instance = instance;
            DontDestroyOnLoad(instance.GameObject);
            return instance;
        }
    }

    /// <summary>Whether an instance is known, without finding or making one.</summary>
    public static bool HasInstance => Alive(_instance);

    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Alive(_instance) && _instance != this)
        {
            IsDuplicate = true;
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this)
            _instance = null;
    }
}
