namespace Sightline.Game.Foundation;

/// <summary>A plain shared object, made with its default constructor on first access and kept for the run.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>Whether the instance has been made yet (asking <see cref="Instance"/> would make it).</summary>
    public static bool HasInstance => _instance != null;
}
