using Sightline.Engine;

namespace Sightline.Game.Foundation;

/// <summary>
/// A scene-bound component that is the one shared instance from its creation until it is destroyed. A second
/// one destroys itself (the component, not its object) as it is created; subclasses check
/// <see cref="IsDuplicate"/> after calling base.Awake.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get => Alive(_instance) ? _instance : null;
        private set => _instance = value;
    }

    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && Instance != this)
        {
            IsDuplicate = true;
            Destroy(this);
            return;
        }
        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this)
            _instance = null;
    }
}
