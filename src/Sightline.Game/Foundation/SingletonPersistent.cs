using Sightline.Engine;

namespace Sightline.Game.Foundation;

/// <summary>
/// A component placed in a scene that becomes the one shared instance when it is created and then survives
/// scene changes. A second one destroys its whole object as it is created; subclasses check
/// <see cref="IsDuplicate"/> after calling base.Awake and stop there.
/// </summary>
public abstract class SingletonPersistent<T> : Behaviour where T : SingletonPersistent<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get => Alive(_instance) ? _instance : null;
        private set => _instance = value;
    }

    /// <summary>True for an object that found the instance already taken and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && Instance != this)
        {
            IsDuplicate = true;
            Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        Transform.SetParent(null);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this)
            _instance = null;
    }
}
