namespace Sightline.Game.Foundation;

/// <summary>
/// A scene-bound component that is the one shared instance from its creation until it is destroyed. A second
/// one destroys itself (the component, not its object) as it is created; subclasses check
/// <see cref="PlacedSingleton{T}.IsDuplicate"/> after calling base.Awake.
/// </summary>
public abstract class SingletonComponent<T> : PlacedSingleton<T> where T : SingletonComponent<T>
{
    private protected sealed override void DiscardDuplicate() => Destroy(this);
}
