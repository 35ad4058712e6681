namespace Sightline.Game.Foundation;

/// <summary>A screen state reachable as the one instance of its type while its object lives.</summary>
public abstract class IState<T> : IState where T : IState<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = GetComponent<T>();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this)
            Instance = null;
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        Instance = null;
    }
}
