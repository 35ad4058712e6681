using Sightline.Engine;

namespace Sightline.Game.Foundation;

/// <summary>
/// The claiming shared by the singletons placed in a scene: the first one awake becomes the instance, a later
/// one is a duplicate and is discarded (how, the subclass says), and the instance is forgotten when destroyed.
/// </summary>
public abstract class PlacedSingleton<T> : Behaviour where T : PlacedSingleton<T>
{
    private static T? _instance;

    public static T? Instance => Alive(_instance) ? _instance : null;

    /// <summary>True for an object that found the instance already taken and is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Destroys a duplicate: the component alone or its whole object.</summary>
    private protected abstract void DiscardDuplicate();

    /// <summary>Runs once this object has become the instance.</summary>
    private protected virtual void OnClaimed()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && Instance != this)
        {
            IsDuplicate = true;
            DiscardDuplicate();
            return;
        }
        _instance = (T)this;
        OnClaimed();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this)
            _instance = null;
    }
}
