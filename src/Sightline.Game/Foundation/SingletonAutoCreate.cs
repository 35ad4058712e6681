using Sightline.Engine;

namespace Sightline.Game.Foundation;

/// <summary>
/// A scene-bound component found in the loaded scenes or created on first access. The instance is forgotten
/// when its object is destroyed or the application quits.
/// </summary>
public abstract class SingletonAutoCreate<T> : Behaviour where T : SingletonAutoCreate<T>
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (!Alive(_instance))
                _instance = AutoCreatedSingleton.FindOrCreate<T>();
            return _instance!;
        }
    }

    public static bool HasInstance => Alive(_instance);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this)
            _instance = null;
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        _instance = null;
    }
}
