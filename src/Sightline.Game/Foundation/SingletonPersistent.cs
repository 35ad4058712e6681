namespace Sightline.Game.Foundation;

/// <summary>
/// A component placed in a scene that becomes the one shared instance when it is created and then survives
/// scene changes. A second one destroys its whole object as it is created; subclasses check
/// <see cref="PlacedSingleton{T}.IsDuplicate"/> after calling base.Awake and stop there.
/// </summary>
public abstract class SingletonPersistent<T> : PlacedSingleton<T> where T : SingletonPersistent<T>
{
    private protected sealed override void DiscardDuplicate() => Destroy(GameObject);

    private protected sealed override void OnClaimed()
    {
        base.OnClaimed();
        Transform.SetParent(null);
        DontDestroyOnLoad(GameObject);
    }
}
